using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;

namespace Quarterturn.Game.World.Collectibles;

/// <summary>Something on the path whose animation may sleep while it is far from the runner.</summary>
public interface IIdleAnimated
{
    /// <summary>Takes the animation out of the frame's work, where it stands.</summary>
    void SleepIdle();

    /// <summary>Puts the animation back into the frame's work, brought to where it would stand had it played.</summary>
    void WakeIdle();
}

/// <summary>
/// The part of the path around the runner in which collectibles play their idle animations. An idle
/// animation depends on nothing but the time since it began, so one far away sleeps, and when the runner
/// comes near it wakes moved on by the time it missed: it stands where it would have stood, long before
/// the runner can touch it. Collectibles are kept in square cells of the path's own ground plane (the
/// path moves as one during the ride); the runner's cell is looked at once a frame, and only a change of
/// cell wakes or puts to sleep anything, so a frame costs the same on a path of any length. With a window
/// the zone can instead be what the main camera shows (<see cref="followView"/>): the cells under the
/// camera's view, one cell more all round, so that what comes into view has been awake for a while.
/// </summary>
public sealed partial class IdleZone : Singleton<IdleZone>
{
    /// <summary>
    /// With a window: everything the camera can show (its far plane is 400) plays, as it always did.
    /// </summary>
    public const float ViewRadius = 480f;

    /// <summary>Without a window nobody looks: only what the runner can soon reach plays.</summary>
    public const float ReachRadius = 16f;

    /// <summary>How far from the runner, in path units, idle animations play; set before the scene loads.</summary>
    public static float radius = ViewRadius;

    /// <summary>
    /// When set (before the scene loads), what plays is what the main camera can show instead of a square
    /// of <see cref="radius"/> about the runner: the window sets it, since nothing out of view needs to move.
    /// </summary>
    public static bool followView;

    // Above and below the highest and lowest collectible filed: a gem bobs up to 3 units over its place.
    private const float HeightMargin = 5f;
    private const int ViewCell = 8;

    private readonly Dictionary<long, List<Member>> cells = new(256);
    private readonly Stack<List<Member>> freeLists = new();
    private Transform? frame;
    private Transform? focus;
    private float cellSize = 8f;
    private int reach = 3;
    private bool focused;
    private int focusX;
    private int focusZ;
    private bool viewing;
    private CellRect seen;
    private float lowest = float.PositiveInfinity;
    private float highest = float.NegativeInfinity;

    private readonly record struct Member(IIdleAnimated Animated);

    /// <summary>Collectibles filed in cells (those that began with no runner to measure by play always).</summary>
    public int FiledCount { get; private set; }

    /// <summary>
    /// The path root whose ground plane the cells lie in, and the runner they follow. Collectibles that
    /// begin before both are known, or outside the path, play all the time.
    /// </summary>
    public void Follow(Transform pathRoot, Transform runner)
    {
        frame = pathRoot;
        focus = runner;
        // About four cells each way: a handful of cells change with each cell the runner crosses.
        cellSize = followView ? ViewCell : MathF.Max(8f, radius / 4f);
        reach = (int)MathF.Ceiling(radius / cellSize);
        viewing = followView;
        focused = false;
    }

    /// <summary>
    /// Files something that has just begun its animation at <paramref name="place"/>; it sleeps at once
    /// when it lies outside the zone. Returns the cell it was filed in, for <see cref="Remove"/>; one that
    /// is not filed (no path or runner yet, or outside the path) plays all the time.
    /// </summary>
    public long? Add(IIdleAnimated animated, Transform place)
    {
        if (frame == null || focus == null || !place.IsChildOf(frame))
        {
            return null;
        }
        Refresh();
        var at = frame.InverseTransformPoint(place.position);
        var x = Cell(at.X);
        var z = Cell(at.Z);
        var key = Key(x, z);
        if (viewing && (at.Y < lowest || at.Y > highest))
        {
            // The view's slab grows to take it in, and what it now covers is settled again.
            lowest = MathF.Min(lowest, at.Y);
            highest = MathF.Max(highest, at.Y);
            focused = false;
            Refresh();
        }
        if (!cells.TryGetValue(key, out var list))
        {
            list = freeLists.Count > 0 ? freeLists.Pop() : new List<Member>(4);
            cells[key] = list;
        }
        list.Add(new Member(animated));
        FiledCount++;
        if (!InZone(x, z))
        {
            animated.SleepIdle();
        }
        return key;
    }

    /// <summary>Forgets a collectible that goes away (filed under <paramref name="key"/>).</summary>
    public void Remove(IIdleAnimated animated, long key)
    {
        if (!cells.TryGetValue(key, out var list))
        {
            return;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i].Animated, animated))
            {
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
                FiledCount--;
                break;
            }
        }
        if (list.Count == 0)
        {
            cells.Remove(key);
            freeLists.Push(list);
        }
    }

    protected override void Update() => Refresh();

    protected override void OnDestroy()
    {
        cells.Clear();
        freeLists.Clear();
        FiledCount = 0;
    }

    /// <summary>Copies everything filed in cells into <paramref name="into"/> (for tests).</summary>
    internal void CopyFiled(List<IIdleAnimated> into)
    {
        into.Clear();
        foreach (var list in cells.Values)
        {
            for (var i = 0; i < list.Count; i++)
            {
                into.Add(list[i].Animated);
            }
        }
    }

    /// <summary>Whether the cell of <paramref name="place"/> plays now (the zone is settled to this frame first).</summary>
    public bool IsAwakeAt(Transform place)
    {
        if (frame == null || focus == null || !place.IsChildOf(frame))
        {
            return true;
        }
        Refresh();
        var at = frame.InverseTransformPoint(place.position);
        return InZone(Cell(at.X), Cell(at.Z));
    }

    /// <summary>Follows the runner to its cell, waking the cells it comes near and putting to sleep those it leaves.</summary>
    private void Refresh()
    {
        if (frame == null || focus == null)
        {
            return;
        }
        if (viewing)
        {
            RefreshView();
            return;
        }
        var at = frame.InverseTransformPoint(focus.position);
        var x = Cell(at.X);
        var z = Cell(at.Z);
        if (focused && x == focusX && z == focusZ)
        {
            return;
        }
        var wasFocused = focused;
        var oldX = focusX;
        var oldZ = focusZ;
        focused = true;
        focusX = x;
        focusZ = z;
        if (!wasFocused)
        {
            // Everything filed so far was filed against no runner cell: settle every cell once.
            foreach (var (key, list) in cells)
            {
                var (cx, cz) = Unkey(key);
                SetAwake(list, InZone(cx, cz));
            }
            return;
        }
        // Cells of the old square that are outside the new one sleep; cells of the new one outside the old wake.
        for (var cx = oldX - reach; cx <= oldX + reach; cx++)
        {
            for (var cz = oldZ - reach; cz <= oldZ + reach; cz++)
            {
                if (!InZone(cx, cz) && cells.TryGetValue(Key(cx, cz), out var list))
                {
                    SetAwake(list, false);
                }
            }
        }
        for (var cx = x - reach; cx <= x + reach; cx++)
        {
            for (var cz = z - reach; cz <= z + reach; cz++)
            {
                if (Math.Abs(cx - oldX) <= reach && Math.Abs(cz - oldZ) <= reach)
                {
                    continue;
                }
                if (cells.TryGetValue(Key(cx, cz), out var list))
                {
                    SetAwake(list, true);
                }
            }
        }
    }

    private static void SetAwake(List<Member> list, bool awake)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (awake)
            {
                list[i].Animated.WakeIdle();
            }
            else
            {
                list[i].Animated.SleepIdle();
            }
        }
    }

    private bool InZone(int x, int z) => viewing ? seen.Holds(x, z) : Math.Abs(x - focusX) <= reach && Math.Abs(z - focusZ) <= reach;

    private int Cell(float value) => (int)MathF.Floor(value / cellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static (int X, int Z) Unkey(long key) => ((int)(key >> 32), (int)key);
}
