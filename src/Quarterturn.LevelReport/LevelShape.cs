using System.Numerics;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Path;

namespace Quarterturn.LevelReport;

/// <summary>What a built level is made of, seen from above: places on the ground (x, z) and which way things point.</summary>
internal sealed class LevelShape
{
    public int levelId;

    /// <summary>Plane centres; the last one of the first patch is where the chain starts.</summary>
    public List<Vector2> planes = [];

    /// <summary>The plane the level ends on.</summary>
    public Vector2 end;

    /// <summary>Regular bridges: centre, the way their deck runs (unit x, z) and whether that is in line before any tap.</summary>
    public List<(Vector2 Centre, Vector2 Along, bool InLine)> bridges = [];

    /// <summary>Spike bridges: centre, the way the path runs there, and whether the trapdoor starts shut (walkable).</summary>
    public List<(Vector2 Centre, Vector2 Along, bool Shut)> spikes = [];

    public List<Vector2> gems = [];

    public List<Vector2> balloons = [];

    public int straights;
    public int turns;

    /// <summary>Reads the level built in the running game.</summary>
    public static LevelShape Read(int levelId)
    {
        var shape = new LevelShape { levelId = levelId };
        var path = GamePlayController.Instance.pathController;
        var refs = GameRefs.Instance.pathRefs;
        AddPatch(shape, refs.firstPath);
        foreach (var patch in path.listPath)
        {
            if (patch.isTurnPath)
            {
                shape.turns++;
            }
            else
            {
                shape.straights++;
            }
            AddPatch(shape, patch);
        }
        AddPatch(shape, refs.lastPath);
        shape.end = Flat(refs.lastPath.allPlanes[0].position);
        foreach (var collider in Find.ObjectsOfType<Collider>())
        {
            var obj = collider.gameObject;
            if (obj.tag == HitController.GemTag && obj.name == "Gem")
            {
                shape.gems.Add(Flat(obj.transform.position));
            }
            else if (obj.tag is HitController.BalloonTag or HitController.LastBalloonTag)
            {
                shape.balloons.Add(Flat(obj.transform.position));
            }
        }
        return shape;
    }

    private static void AddPatch(LevelShape shape, PatchModel patch)
    {
        foreach (var plane in patch.allPlanes)
        {
            shape.planes.Add(Flat(plane.position));
        }
        foreach (var bridge in patch.bridges)
        {
            var along = Flat(bridge.right);
            var runs = RunsAlongX(shape, Flat(bridge.position)) ? Vector2.UnitX : Vector2.UnitY;
            shape.bridges.Add((Flat(bridge.position), along, MathF.Abs(Vector2.Dot(along, runs)) > 0.99f));
        }
        foreach (var hinge in patch.bridgesSpike)
        {
            var centre = Flat(hinge.position);
            var runs = Flat(hinge.right);
            shape.spikes.Add((centre, Vector2.Normalize(new Vector2(MathF.Abs(runs.X), MathF.Abs(runs.Y))), hinge.up.Y > 0.5f));
        }
    }

    // A bridge on a stretch along +X has a plane one piece length behind it along X.
    private static bool RunsAlongX(LevelShape shape, Vector2 centre)
    {
        foreach (var plane in shape.planes)
        {
            if (Vector2.DistanceSquared(plane, centre - new Vector2(4f, 0f)) < 0.5f)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
