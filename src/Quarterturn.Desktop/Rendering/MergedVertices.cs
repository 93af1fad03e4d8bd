using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// The vertices of one merged mesh, kept from frame to frame: each frame the same meshes come in the same
/// order, mostly where they were, so only a mesh that moved or changed colour (or one that came or went,
/// and those after it) is written again, and only the span of vertices that changed has to go to the
/// driver (positions apart from colours and shadings, which a mesh that only moves keeps). Each vertex carries its mesh's colour and its material's shading (lit or not, and the height
/// fog), so meshes of any colour and material share one draw; the triangles are indices into the
/// vertices, so each corner is shaded once.
/// </summary>
internal sealed unsafe class MergedVertices
{
    private readonly List<Member> members = new(64);
    private float[] positions = new float[3 * 1024];
    private float[] shading = new float[3 * 1024];
    private byte[] colors = new byte[4 * 1024];
    private ushort[] indices = new ushort[2048];
    private int used;
    private int dirtyStart;
    private int dirtyEnd;
    private int dirtyLookStart;
    private int dirtyLookEnd;
    private int dirtyIndexStart;
    private int dirtyIndexEnd;

    public MergedVertices()
    {
        Begin();
    }

    /// <summary>Vertices of this frame's meshes so far.</summary>
    public int Count { get; private set; }

    /// <summary>Indices of this frame's triangles so far.</summary>
    public int IndexCount { get; private set; }

    /// <summary>Room for vertices, the same on the driver's side.</summary>
    public int Capacity => positions.Length / 3;

    /// <summary>Room for indices, the same on the driver's side.</summary>
    public int IndexCapacity => indices.Length;

    /// <summary>Three indices per triangle, into this frame's vertices.</summary>
    public ushort[] Indices => indices;

    public float[] Positions => positions;

    /// <summary>Each vertex's <see cref="VertexShading"/> as three floats: the kind, then the fog's start and end.</summary>
    public float[] Shading => shading;

    /// <summary>Red, green, blue and alpha bytes of each vertex.</summary>
    public byte[] Colors => colors;

    /// <summary>Starts a frame; what the last frames left is kept for the meshes that come again.</summary>
    public void Begin()
    {
        used = 0;
        Count = 0;
        IndexCount = 0;
        dirtyStart = dirtyLookStart = dirtyIndexStart = int.MaxValue;
        dirtyEnd = dirtyLookEnd = dirtyIndexEnd = 0;
    }

    /// <summary>Forgets every mesh, so that the next frame writes all of its vertices.</summary>
    public void Forget()
    {
        members.Clear();
        Begin();
    }

    /// <summary>
    /// Appends a mesh of <paramref name="kind"/> given by <paramref name="shape"/>, placed by
    /// <paramref name="model"/>, in colour <paramref name="rgba"/> (red in the lowest byte) and shaded as
    /// <paramref name="look"/> says. Nothing is written when the same kind stood at the same place with the
    /// same matrix, colour and shading last time.
    /// </summary>
    public void Add(MeshKind kind, in MeshLibrary.Shape shape, in Matrix4x4 model, uint rgba, VertexShading look)
    {
        var start = Count;
        var indexStart = IndexCount;
        if (used < members.Count)
        {
            var known = members[used];
            if (known.Kind == kind && known.Start == start && known.IndexStart == indexStart)
            {
                // A mesh that only moved keeps its colours and shading, which then stay where they are on the driver's side.
                var moved = known.Model != model;
                var relooked = known.Rgba != rgba || known.Look != look;
                if (moved || relooked)
                {
                    Write(shape, model, rgba, look, start, moved, relooked);
                    members[used] = known with { Model = model, Rgba = rgba, Look = look };
                }
                used++;
                Count += shape.VertexCount;
                IndexCount += shape.IndexCount;
                return;
            }
            // Every mesh after this one stands somewhere else now.
            members.RemoveRange(used, members.Count - used);
        }
        Grow(start + shape.VertexCount, indexStart + shape.IndexCount);
        Write(shape, model, rgba, look, start, positions: true, looks: true);
        for (var i = 0; i < shape.IndexCount; i++)
        {
            indices[indexStart + i] = (ushort)(start + shape.Indices[i]);
        }
        Widen(ref dirtyIndexStart, ref dirtyIndexEnd, indexStart, indexStart + shape.IndexCount);
        members.Add(new Member(kind, start, indexStart, model, rgba, look));
        used++;
        Count += shape.VertexCount;
        IndexCount += shape.IndexCount;
    }

    /// <summary>The span of this frame's vertices whose positions were written since the last call (first vertex and count); false when none was.</summary>
    public bool TakeDirty(out int start, out int length) => Take(ref dirtyStart, ref dirtyEnd, Count, out start, out length);

    /// <summary>The span of this frame's vertices whose colours or shadings were written since the last call; false when none was.</summary>
    public bool TakeDirtyLooks(out int start, out int length) => Take(ref dirtyLookStart, ref dirtyLookEnd, Count, out start, out length);

    /// <summary>The span of this frame's indices written since the last call (first index and count); false when none was.</summary>
    public bool TakeDirtyIndices(out int start, out int length) => Take(ref dirtyIndexStart, ref dirtyIndexEnd, IndexCount, out start, out length);

    private static bool Take(ref int dirtyFrom, ref int dirtyTo, int count, out int start, out int length)
    {
        start = dirtyFrom;
        length = Math.Min(dirtyTo, count) - start;
        dirtyFrom = int.MaxValue;
        dirtyTo = 0;
        return length > 0;
    }

    private void Grow(int vertices, int indexCount)
    {
        if (indexCount > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount));
        }
        if (vertices * 3 <= positions.Length)
        {
            return;
        }
        var capacity = Math.Max(positions.Length / 3 * 2, vertices);
        Array.Resize(ref positions, capacity * 3);
        Array.Resize(ref shading, capacity * 3);
        Array.Resize(ref colors, capacity * 4);
    }

    private void Write(in MeshLibrary.Shape shape, in Matrix4x4 model, uint rgba, VertexShading look, int start, bool positions, bool looks)
    {
        var vertices = shape.VertexCount;
        if (positions)
        {
            var sourcePositions = shape.Positions;
            var into = this.positions;
            for (var v = 0; v < vertices; v++)
            {
                var p = Vector3.Transform(new Vector3(sourcePositions[v * 3], sourcePositions[v * 3 + 1], sourcePositions[v * 3 + 2]), model);
                Put(into, start + v, p);
            }
            Widen(ref dirtyStart, ref dirtyEnd, start, start + vertices);
        }
        if (looks)
        {
            // Red in the lowest byte of the word is red in the first byte of the vertex.
            var word = BitConverter.IsLittleEndian ? rgba : BinaryPrimitives.ReverseEndianness(rgba);
            MemoryMarshal.Cast<byte, uint>(colors.AsSpan(start * 4, vertices * 4)).Fill(word);
            var values = new Vector3(look.Kind, look.FogStart, look.FogEnd);
            for (var v = 0; v < vertices; v++)
            {
                Put(shading, start + v, values);
            }
            Widen(ref dirtyLookStart, ref dirtyLookEnd, start, start + vertices);
        }
    }

    private static void Put(float[] into, int vertex, Vector3 value)
    {
        var at = vertex * 3;
        into[at] = value.X;
        into[at + 1] = value.Y;
        into[at + 2] = value.Z;
    }

    private static void Widen(ref int from, ref int to, int start, int end)
    {
        from = Math.Min(from, start);
        to = Math.Max(to, end);
    }

    private readonly record struct Member(MeshKind Kind, int Start, int IndexStart, Matrix4x4 Model, uint Rgba, VertexShading Look);
}
