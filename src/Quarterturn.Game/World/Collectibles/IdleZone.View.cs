using System.Numerics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Game.World.Collectibles;

/// <summary>The zone as what the main camera can show, for a window.</summary>
public sealed partial class IdleZone
{
    private bool slopeKnown;
    private int slopeFieldOfViewBits;
    private float slope;

    // Follows the camera's view: only a change of the cells under it wakes or puts to sleep anything.
    private void RefreshView()
    {
        var now = ViewedCells();
        if (focused && now == seen)
        {
            return;
        }
        var wasFocused = focused;
        var before = seen;
        focused = true;
        seen = now;
        // Few cells filed against a wide view (or the first settling): look at the filed ones instead.
        if (!wasFocused || before.Area + now.Area > 2.0 * cells.Count)
        {
            foreach (var (key, list) in cells)
            {
                var (cx, cz) = Unkey(key);
                var awake = now.Holds(cx, cz);
                if (!wasFocused || awake != before.Holds(cx, cz))
                {
                    SetAwake(list, awake);
                }
            }
            return;
        }
        Settle(before, now, false);
        Settle(now, before, true);
    }

    // Cells of <paramref name="from"/> outside <paramref name="other"/> are set awake or asleep.
    private void Settle(CellRect from, CellRect other, bool awake)
    {
        for (var cx = from.MinX; cx <= from.MaxX; cx++)
        {
            for (var cz = from.MinZ; cz <= from.MaxZ; cz++)
            {
                if (!other.Holds(cx, cz) && cells.TryGetValue(Key(cx, cz), out var list))
                {
                    SetAwake(list, awake);
                }
            }
        }
    }

    // The cells of the path's ground plane under what the main camera can show, between the lowest and the
    // highest collectible filed: the box around where the view's edges cross that slab, one cell more all
    // round. Without a camera (or with a view that cannot be worked out) every cell plays.
    private CellRect ViewedCells()
    {
        var camera = Camera.main;
        if (camera == null || !camera.enabled || lowest > highest)
        {
            return lowest > highest ? CellRect.None : CellRect.All;
        }
        var eye = camera.transform;
        var near = MathF.Max(camera.nearClipPlane, 0.01f);
        var far = MathF.Max(camera.farClipPlane, near + 0.01f);
        var aspect = Screen.width / (float)Screen.height;
        var orthographic = camera.orthographic;
        var halfUp = orthographic ? camera.orthographicSize : HalfViewSlope(camera.fieldOfView);
        var halfRight = halfUp * aspect;
        // The eye's place and axes are read once: each read turns a unit axis by the eye's rotation.
        var eyePosition = eye.position;
        var forward = eye.forward;
        var right = eye.right;
        var up = eye.up;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var depth = i < 4 ? near : far;
            var scale = orthographic ? 1f : depth;
            var sideways = (i & 1) == 0 ? -halfRight : halfRight;
            var upward = (i & 2) == 0 ? -halfUp : halfUp;
            var world = eyePosition + forward * depth + right * (sideways * scale) + up * (upward * scale);
            corners[i] = frame!.InverseTransformPoint(world);
        }
        var box = new Bounds2(lowest - HeightMargin, highest + HeightMargin);
        // The frustum's twelve edges: four along the view, four round the near end, four round the far end.
        for (var i = 0; i < 4; i++)
        {
            box.AddClipped(corners[i], corners[i + 4]);
        }
        for (var end = 0; end < 8; end += 4)
        {
            box.AddClipped(corners[end], corners[end + 1]);
            box.AddClipped(corners[end + 1], corners[end + 3]);
            box.AddClipped(corners[end + 3], corners[end + 2]);
            box.AddClipped(corners[end + 2], corners[end]);
        }
        if (!box.IsFinite)
        {
            return CellRect.All;
        }
        if (box.IsEmpty)
        {
            return CellRect.None;
        }
        return new CellRect(Cell(box.MinX) - 1, Cell(box.MinZ) - 1, Cell(box.MaxX) + 1, Cell(box.MaxZ) + 1);
    }

    // The tangent of half the vertical field of view, worked out again only when the field of view changes.
    private float HalfViewSlope(float fieldOfView)
    {
        var bits = BitConverter.SingleToInt32Bits(fieldOfView);
        if (slopeKnown && bits == slopeFieldOfViewBits)
        {
            return slope;
        }
        slopeKnown = true;
        slopeFieldOfViewBits = bits;
        slope = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return slope;
    }

    /// <summary>A rectangle of cells, both ends included.</summary>
    private readonly record struct CellRect(int MinX, int MinZ, int MaxX, int MaxZ)
    {
        public static readonly CellRect None = new(0, 0, -1, -1);

        public static readonly CellRect All = new(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue);

        public double Area => MaxX < MinX || MaxZ < MinZ ? 0 : ((double)MaxX - MinX + 1) * ((double)MaxZ - MinZ + 1);

        public bool Holds(int x, int z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    }

    // The ground-plane box of the parts of segments that lie within a band of heights.
    private struct Bounds2
    {
        private readonly float bottom;
        private readonly float top;

        public Bounds2(float bottom, float top)
        {
            this.bottom = bottom;
            this.top = top;
            MinX = MinZ = float.PositiveInfinity;
            MaxX = MaxZ = float.NegativeInfinity;
            IsFinite = true;
        }

        public float MinX { get; private set; }

        public float MinZ { get; private set; }

        public float MaxX { get; private set; }

        public float MaxZ { get; private set; }

        public bool IsFinite { get; private set; }

        public readonly bool IsEmpty => MinX > MaxX;

        public void AddClipped(Vector3 a, Vector3 b)
        {
            if (!float.IsFinite(a.X + a.Y + a.Z + b.X + b.Y + b.Z))
            {
                IsFinite = false;
                return;
            }
            // The part of a..b whose height lies within the band, as a span of the segment's parameter.
            float from = 0f, to = 1f;
            var rise = b.Y - a.Y;
            if (MathF.Abs(rise) < 1e-6f)
            {
                if (a.Y < bottom || a.Y > top)
                {
                    return;
                }
            }
            else
            {
                var atBottom = (bottom - a.Y) / rise;
                var atTop = (top - a.Y) / rise;
                from = MathF.Max(from, MathF.Min(atBottom, atTop));
                to = MathF.Min(to, MathF.Max(atBottom, atTop));
                if (from > to)
                {
                    return;
                }
            }
            Add(Vector3.Lerp(a, b, from));
            Add(Vector3.Lerp(a, b, to));
        }

        private void Add(Vector3 p)
        {
            MinX = MathF.Min(MinX, p.X);
            MinZ = MathF.Min(MinZ, p.Z);
            MaxX = MathF.Max(MaxX, p.X);
            MaxZ = MathF.Max(MaxZ, p.Z);
        }
    }
}
