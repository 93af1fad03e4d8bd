using System.Numerics;
using Quarterturn.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quarterturn.Engine.Rendering.Color;
using Material = Quarterturn.Engine.Rendering.Material;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// The opaque meshes of a frame merged into as few draws as the driver allows: each mesh's triangles are
/// moved into renderer space on the CPU, coloured, marked with their material's shading (lit, lit with
/// height fog, or unlit), and appended to one buffer in the order they come, so a frame of fifty meshes in
/// a dozen materials and three shadings costs one call. Only meshes that show both sides (quads, mirrored
/// meshes) go in a buffer of their own, drawn without back-face culling, as does whatever does not fit in
/// one buffer's indices. The buffers are kept from frame to frame: a mesh that did not move or change is
/// not written again, and only what changed goes to the driver. The shader takes its normals from the
/// screen-space slope of the position, so positions, colours and the shading are all a merged mesh needs.
/// </summary>
internal sealed unsafe class MeshBatches : IDisposable
{
    private readonly MeshLibrary meshes;
    private readonly List<Batch> batches = new(16);
    private readonly List<Batch> order = new(16);
    private int frame;

    public MeshBatches(MeshLibrary meshes)
    {
        this.meshes = meshes;
    }

    /// <summary>The looks (draw calls) of this frame so far.</summary>
    public int Count => order.Count;

    /// <summary>Starts a frame with no look in use.</summary>
    public void Begin()
    {
        frame++;
        order.Clear();
    }

    /// <summary>Appends a mesh of <paramref name="kind"/> at <paramref name="model"/> (renderer space) to the buffer of its material's look.</summary>
    public void Add(Material material, MeshKind kind, in Matrix4x4 model)
    {
        var shape = meshes.GetShape(kind);
        var look = BatchLook.Of(kind, model);
        var batch = FindOrOpen(look);
        // Indices reach 65,535 vertices; a look with more in view goes on in a buffer of its own.
        while (batch.Vertices.Count + shape.VertexCount > ushort.MaxValue + 1)
        {
            look = look with { Part = look.Part + 1 };
            batch = FindOrOpen(look);
        }
        batch.Vertices.Add(kind, shape, model, BatchLook.Rgba(material.color), VertexShading.Of(material));
    }

    /// <summary>The look of buffer <paramref name="index"/> (in the order of first use this frame) and its mesh, uploaded, ready for one draw at the identity.</summary>
    public Mesh Upload(int index, out BatchLook look)
    {
        var batch = order[index];
        look = batch.Look;
        return batch.Upload();
    }

    public void Dispose()
    {
        foreach (var batch in batches)
        {
            batch.Dispose();
        }
        batches.Clear();
        order.Clear();
    }

    private Batch FindOrOpen(BatchLook look)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i].Look == look)
            {
                return order[i];
            }
        }
        // A look of an earlier frame keeps its vertices; else the buffer unused longest takes the look
        // (a look that fades has a new colour each frame and leaves its last one behind).
        Batch? reuse = null;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.LastFrame == frame)
            {
                continue;
            }
            if (batch.Look == look)
            {
                reuse = batch;
                break;
            }
            if (batch.LastFrame < frame - 1 && (reuse is null || batch.LastFrame < reuse.LastFrame))
            {
                reuse = batch;
            }
        }
        if (reuse is null)
        {
            reuse = new Batch();
            batches.Add(reuse);
        }
        if (reuse.Look != look)
        {
            reuse.Look = look;
            reuse.Vertices.Forget();
        }
        reuse.LastFrame = frame;
        reuse.Vertices.Begin();
        order.Add(reuse);
        return reuse;
    }

    private sealed class Batch : IDisposable
    {
        public readonly MergedVertices Vertices = new();
        private Mesh mesh;
        private int uploadedCapacity;
        private int uploadedIndexCapacity;

        public BatchLook Look;

        public int LastFrame = -1;

        // Sends what changed to the buffer on the driver side, which grows (is made again, and filled
        // whole) only when the vertices no longer fit.
        public Mesh Upload()
        {
            var count = Vertices.Count;
            var indexCount = Vertices.IndexCount;
            int start, length, lookStart, lookLength, indexStart, indexLength;
            if (count > uploadedCapacity || indexCount > uploadedIndexCapacity)
            {
                Release();
                uploadedCapacity = Vertices.Capacity;
                uploadedIndexCapacity = Vertices.IndexCapacity;
                mesh = new Mesh
                {
                    VertexCount = uploadedCapacity,
                    TriangleCount = uploadedIndexCapacity / 3,
                    // raylib frees these itself when the mesh is unloaded, so they come from its allocator.
                    Vertices = (float*)Raylib.MemAlloc((uint)(uploadedCapacity * 3 * sizeof(float))),
                    // Not read by the merged shader; raylib makes the buffer whether or not it is given.
                    TexCoords = (float*)Raylib.MemAlloc((uint)(uploadedCapacity * 2 * sizeof(float))),
                    // The shading of each vertex goes where raylib puts normals.
                    Normals = (float*)Raylib.MemAlloc((uint)(uploadedCapacity * 3 * sizeof(float))),
                    Colors = (byte*)Raylib.MemAlloc((uint)(uploadedCapacity * 4)),
                    Indices = (ushort*)Raylib.MemAlloc((uint)(uploadedIndexCapacity / 3 * 3 * sizeof(ushort))),
                };
                Raylib.UploadMesh(ref mesh, true);
                Vertices.TakeDirty(out _, out _);
                Vertices.TakeDirtyLooks(out _, out _);
                Vertices.TakeDirtyIndices(out _, out _);
                (start, length, lookStart, lookLength, indexStart, indexLength) = (0, count, 0, count, 0, indexCount);
            }
            else
            {
                if (!Vertices.TakeDirty(out start, out length))
                {
                    length = 0;
                }
                if (!Vertices.TakeDirtyLooks(out lookStart, out lookLength))
                {
                    lookLength = 0;
                }
                if (!Vertices.TakeDirtyIndices(out indexStart, out indexLength))
                {
                    indexLength = 0;
                }
            }
            if (length > 0)
            {
                fixed (float* p = Vertices.Positions)
                {
                    Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, p + start * 3, length * 3 * sizeof(float), start * 3 * sizeof(float));
                }
            }
            if (lookLength > 0)
            {
                fixed (float* l = Vertices.Shading)
                {
                    Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, l + lookStart * 3, lookLength * 3 * sizeof(float), lookStart * 3 * sizeof(float));
                }
                fixed (byte* c = Vertices.Colors)
                {
                    Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, c + lookStart * 4, lookLength * 4, lookStart * 4);
                }
            }
            if (indexLength > 0)
            {
                fixed (ushort* i = Vertices.Indices)
                {
                    Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, i + indexStart, indexLength * sizeof(ushort), indexStart * sizeof(ushort));
                }
            }
            var drawn = mesh;
            drawn.VertexCount = count;
            drawn.TriangleCount = indexCount / 3;
            return drawn;
        }

        public void Dispose() => Release();

        private void Release()
        {
            if (uploadedCapacity > 0)
            {
                Raylib.UnloadMesh(mesh);
                uploadedCapacity = 0;
                uploadedIndexCapacity = 0;
            }
        }
    }
}

/// <summary>
/// Which buffer an opaque mesh goes in: whether both its sides show (and which buffer of those, when one
/// cannot hold all in view). Meshes of equal looks share one draw whatever material they came from.
/// </summary>
internal readonly record struct BatchLook(bool TwoSided, int Part = 0)
{
    /// <summary>The look of a mesh of <paramref name="kind"/> placed by <paramref name="model"/> (renderer space).</summary>
    public static BatchLook Of(MeshKind kind, in Matrix4x4 model)
    {
        // Into renderer space the mirror turns a solid's faces to the front; a matrix that mirrors again
        // (or flattens) turns them back, so such a mesh shows both sides, as a quad always does.
        var twoSided = kind == MeshKind.Quad || !(model.GetDeterminant() < 0f);
        return new BatchLook(twoSided);
    }

    /// <summary>The colour as the driver takes it, red in the lowest byte.</summary>
    public static uint Rgba(EngineColor color)
    {
        var c = RenderColors.ToRaylib(color);
        return c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
    }
}

/// <summary>
/// How the merged shader shades a vertex's triangle, from its material: <see cref="Kind"/> 0 is unlit (the
/// colour as it is), 1 lit, 2 lit and fading into the sky below the height fog's band from
/// <see cref="FogStart"/> (clear) down to <see cref="FogEnd"/> (gone).
/// </summary>
internal readonly record struct VertexShading(float Kind, float FogStart, float FogEnd)
{
    /// <summary>The shading of an opaque mesh in <paramref name="material"/>.</summary>
    public static VertexShading Of(Material material)
    {
        if (material.shader != ShaderKind.Lit)
        {
            return default;
        }
        return material.TryGetFloat("_HeightFogStart", out var start) && material.TryGetFloat("_HeightFogEnd", out var end)
            ? new VertexShading(2f, start, end)
            : new VertexShading(1f, 0f, 0f);
    }
}
