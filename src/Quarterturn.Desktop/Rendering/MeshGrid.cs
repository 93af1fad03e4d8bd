using System.Numerics;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// Every mesh renderer of the world filed by where it is, in cubic cells, so that a frame looks only at
/// the cells in view and at the meshes in them, however long the level. The engine reports which
/// renderers came, moved or went; nothing else is looked at between frames. A renderer without a
/// material yet, with the sky gradient, too large for a cell, or at or below a rect transform (whose
/// place follows the layout) is looked at every frame instead.
/// </summary>
internal sealed class MeshGrid
{
    private const float CellSize = 16f;
    private const float InverseCellSize = 1f / CellSize;

    private readonly List<Slot> slots = new(1024);
    private readonly Stack<int> freeSlots = new(64);
    private readonly Dictionary<long, int> cellOf = new(256);
    private readonly List<Cell> cells = new(256);
    // Emptied cells are kept for reuse: a mesh bobbing over a cell border empties and refills one often.
    private readonly Stack<Cell> spareCells = new(64);
    private readonly List<int> always = new(8);
    private readonly List<MeshRenderer> changed = new(256);
    private int nextSequence;

    public MeshGrid()
    {
        RenderSet.Tracking = true;
    }

    /// <summary>The renderers filed, live or not yet known to be gone.</summary>
    public int Count { get; private set; }

    /// <summary>The cells with something in them.</summary>
    public int CellCount => cells.Count;

    /// <summary>Takes in what changed since the last frame.</summary>
    public void Update()
    {
        changed.Clear();
        RenderSet.TakeChanged(changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var renderer = changed[i];
            if (renderer.IsDestroyed)
            {
                Remove(renderer);
            }
            else
            {
                File(renderer);
            }
        }
        // Those looked at every frame may have become ordinary (a material set after they were first seen).
        for (var i = always.Count - 1; i >= 0; i--)
        {
            var renderer = slots[always[i]].Renderer!;
            if (!renderer.IsDestroyed && !MustStayOutOfCells(renderer, out _, out _))
            {
                File(renderer);
            }
        }
    }

    /// <summary>
    /// Adds every renderer that may be in view to <paramref name="into"/>, in the order they were first
    /// filed (the order the scene made them); whether each is switched on and drawable is left to the caller.
    /// </summary>
    public void Query(in ViewFrustum view, List<Seen> into)
    {
        for (var i = 0; i < always.Count; i++)
        {
            // The sky and those without a material yet go to the caller as they are; the rest are tested.
            var slot = slots[always[i]];
            var renderer = slot.Renderer!;
            renderer.GetWorldSphere(out var centre, out var radius);
            if (renderer.material is null || renderer.material.shader == ShaderKind.BackgroundGradient || view.Sees(centre, radius))
            {
                into.Add(new Seen(renderer, slot.Sequence));
            }
        }
        for (var c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            if (!view.Sees(cell.Min - new Vector3(cell.Reach), cell.Min + new Vector3(CellSize + cell.Reach)))
            {
                continue;
            }
            var members = cell.Members;
            for (var m = 0; m < members.Count; m++)
            {
                var slot = slots[members[m]];
                slot.Renderer!.GetWorldSphere(out var centre, out var radius);
                if (view.Sees(centre, radius))
                {
                    into.Add(new Seen(slot.Renderer, slot.Sequence));
                }
            }
        }
        into.Sort(BySequence);
    }

    /// <summary>Stops listening to the engine and forgets every renderer.</summary>
    public void Clear()
    {
        RenderSet.Tracking = false;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].Renderer is { } renderer)
            {
                renderer.renderSlot = -1;
            }
        }
        Count = 0;
        slots.Clear();
        freeSlots.Clear();
        cellOf.Clear();
        cells.Clear();
        spareCells.Clear();
        always.Clear();
    }

    private static readonly Comparison<Seen> BySequence = (a, b) => a.Sequence.CompareTo(b.Sequence);

    private void File(MeshRenderer renderer)
    {
        var index = renderer.renderSlot;
        if (index < 0)
        {
            index = freeSlots.Count > 0 ? freeSlots.Pop() : slots.Count;
            var fresh = new Slot { Renderer = renderer, Cell = -1, IndexInCell = -1, Sequence = nextSequence++ };
            if (index == slots.Count)
            {
                slots.Add(fresh);
            }
            else
            {
                slots[index] = fresh;
            }
            renderer.renderSlot = index;
            Count++;
        }
        var slot = slots[index];
        if (MustStayOutOfCells(renderer, out var centre, out var radius))
        {
            if (slot.Cell != AlwaysCell)
            {
                Unfile(index);
                slot = slots[index];
                slot.Cell = AlwaysCell;
                slot.IndexInCell = always.Count;
                always.Add(index);
                slots[index] = slot;
            }
            return;
        }
        var key = KeyOf(centre);
        if (slot.Cell == key)
        {
            var same = cells[cellOf[key]];
            same.Reach = MathF.Max(same.Reach, radius);
            return;
        }
        Unfile(index);
        if (!cellOf.TryGetValue(key, out var cellIndex))
        {
            cellIndex = cells.Count;
            var opened = spareCells.Count > 0 ? spareCells.Pop() : new Cell();
            opened.Open(key, CellMin(key));
            cells.Add(opened);
            cellOf.Add(key, cellIndex);
        }
        var cell = cells[cellIndex];
        cell.Reach = MathF.Max(cell.Reach, radius);
        slot = slots[index];
        slot.Cell = key;
        slot.IndexInCell = cell.Members.Count;
        slots[index] = slot;
        cell.Members.Add(index);
    }

    private void Remove(MeshRenderer renderer)
    {
        var index = renderer.renderSlot;
        if (index < 0)
        {
            return;
        }
        renderer.renderSlot = -1;
        Count--;
        Unfile(index);
        slots[index] = default;
        freeSlots.Push(index);
    }

    // Takes the slot out of its cell (or the every-frame list), moving the last member into its place.
    private void Unfile(int index)
    {
        var slot = slots[index];
        if (slot.Cell == -1)
        {
            return;
        }
        var cellIndex = slot.Cell == AlwaysCell ? -1 : cellOf[slot.Cell];
        var members = cellIndex < 0 ? always : cells[cellIndex].Members;
        var last = members[^1];
        members[slot.IndexInCell] = last;
        members.RemoveAt(members.Count - 1);
        if (cellIndex >= 0 && members.Count == 0)
        {
            CloseCell(cellIndex);
        }
        if (last != index)
        {
            var moved = slots[last];
            moved.IndexInCell = slot.IndexInCell;
            slots[last] = moved;
        }
        slot.Cell = -1;
        slot.IndexInCell = -1;
        slots[index] = slot;
    }

    // Takes an empty cell out of the list (the last one fills its place), so that the cells looked at
    // each frame are only those with something in them, however many levels have come and gone.
    private void CloseCell(int index)
    {
        var closed = cells[index];
        cellOf.Remove(closed.Key);
        var lastIndex = cells.Count - 1;
        if (index != lastIndex)
        {
            var moved = cells[lastIndex];
            cells[index] = moved;
            cellOf[moved.Key] = index;
        }
        cells.RemoveAt(lastIndex);
        spareCells.Push(closed);
    }

    private static bool MustStayOutOfCells(MeshRenderer renderer, out Vector3 centre, out float radius)
    {
        // Read first in every case: the engine tells of a renderer's next move only once this was read.
        var kept = renderer.GetWorldSphere(out centre, out radius);
        if (renderer.material is null || renderer.material.shader == ShaderKind.BackgroundGradient)
        {
            return true;
        }
        return !kept || radius > CellSize || !float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z);
    }

    // A key no cell has: the cells' keys come from 21-bit coordinates and stay far below it.
    private const long AlwaysCell = long.MaxValue;

    private static long KeyOf(Vector3 centre)
    {
        var x = (long)MathF.Floor(centre.X * InverseCellSize) & 0x1FFFFF;
        var y = (long)MathF.Floor(centre.Y * InverseCellSize) & 0x1FFFFF;
        var z = (long)MathF.Floor(centre.Z * InverseCellSize) & 0x1FFFFF;
        return (x << 42) | (y << 21) | z;
    }

    private static Vector3 CellMin(long key)
    {
        static float Coordinate(long bits) => (((bits & 0x100000) != 0 ? bits - 0x200000 : bits)) * CellSize;
        return new Vector3(Coordinate((key >> 42) & 0x1FFFFF), Coordinate((key >> 21) & 0x1FFFFF), Coordinate(key & 0x1FFFFF));
    }

    /// <summary>A renderer that may be in view, and its place in the order the scene made them.</summary>
    internal readonly record struct Seen(MeshRenderer Renderer, int Sequence);

    private struct Slot
    {
        public MeshRenderer? Renderer;
        public long Cell;
        public int IndexInCell;
        public int Sequence;
    }

    private sealed class Cell
    {
        public readonly List<int> Members = new(16);

        public long Key;

        public Vector3 Min;

        // The largest radius filed here since it opened: a member's sphere reaches at most this far out of the cell.
        public float Reach;

        public void Open(long key, Vector3 min)
        {
            Key = key;
            Min = min;
            Reach = 0f;
        }
    }
}
