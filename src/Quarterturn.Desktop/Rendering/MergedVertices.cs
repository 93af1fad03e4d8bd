using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// The vertices of one merged mesh, kept from frame to frame: each frame the same meshes come in the same
/// order, mostly where they were, so only a mesh that moved or changed colour (or one that came or went,
/// and those after it) is written again, and only the span of vertices that changed has to go to the
/// driver. Each vertex carries its mesh's colour, so meshes of any colour share one draw.
/// </summary>
internal sealed unsafe class MergedVertices
{
    private readonly List<Member> members = new(64);
    private float[] positions = new float[3 * 1024];
    private float[] texCoords = new float[2 * 1024];
    private byte[] colors = new byte[4 * 1024];
    private int used;
    private int dirtyStart;
    private int dirtyEnd;

    public MergedVertices()
    {
        Begin();
    }

    /// <summary>Vertices of this frame's meshes so far.</summary>
    public int Count { get; private set; }

    /// <summary>Room for vertices, the same on the driver's side.</summary>
    public int Capacity => positions.Length / 3;

    public float[] Positions => positions;

    public float[] TexCoords => texCoords;

    /// <summary>Red, green, blue and alpha bytes of each vertex.</summary>
    public byte[] Colors => colors;

    /// <summary>Starts a frame; what the last frames left is kept for the meshes that come again.</summary>
    public void Begin()
    {
        used = 0;
        Count = 0;
        dirtyStart = int.MaxValue;
        dirtyEnd = 0;
    }

    /// <summary>Forgets every mesh, so that the next frame writes all of its vertices.</summary>
    public void Forget()
    {
        members.Clear();
        Begin();
    }

    /// <summary>
    /// Appends a mesh of <paramref name="kind"/> whose <paramref name="vertices"/> local vertices are at
    /// <paramref name="sourcePositions"/> and <paramref name="sourceTexCoords"/>, placed by <paramref name="model"/>,
    /// in colour <paramref name="rgba"/> (red in the lowest byte). Nothing is written when the same kind stood
    /// at the same place with the same matrix and colour last time.
    /// </summary>
    public void Add(MeshKind kind, float* sourcePositions, float* sourceTexCoords, int vertices, in Matrix4x4 model, uint rgba)
    {
        var start = Count;
        if (used < members.Count)
        {
            var known = members[used];
            if (known.Kind == kind && known.Start == start)
            {
                if (known.Model != model || known.Rgba != rgba)
                {
                    Write(sourcePositions, sourceTexCoords, vertices, model, rgba, start);
                    members[used] = known with { Model = model, Rgba = rgba };
                }
                used++;
                Count += vertices;
                return;
            }
            // Every mesh after this one stands somewhere else now.
            members.RemoveRange(used, members.Count - used);
        }
        Grow(start + vertices);
        Write(sourcePositions, sourceTexCoords, vertices, model, rgba, start);
        members.Add(new Member(kind, start, model, rgba));
        used++;
        Count += vertices;
    }

    /// <summary>The span of this frame's vertices written since the last call (first vertex and count); false when none was.</summary>
    public bool TakeDirty(out int start, out int length)
    {
        var end = Math.Min(dirtyEnd, Count);
        start = dirtyStart;
        length = end - start;
        dirtyStart = int.MaxValue;
        dirtyEnd = 0;
        return length > 0;
    }

    private void Grow(int vertices)
    {
        if (vertices * 3 <= positions.Length)
        {
            return;
        }
        var capacity = Math.Max(positions.Length / 3 * 2, vertices);
        Array.Resize(ref positions, capacity * 3);
        Array.Resize(ref texCoords, capacity * 2);
        Array.Resize(ref colors, capacity * 4);
    }

    private void Write(float* sourcePositions, float* sourceTexCoords, int vertices, in Matrix4x4 model, uint rgba, int start)
    {
        // Red in the lowest byte of the word is red in the first byte of the vertex.
        var word = BitConverter.IsLittleEndian ? rgba : BinaryPrimitives.ReverseEndianness(rgba);
        MemoryMarshal.Cast<byte, uint>(colors.AsSpan(start * 4, vertices * 4)).Fill(word);
        for (var v = 0; v < vertices; v++)
        {
            var p = Vector3.Transform(new Vector3(sourcePositions[v * 3], sourcePositions[v * 3 + 1], sourcePositions[v * 3 + 2]), model);
            var at = (start + v) * 3;
            positions[at] = p.X;
            positions[at + 1] = p.Y;
            positions[at + 2] = p.Z;
            texCoords[(start + v) * 2] = sourceTexCoords[v * 2];
            texCoords[(start + v) * 2 + 1] = sourceTexCoords[v * 2 + 1];
        }
        dirtyStart = Math.Min(dirtyStart, start);
        dirtyEnd = Math.Max(dirtyEnd, start + vertices);
    }

    private readonly record struct Member(MeshKind Kind, int Start, Matrix4x4 Model, uint Rgba);
}
