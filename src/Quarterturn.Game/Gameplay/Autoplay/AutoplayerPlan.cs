using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Gameplay.Autoplay;

/// <summary>
/// What the bot knows of a built path: every bridge in path order with where it starts and ends along the
/// path, and whether it lies in line before any tap. The path only ever runs along +X and +Z, so x + z of
/// a point grows steadily along it and serves as the distance walked.
/// </summary>
public sealed class AutoplayerPlan
{
    private const float HalfPiece = 2f;

    /// <summary>How far before a bridge the runner counts as on it (its lead probe looks half a unit ahead).</summary>
    public const float EntryMargin = 0.6f;

    /// <summary>How far past a bridge the runner still counts as on it (its support probe trails by 0.2).</summary>
    public const float ExitMargin = 0.35f;

    private readonly List<Crossing> crossings = new(64);

    /// <summary>Bridges in path order.</summary>
    public IReadOnlyList<Crossing> Crossings => crossings;

    /// <summary>How many of the path's bridges start out of line.</summary>
    public int OutOfLineAtStart { get; private set; }

    /// <summary>Reads the bridges of the built patches, before any tap of this level.</summary>
    public void Read(List<PatchModel> patches)
    {
        crossings.Clear();
        OutOfLineAtStart = 0;
        for (var p = 0; p < patches.Count; p++)
        {
            var patch = patches[p];
            for (var i = 0; i < patch.bridges.Length; i++)
            {
                var bridge = patch.bridges[i];
                var centre = bridge.position;
                var along = RunningDirection(centre);
                Add(new Crossing(Progress(centre), Vector3.Dot(bridge.right, along) > 0.99f));
            }
            for (var i = 0; i < patch.bridgesSpike.Length; i++)
            {
                var hinge = patch.bridgesSpike[i];
                // The plank lies flush with the path when the trapdoor is shut: its up still points up.
                var centre = hinge.position + new Vector3(0f, 1f, 0f);
                Add(new Crossing(Progress(centre), hinge.up.Y > 0.5f));
            }
        }
        crossings.Sort(static (a, b) => a.centre.CompareTo(b.centre));
    }

    /// <summary>The distance walked to a point: x + z.</summary>
    public static float Progress(Vector3 point) => point.X + point.Z;

    private void Add(Crossing crossing)
    {
        crossings.Add(crossing);
        if (!crossing.inLineAtStart)
        {
            OutOfLineAtStart++;
        }
    }

    /// <summary>
    /// The way the path runs at a bridge: along +X when a plane lies one piece behind it along X, otherwise
    /// along +Z (on a staircase path nothing else lies there).
    /// </summary>
    private static Vector3 RunningDirection(Vector3 centre)
    {
        var behind = centre - new Vector3(2f * HalfPiece, 0f, 0f) + new Vector3(0f, 0.5f, 0f);
        if (PhysicsWorld.Raycast(behind, new Vector3(0f, -1f, 0f), out var hit, 2f)
            && hit.collider.gameObject.tag.Contains("Plane", StringComparison.Ordinal))
        {
            return Vector3.UnitX;
        }
        return Vector3.UnitZ;
    }

    /// <summary>One bridge to cross: its centre along the path and whether it starts in line.</summary>
    public readonly record struct Crossing(float centre, bool inLineAtStart)
    {
        public float start => centre - HalfPiece;

        public float end => centre + HalfPiece;
    }
}
