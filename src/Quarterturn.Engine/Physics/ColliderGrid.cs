using System.Numerics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Physics;

/// <summary>
/// The broad phase: every collider's world-aligned box sorted into the cells of a uniform grid, so a ray
/// or a contact test only looks at the colliders near it. A collider is filed again only when its
/// transform (or one above it), its centre or its size changed; the rest of the path stays where it is.
/// Colliders that are too large for the grid, or that sit under a rect transform, are tested always. A
/// switched-off collider is filed only when it is switched on again: until then no query can see it.
/// Colliders that move with a rigidbody move nearly every frame; they are never filed, and the queries
/// test them directly instead.
/// </summary>
internal static class ColliderGrid
{
    /// <summary>The side of a cell, in world units (a plane of the path is four units long).</summary>
    public const float CellSize = 4f;

    private const float InverseCellSize = 1f / CellSize;

    // A box that would cover more cells than this is tested always instead of being filed.
    private const int MaxCellsPerCollider = 64;

    // A query that would walk more cells than this tests every collider instead.
    private const int MaxCellsPerQuery = 64;

    // Boxes and queries grow by this much so that a point on a cell's border is found from both sides.
    private const float Margin = 1e-3f;

    private static readonly Dictionary<long, List<Collider>> Cells = new(1024);
    private static readonly Stack<List<Collider>> FreeLists = new(64);
    // Held in a struct so that adding one (every moved collider, every frame) stores without the array
    // type check a list of an abstract class pays on each store.
    private static readonly List<Marked> Moved = new(64);

    /// <summary>Colliders tested by every query: too large for the grid, or never cached.</summary>
    public static readonly List<Collider> Always = new(8);

    private static int stamp;
    private static int bodySetVersion = -1;

    /// <summary>A collider was added, moved or resized: file it again before the next query.</summary>
    public static void MarkMoved(Collider collider)
    {
        if (collider.gridMoved)
        {
            return;
        }
        collider.gridMoved = true;
        Moved.Add(new Marked(collider));
    }

    /// <summary>A collider was destroyed: take it out of its cells.</summary>
    public static void Remove(Collider collider)
    {
        Unfile(collider);
        if (collider.gridAlways)
        {
            collider.gridAlways = false;
            World.RemoveReference(Always, collider);
        }
    }

    /// <summary>Files every collider that moved since the last query.</summary>
    public static void Sync()
    {
        if (bodySetVersion != Rigidbody.SetVersion)
        {
            // A rigidbody came or went: which colliders move with one may have changed anywhere.
            bodySetVersion = Rigidbody.SetVersion;
            var colliders = World.Colliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                MarkMoved(colliders[i]);
            }
        }
        // Filing reads world boxes, which never adds to the list, so a plain loop is safe.
        for (var i = 0; i < Moved.Count; i++)
        {
            var collider = Moved[i].Collider;
            collider.gridMoved = false;
            if (collider.IsDestroyed)
            {
                continue;
            }
            if (!collider.enabled || !collider.gameObject.activeInHierarchy)
            {
                collider.gridDeferred = true;
                continue;
            }
            collider.gridDeferred = false;
            File(collider);
        }
        Moved.Clear();
    }

    /// <summary>A fresh mark for one query: a collider whose stamp equals it was seen already.</summary>
    public static int NextStamp() => ++stamp;

    /// <summary>
    /// Calls <paramref name="visit"/> once for every filed collider whose filed box (its world box when last
    /// filed, grown by the margin) meets the box from <paramref name="min"/> to <paramref name="max"/>; false
    /// when the box spans too many cells (the caller then tests every collider). Call it right after
    /// <see cref="Sync"/>, so that every filed box is where its collider is.
    /// </summary>
    public static bool Query<TVisitor>(Vector3 min, Vector3 max, int queryStamp, ref TVisitor visit)
        where TVisitor : struct, IColliderVisitor
    {
        if (!TryCellRange(min, max, MaxCellsPerQuery, out var low, out var high))
        {
            return false;
        }
        for (var x = low.X; x <= high.X; x++)
        {
            for (var y = low.Y; y <= high.Y; y++)
            {
                for (var z = low.Z; z <= high.Z; z++)
                {
                    if (!Cells.TryGetValue(Key(x, y, z), out var list))
                    {
                        continue;
                    }
                    for (var i = 0; i < list.Count; i++)
                    {
                        var collider = list[i];
                        if (collider.gridStamp == queryStamp)
                        {
                            continue;
                        }
                        collider.gridStamp = queryStamp;
                        // Whatever lies inside a collider lies inside its filed box: one whose box misses the
                        // query's cannot be hit or touched, and is turned away before its game object and
                        // transform are looked at.
                        var filedMin = collider.gridMin;
                        var filedMax = collider.gridMax;
                        if (filedMin.X > max.X || filedMax.X < min.X
                            || filedMin.Y > max.Y || filedMax.Y < min.Y
                            || filedMin.Z > max.Z || filedMax.Z < min.Z)
                        {
                            continue;
                        }
                        visit.Visit(collider);
                    }
                }
            }
        }
        return true;
    }

    public static void Reset()
    {
        foreach (var pair in Cells)
        {
            pair.Value.Clear();
            FreeLists.Push(pair.Value);
        }
        Cells.Clear();
        Moved.Clear();
        Always.Clear();
        bodySetVersion = -1;
    }

    private static void File(Collider collider)
    {
        collider.gridBody = collider.attachedRigidbody is not null;
        if (collider.gridBody)
        {
            Unfile(collider);
            if (collider.gridAlways)
            {
                collider.gridAlways = false;
                World.RemoveReference(Always, collider);
            }
            return;
        }
        var box = collider.WorldBox();
        var half = box.AabbHalf;
        collider.gridMin = box.Center - half - new Vector3(Margin);
        collider.gridMax = box.Center + half + new Vector3(Margin);
        if (collider.transform.IsUncached
            || !TryCellRange(collider.gridMin, collider.gridMax, MaxCellsPerCollider, out var low, out var high))
        {
            Unfile(collider);
            if (!collider.gridAlways)
            {
                collider.gridAlways = true;
                Always.Add(collider);
            }
            return;
        }
        if (collider.gridAlways)
        {
            collider.gridAlways = false;
            World.RemoveReference(Always, collider);
        }
        if (collider.gridFiled)
        {
            var filedLow = collider.gridLow;
            var filedHigh = collider.gridHigh;
            if (low.X >= filedLow.X && low.Y >= filedLow.Y && low.Z >= filedLow.Z
                && high.X <= filedHigh.X && high.Y <= filedHigh.Y && high.Z <= filedHigh.Z)
            {
                // Still inside the cells it is filed in: a query may meet it in a cell it has left, and the
                // exact test that follows every query turns it away there.
                return;
            }
            // Something that bobs or turns in place goes back and forth over a cell border: filed in the
            // cells of both sides, it stays put. Something that travels is filed where it is now.
            var unionLow = new Cell(Math.Min(low.X, filedLow.X), Math.Min(low.Y, filedLow.Y), Math.Min(low.Z, filedLow.Z));
            var unionHigh = new Cell(Math.Max(high.X, filedHigh.X), Math.Max(high.Y, filedHigh.Y), Math.Max(high.Z, filedHigh.Z));
            var unionCount = CellCount(unionLow, unionHigh);
            if (unionCount <= 2 * CellCount(low, high) && unionCount <= MaxCellsPerCollider)
            {
                low = unionLow;
                high = unionHigh;
            }
        }
        Unfile(collider);
        for (var x = low.X; x <= high.X; x++)
        {
            for (var y = low.Y; y <= high.Y; y++)
            {
                for (var z = low.Z; z <= high.Z; z++)
                {
                    var key = Key(x, y, z);
                    if (!Cells.TryGetValue(key, out var list))
                    {
                        list = FreeLists.Count > 0 ? FreeLists.Pop() : new List<Collider>(8);
                        Cells.Add(key, list);
                    }
                    list.Add(collider);
                }
            }
        }
        collider.gridFiled = true;
        collider.gridLow = low;
        collider.gridHigh = high;
    }

    private static void Unfile(Collider collider)
    {
        if (!collider.gridFiled)
        {
            return;
        }
        collider.gridFiled = false;
        var low = collider.gridLow;
        var high = collider.gridHigh;
        for (var x = low.X; x <= high.X; x++)
        {
            for (var y = low.Y; y <= high.Y; y++)
            {
                for (var z = low.Z; z <= high.Z; z++)
                {
                    var key = Key(x, y, z);
                    if (!Cells.TryGetValue(key, out var list))
                    {
                        continue;
                    }
                    World.RemoveReference(list, collider);
                    // Empty cells go back to the pool, so a path that travels far leaves nothing behind.
                    if (list.Count == 0)
                    {
                        Cells.Remove(key);
                        FreeLists.Push(list);
                    }
                }
            }
        }
    }

    private static bool TryCellRange(Vector3 min, Vector3 max, int limit, out Cell low, out Cell high)
    {
        low = default;
        high = default;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(min.Z)
            || !float.IsFinite(max.X) || !float.IsFinite(max.Y) || !float.IsFinite(max.Z))
        {
            return false;
        }
        var lowX = MathF.Floor(min.X * InverseCellSize);
        var lowY = MathF.Floor(min.Y * InverseCellSize);
        var lowZ = MathF.Floor(min.Z * InverseCellSize);
        var highX = MathF.Floor(max.X * InverseCellSize);
        var highY = MathF.Floor(max.Y * InverseCellSize);
        var highZ = MathF.Floor(max.Z * InverseCellSize);
        // Far out of range or too many cells: not worth filing (and the key would not hold it).
        const float Reach = (1 << 20) - 1;
        if (MathF.Abs(lowX) > Reach || MathF.Abs(lowY) > Reach || MathF.Abs(lowZ) > Reach
            || MathF.Abs(highX) > Reach || MathF.Abs(highY) > Reach || MathF.Abs(highZ) > Reach
            || (highX - lowX + 1f) * (highY - lowY + 1f) * (highZ - lowZ + 1f) > limit)
        {
            return false;
        }
        low = new Cell((int)lowX, (int)lowY, (int)lowZ);
        high = new Cell((int)highX, (int)highY, (int)highZ);
        return true;
    }

    private static long CellCount(Cell low, Cell high) =>
        (long)(high.X - low.X + 1) * (high.Y - low.Y + 1) * (high.Z - low.Z + 1);

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>Integer cell coordinates.</summary>
    internal readonly record struct Cell(int X, int Y, int Z);

    private readonly record struct Marked(Collider Collider);
}

/// <summary>What a grid query does with each collider it meets; a struct, so queries allocate nothing.</summary>
internal interface IColliderVisitor
{
    void Visit(Collider collider);
}
