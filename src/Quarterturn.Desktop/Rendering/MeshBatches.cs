using System.Numerics;
using Quarterturn.Engine.Rendering;
using Raylib_cs;
using Material = Quarterturn.Engine.Rendering.Material;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// The opaque meshes of a frame merged by material: each mesh's triangles are moved into renderer space
/// on the CPU and appended to its material's buffer, in the order they come, and each material is drawn
/// with one call. A draw call costs far more than moving a few hundred vertices, so a frame of fifty
/// meshes in four materials costs four calls. The shaders take their normals from the screen-space
/// slope of the position, so nothing but positions (and texture coordinates) is needed.
/// </summary>
internal sealed unsafe class MeshBatches : IDisposable
{
    private readonly MeshLibrary meshes;
    private readonly List<Batch> batches = new(8);
    private int used;

    public MeshBatches(MeshLibrary meshes)
    {
        this.meshes = meshes;
    }

    /// <summary>The materials (draw calls) of the last frame.</summary>
    public int Count => used;

    /// <summary>Starts a frame with every buffer empty.</summary>
    public void Begin()
    {
        for (var i = 0; i < used; i++)
        {
            batches[i].Clear();
        }
        used = 0;
    }

    /// <summary>Appends a mesh of <paramref name="kind"/> at <paramref name="model"/> (renderer space) to its material's buffer.</summary>
    public void Add(Material material, MeshKind kind, in Matrix4x4 model)
    {
        var batch = FindOrOpen(material);
        var source = meshes.Get(kind);
        batch.Append(source.Vertices, source.TexCoords, source.VertexCount, model);
    }

    /// <summary>The material of buffer <paramref name="index"/> and its mesh, uploaded, ready for one draw at the identity.</summary>
    public Mesh Upload(int index, out Material material)
    {
        var batch = batches[index];
        material = batch.Material!;
        return batch.Upload();
    }

    public void Dispose()
    {
        foreach (var batch in batches)
        {
            batch.Dispose();
        }
        batches.Clear();
    }

    private Batch FindOrOpen(Material material)
    {
        for (var i = 0; i < used; i++)
        {
            if (ReferenceEquals(batches[i].Material, material))
            {
                return batches[i];
            }
        }
        if (used == batches.Count)
        {
            batches.Add(new Batch());
        }
        var opened = batches[used++];
        opened.Material = material;
        return opened;
    }

    private sealed class Batch : IDisposable
    {
        private float[] positions = new float[3 * 1024];
        private float[] texCoords = new float[2 * 1024];
        private int count;
        private Mesh mesh;
        private int uploadedCapacity;

        public Material? Material;

        public void Clear()
        {
            count = 0;
            Material = null;
        }

        public void Append(float* sourcePositions, float* sourceTexCoords, int vertices, in Matrix4x4 model)
        {
            if ((count + vertices) * 3 > positions.Length)
            {
                var capacity = Math.Max(positions.Length / 3 * 2, count + vertices);
                Array.Resize(ref positions, capacity * 3);
                Array.Resize(ref texCoords, capacity * 2);
            }
            for (var v = 0; v < vertices; v++)
            {
                var p = Vector3.Transform(new Vector3(sourcePositions[v * 3], sourcePositions[v * 3 + 1], sourcePositions[v * 3 + 2]), model);
                var at = (count + v) * 3;
                positions[at] = p.X;
                positions[at + 1] = p.Y;
                positions[at + 2] = p.Z;
                texCoords[(count + v) * 2] = sourceTexCoords[v * 2];
                texCoords[(count + v) * 2 + 1] = sourceTexCoords[v * 2 + 1];
            }
            count += vertices;
        }

        // Sends this frame's vertices to the buffer on the driver side, which grows (is made again) only when they do not fit.
        public Mesh Upload()
        {
            if (count > uploadedCapacity)
            {
                Release();
                uploadedCapacity = positions.Length / 3;
                mesh = new Mesh
                {
                    VertexCount = uploadedCapacity,
                    TriangleCount = uploadedCapacity / 3,
                    // raylib frees these itself when the mesh is unloaded, so they come from its allocator.
                    Vertices = (float*)Raylib.MemAlloc((uint)(uploadedCapacity * 3 * sizeof(float))),
                    TexCoords = (float*)Raylib.MemAlloc((uint)(uploadedCapacity * 2 * sizeof(float))),
                };
                Raylib.UploadMesh(ref mesh, true);
            }
            fixed (float* p = positions)
            {
                Raylib.UpdateMeshBuffer(mesh, 0, p, count * 3 * sizeof(float), 0);
            }
            fixed (float* t = texCoords)
            {
                Raylib.UpdateMeshBuffer(mesh, 1, t, count * 2 * sizeof(float), 0);
            }
            var drawn = mesh;
            drawn.VertexCount = count;
            drawn.TriangleCount = count / 3;
            return drawn;
        }

        public void Dispose() => Release();

        private void Release()
        {
            if (uploadedCapacity > 0)
            {
                Raylib.UnloadMesh(mesh);
                uploadedCapacity = 0;
            }
        }
    }
}
