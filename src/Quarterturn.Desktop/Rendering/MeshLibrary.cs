using System.Numerics;
using System.Runtime.InteropServices;
using Quarterturn.Engine.Rendering;
using Raylib_cs;

namespace Quarterturn.Desktop.Rendering;

/// <summary>
/// One uploaded mesh per primitive kind, built in the engine's own local coordinates with the unit sizes
/// the content expects. Curved shapes have few facets on purpose: the game has a low-poly look.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[7];
    private readonly Shape[] shapes = new Shape[7];

    public MeshLibrary()
    {
        const float corner = 0.70710678f;
        meshes[(int)MeshKind.Box] = Lathe([new(0f, -0.5f), new(corner, -0.5f), new(corner, 0.5f), new(0f, 0.5f)], 4, 45f);
        meshes[(int)MeshKind.Cylinder] = Lathe([new(0f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0f, 0.5f)], 18, 0f);
        meshes[(int)MeshKind.Sphere] = Lathe(Arc(0f, 0.5f, -90f, 90f, 8), 14, 0f);
        meshes[(int)MeshKind.Capsule] = Lathe([.. Arc(-0.5f, 0.5f, -90f, 0f, 4), .. Arc(0.5f, 0.5f, 0f, 90f, 4)], 14, 0f);
        meshes[(int)MeshKind.Cone] = Lathe([new(0f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)], 18, 0f);
        meshes[(int)MeshKind.Pyramid] = Lathe([new(0f, -0.5f), new(corner, -0.5f), new(0f, 0.5f)], 4, 45f);
        meshes[(int)MeshKind.Quad] = Quad();
        for (var i = 0; i < meshes.Length; i++)
        {
            shapes[i] = Shape.Of(meshes[i]);
        }
    }

    public Mesh Get(MeshKind kind) => meshes[(int)kind];

    /// <summary>The mesh of <paramref name="kind"/> with each distinct corner once, for merging.</summary>
    public Shape GetShape(MeshKind kind) => shapes[(int)kind];

    public void Dispose()
    {
        for (var i = 0; i < shapes.Length; i++)
        {
            shapes[i].Free();
        }
        for (var i = 0; i < meshes.Length; i++)
        {
            Raylib.UnloadMesh(meshes[i]);
        }
    }

    // Points (radius, height) of a circular arc centred on the axis at height centreY, from one latitude to another.
    private static Vector2[] Arc(float centreY, float radius, float fromDegrees, float toDegrees, int steps)
    {
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var angle = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            points[i] = new Vector2(MathF.Abs(MathF.Cos(angle)) * radius, centreY + MathF.Sin(angle) * radius);
        }
        points[0].X = fromDegrees <= -90f ? 0f : points[0].X;
        points[steps].X = toDegrees >= 90f ? 0f : points[steps].X;
        return points;
    }

    // Revolves a profile of (radius, height) points about the Y axis into a closed, faceted solid.
    private static Mesh Lathe(Vector2[] profile, int slices, float startDegrees)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var s = 0; s < slices; s++)
        {
            var a0 = (startDegrees + 360f * s / slices) * MathF.PI / 180f;
            var a1 = (startDegrees + 360f * (s + 1) / slices) * MathF.PI / 180f;
            for (var p = 0; p + 1 < profile.Length; p++)
            {
                var lower = profile[p];
                var upper = profile[p + 1];
                var v00 = OnRing(lower, a0);
                var v01 = OnRing(lower, a1);
                var v10 = OnRing(upper, a0);
                var v11 = OnRing(upper, a1);
                float u0 = s / (float)slices, u1 = (s + 1) / (float)slices;
                float t0 = 1f - p / (float)(profile.Length - 1), t1 = 1f - (p + 1) / (float)(profile.Length - 1);
                if (lower.X > 1e-6f)
                {
                    AddTriangle(positions, uvs, v00, v10, v01, new(u0, t0), new(u0, t1), new(u1, t0));
                }
                if (upper.X > 1e-6f)
                {
                    AddTriangle(positions, uvs, v01, v10, v11, new(u1, t0), new(u0, t1), new(u1, t1));
                }
            }
        }
        return Upload(positions, uvs);
    }

    private static Vector3 OnRing(Vector2 point, float angle) =>
        new(MathF.Sin(angle) * point.X, point.Y, MathF.Cos(angle) * point.X);

    private static void AddTriangle(List<Vector3> positions, List<Vector2> uvs, Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        uvs.Add(ua);
        uvs.Add(ub);
        uvs.Add(uc);
    }

    private static Mesh Quad()
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        Vector3 bl = new(-0.5f, -0.5f, 0f), tl = new(-0.5f, 0.5f, 0f), tr = new(0.5f, 0.5f, 0f), br = new(0.5f, -0.5f, 0f);
        AddTriangle(positions, uvs, bl, tl, tr, new(0f, 1f), new(0f, 0f), new(1f, 0f));
        AddTriangle(positions, uvs, bl, tr, br, new(0f, 1f), new(1f, 0f), new(1f, 1f));
        return Upload(positions, uvs);
    }

    private static Mesh Upload(List<Vector3> positions, List<Vector2> uvs)
    {
        var count = positions.Count;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            // raylib frees these arrays itself when the mesh is unloaded, so they come from its allocator.
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };
        // White: the shaders multiply the material's colour by the vertex's, and a mesh drawn on its own
        // must not take whatever colour the driver last held for a vertex without one.
        new Span<byte>(mesh.Colors, count * 4).Fill(255);
        for (var i = 0; i < count; i += 3)
        {
            var normal = Vector3.Normalize(Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]));
            for (var k = 0; k < 3; k++)
            {
                var v = positions[i + k];
                mesh.Vertices[(i + k) * 3] = v.X;
                mesh.Vertices[(i + k) * 3 + 1] = v.Y;
                mesh.Vertices[(i + k) * 3 + 2] = v.Z;
                mesh.Normals[(i + k) * 3] = normal.X;
                mesh.Normals[(i + k) * 3 + 1] = normal.Y;
                mesh.Normals[(i + k) * 3 + 2] = normal.Z;
                mesh.TexCoords[(i + k) * 2] = uvs[i + k].X;
                mesh.TexCoords[(i + k) * 2 + 1] = uvs[i + k].Y;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// A mesh's distinct corners (position and texture coordinate) and the triangles as indices into them:
    /// the same triangles in the same order as the mesh, with each corner shaded once instead of once per
    /// triangle that meets there.
    /// </summary>
    internal readonly struct Shape
    {
        public Shape(float* positions, float* texCoords, int vertexCount, ushort* indices, int indexCount)
        {
            Positions = positions;
            TexCoords = texCoords;
            VertexCount = vertexCount;
            Indices = indices;
            IndexCount = indexCount;
        }

        public float* Positions { get; }

        public float* TexCoords { get; }

        public int VertexCount { get; }

        public ushort* Indices { get; }

        public int IndexCount { get; }

        public static Shape Of(in Mesh mesh)
        {
            var corners = new Dictionary<(float, float, float, float, float), ushort>();
            var unique = new List<(float X, float Y, float Z, float U, float V)>();
            var indices = (ushort*)NativeMemory.Alloc((nuint)mesh.VertexCount, sizeof(ushort));
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var corner = (mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2], mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]);
                if (!corners.TryGetValue(corner, out var index))
                {
                    index = (ushort)unique.Count;
                    corners.Add(corner, index);
                    unique.Add(corner);
                }
                indices[i] = index;
            }
            var positions = (float*)NativeMemory.Alloc((nuint)(unique.Count * 3), sizeof(float));
            var texCoords = (float*)NativeMemory.Alloc((nuint)(unique.Count * 2), sizeof(float));
            for (var i = 0; i < unique.Count; i++)
            {
                positions[i * 3] = unique[i].X;
                positions[i * 3 + 1] = unique[i].Y;
                positions[i * 3 + 2] = unique[i].Z;
                texCoords[i * 2] = unique[i].U;
                texCoords[i * 2 + 1] = unique[i].V;
            }
            return new Shape(positions, texCoords, unique.Count, indices, mesh.VertexCount);
        }

        public void Free()
        {
            NativeMemory.Free(Positions);
            NativeMemory.Free(TexCoords);
            NativeMemory.Free(Indices);
        }
    }
}
