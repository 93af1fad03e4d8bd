/*
 * Drives MergedVertices through pairs of frames and uses a second instance, filled only from the
 * later frame, as the reference for what the kept one must hold. Each test goes through Frame,
 * which calls Begin and then Add once per piece, and compares the two with SameVertices. The write
 * reports come from TakeDirty for positions and TakeDirtyLooks for colours and shadings; they are
 * read once to discard what earlier frames wrote, then again to judge the frame under test. The
 * starting scene, Path, is shared by the tests and must stay unmodified.
 */
using System.Numerics;
using Quarterturn.Desktop.Rendering;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Desktop.Tests.Rendering;

/// <summary>
/// The merged mesh kept across frames: after any change from one frame to the next it must hold exactly
/// what a mesh built afresh from the new frame holds (vertices, colours, shadings and triangles), and say which
/// vertices it wrote, no fewer: their positions apart from their colours and shadings.
/// </summary>
public sealed unsafe class MergedVerticesTests
{
    // Two made-up source meshes of different sizes, so that a change of kind shifts what follows.
    private static readonly float[] BoxPositions = Enumerable.Range(0, 6 * 3).Select(i => i * 0.25f - 1f).ToArray();
    private static readonly float[] BoxTexCoords = Enumerable.Range(0, 6 * 2).Select(i => i / 12f).ToArray();
    private static readonly float[] SpherePositions = Enumerable.Range(0, 9 * 3).Select(i => MathF.Sin(i)).ToArray();
    private static readonly float[] SphereTexCoords = Enumerable.Range(0, 9 * 2).Select(i => i / 18f).ToArray();
    /// <summary>
    /// Indices are local to their own mesh and must stay below its vertex count: 0 to 5 for the
    /// box, 0 to 8 for the sphere.
    /// </summary>
    private static readonly ushort[] BoxIndices = [0, 1, 2, 2, 1, 3, 3, 4, 5, 5, 4, 0];
    private static readonly ushort[] SphereIndices = [0, 1, 2, 3, 4, 5, 6, 7, 8, 8, 0, 4, 2, 6, 1];

    /// <summary>
    /// Laid end to end these fill 27 vertices: box 0 to 5, sphere 6 to 14, boxes 15 to 20 and 21 to
    /// 26. The expected spans in Changes are counted from this layout, so reordering or adding
    /// pieces means recounting them.
    /// </summary>
    private static readonly Piece[] Path =
    [
        new(MeshKind.Box, new Vector3(0f, 0f, 0f), 0xFF0000FFu),
        new(MeshKind.Sphere, new Vector3(1f, 0f, 2f), 0xFF00FF00u),
        new(MeshKind.Box, new Vector3(2f, 1f, 4f), 0xFFFF0000u),
        new(MeshKind.Box, new Vector3(3f, 1f, 6f), 0xFF0000FFu),
    ];

    /// <summary>
    /// A change of size dirties what follows it. When box 15 to 20 becomes a sphere, it takes 15 to
    /// 23 and the last box shifts to 24 to 29, giving (15, 15). Dropping the last box writes
    /// nothing, since only the count shrinks.
    /// </summary>
    public static TheoryData<string, Piece[], (int, int), (int, int)> Changes() => new()
    {
        // name, the next frame, the span (first vertex, count) whose positions must be written, the span whose colours and shadings must be
        { "nothing changed", Path, (0, 0), (0, 0) },
        { "the sphere moved", With(1, Path[1] with { At = new Vector3(1f, 0.5f, 2f) }), (6, 9), (0, 0) },
        { "the last box changed colour", With(3, Path[3] with { Rgba = 0x80FFFFFFu }), (0, 0), (21, 6) },
        { "the sphere went", [Path[0], Path[2], Path[3]], (6, 12), (6, 12) },
        { "a box came first (in the first one's colour)", [Path[3], .. Path], (0, 33), (6, 27) },
        { "the last box went", Path[..3], (0, 0), (0, 0) },
        { "a box became a sphere", With(2, Path[2] with { Kind = MeshKind.Sphere }), (15, 15), (15, 15) },
        { "the sphere's material went unlit", With(1, Path[1] with { Look = default }), (0, 0), (6, 9) },
        { "the first box's fog moved", With(0, Path[0] with { Look = new VertexShading(2f, -3f, 1f) }), (0, 0), (0, 6) },
        { "the first box moved and changed colour", With(0, Path[0] with { At = Vector3.One, Rgba = 0xFF00FFFFu }), (0, 6), (0, 6) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_next_frame_holds_what_a_fresh_build_holds_and_writes_only_what_changed(string change, Piece[] next, (int Start, int Length) positions, (int Start, int Length) looks)
    {
        var kept = new MergedVertices();
        Frame(kept, Path);
        // Discards the spans of the first build; otherwise they would be mixed into the report for
        // the second frame.
        kept.TakeDirty(out _, out _);
        kept.TakeDirtyLooks(out _, out _);

        Frame(kept, next);
        var wrote = kept.TakeDirty(out var start, out var length);
        var wroteLooks = kept.TakeDirtyLooks(out var lookStart, out var lookLength);

        var fresh = new MergedVertices();
        Frame(fresh, next);
        Assert.True(SameVertices(kept, fresh), change);
        // When nothing was written the out values are ignored and (0, 0) stands for the empty
        // span.
        Assert.Equal(positions, wrote ? (start, length) : (0, 0));
        Assert.Equal(looks, wroteLooks ? (lookStart, lookLength) : (0, 0));
    }

    [Fact]
    public void Meshes_left_out_for_a_frame_are_not_written_again_when_they_come_back()
    {
        var kept = new MergedVertices();
        Frame(kept, Path);
        // Shrinks the frame to 15 vertices; the two boxes at 15 to 26 must survive beyond the
        // count for the next full frame to need no writes.
        Frame(kept, Path[..2]);
        kept.TakeDirty(out _, out _);
        kept.TakeDirtyLooks(out _, out _);

        Frame(kept, Path);

        Assert.False(kept.TakeDirty(out _, out _));
        Assert.False(kept.TakeDirtyLooks(out _, out _));
        var fresh = new MergedVertices();
        Frame(fresh, Path);
        Assert.True(SameVertices(kept, fresh));
    }

    [Fact]
    public void A_frame_larger_than_the_room_grows_it_and_keeps_every_vertex()
    {
        var many = Enumerable.Range(0, 400).Select(i => new Piece(MeshKind.Sphere, new Vector3(i, 0f, 0f), (uint)i)).ToArray();
        var kept = new MergedVertices();
        Frame(kept, Path);

        Frame(kept, many);

        // Capacity is counted in vertices: 400 spheres of 9 need 3600, against the 27 of the frame
        // before.
        Assert.True(kept.Capacity >= 400 * 9);
        var fresh = new MergedVertices();
        Frame(fresh, many);
        Assert.True(SameVertices(kept, fresh));
    }

    public sealed record Piece(MeshKind Kind, Vector3 At, uint Rgba)
    {
        internal VertexShading Look { get; init; } = new(2f, -3.4f, 1.4f);

        public override string ToString() => $"{Kind} at {At}";
    }

    private static Piece[] With(int index, Piece replaced)
    {
        // Copies the array so that replacing a piece leaves the shared Path intact for the other
        // cases.
        var copy = (Piece[])Path.Clone();
        copy[index] = replaced;
        return copy;
    }

    private static void Frame(MergedVertices into, Piece[] pieces)
    {
        into.Begin();
        // The shapes carry raw pointers into these arrays, so each Add has to run while they are
        // pinned.
        fixed (float* box = BoxPositions, boxUv = BoxTexCoords, sphere = SpherePositions, sphereUv = SphereTexCoords)
        fixed (ushort* boxIndices = BoxIndices, sphereIndices = SphereIndices)
        {
            var boxShape = new MeshLibrary.Shape(box, boxUv, 6, boxIndices, BoxIndices.Length);
            var sphereShape = new MeshLibrary.Shape(sphere, sphereUv, 9, sphereIndices, SphereIndices.Length);
            foreach (var piece in pieces)
            {
                // Scaling comes before translation, so the offset stays exactly At instead of
                // being doubled.
                var model = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(piece.At);
                into.Add(piece.Kind, piece.Kind == MeshKind.Box ? boxShape : sphereShape, model, piece.Rgba, piece.Look);
            }
        }
    }

    /// <summary>
    /// Compares only the used part of each buffer, because a kept mesh may have more room than a
    /// fresh one. Floats must match exactly, with no tolerance.
    /// </summary>
    private static bool SameVertices(MergedVertices a, MergedVertices b) =>
        a.Count == b.Count
        && a.Positions.AsSpan(0, a.Count * 3).SequenceEqual(b.Positions.AsSpan(0, b.Count * 3))
        && a.Shading.AsSpan(0, a.Count * 3).SequenceEqual(b.Shading.AsSpan(0, b.Count * 3))
        && a.Colors.AsSpan(0, a.Count * 4).SequenceEqual(b.Colors.AsSpan(0, b.Count * 4))
        && a.Indices.AsSpan(0, a.IndexCount).SequenceEqual(b.Indices.AsSpan(0, b.IndexCount));
}
