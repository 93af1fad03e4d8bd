using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Game.World.Path;

// How far along the path a point lies, and which bridge stands nearest to it: what a failed run is told.
public partial class PathController
{
    // The path as a line from the runner's start through the first and last plane of every patch to the end.
    private readonly List<Vector2> progressLine = new(256);

    /// <summary>
    /// How far along the current level's path <paramref name="position"/> lies, from 0 at the runner's start to 1
    /// at the end plane, measured on the ground (height does not count).
    /// </summary>
    public float ProgressAt(Vector3 position)
    {
        progressLine.Clear();
        progressLine.Add(Ground(GetStartPosition().position));
        for (var i = 0; i < listPath.Count; i++)
        {
            var patch = listPath[i];
            progressLine.Add(Ground(patch.firstPlane.position));
            progressLine.Add(Ground(patch.lastPlane.position));
        }
        progressLine.Add(Ground(GetEndPosition().position));

        var point = Ground(position);
        var total = 0f;
        var bestDistance = float.MaxValue;
        var bestAlong = 0f;
        for (var i = 1; i < progressLine.Count; i++)
        {
            var from = progressLine[i - 1];
            var segment = progressLine[i] - from;
            var length = segment.Length();
            var t = length > 1e-4f ? Math.Clamp(Vector2.Dot(point - from, segment) / (length * length), 0f, 1f) : 0f;
            var distance = Vector2.DistanceSquared(point, from + segment * t);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                bestAlong = total + t * length;
            }
            total += length;
        }
        return total > 1e-4f ? Math.Clamp(bestAlong / total, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The bridge (turning or spike) of the current level whose middle stands nearest to <paramref name="position"/>
    /// on the ground, within <paramref name="reach"/>; null when none does.
    /// </summary>
    public Transform? NearestBridge(Vector3 position, float reach)
    {
        var point = Ground(position);
        Transform? nearest = null;
        var best = reach * reach;
        for (var i = 0; i < listPath.Count; i++)
        {
            var patch = listPath[i];
            Consider(patch.bridges, point, ref nearest, ref best);
            Consider(patch.bridgesSpike, point, ref nearest, ref best);
        }
        return nearest;
    }

    private static void Consider(Transform[] bridges, Vector2 point, ref Transform? nearest, ref float best)
    {
        for (var i = 0; i < bridges.Length; i++)
        {
            var bridge = bridges[i];
            if (bridge == null || !bridge.gameObject.activeInHierarchy)
            {
                continue;
            }
            var distance = Vector2.DistanceSquared(Ground(bridge.position), point);
            if (distance < best)
            {
                best = distance;
                nearest = bridge;
            }
        }
    }

    private static Vector2 Ground(Vector3 position) => new(position.X, position.Z);
}
