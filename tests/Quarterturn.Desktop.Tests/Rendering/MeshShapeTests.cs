using System.Runtime.InteropServices;
using Quarterturn.Desktop.Rendering;
using Raylib_cs;

namespace Quarterturn.Desktop.Tests.Rendering;

/// <summary>A mesh's shape for merging: each corner once, and the same triangles in the same order.</summary>
public sealed unsafe class MeshShapeTests
{
    [Fact]
    public void The_indices_give_back_every_triangle_corner_for_corner_and_share_only_equal_corners()
    {
        // Two triangles sharing an edge, and a third corner at a shared position with another texture
        // coordinate (a seam): it must stay a corner of its own.
        float[] positions = [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 1, 0, 1, 0, 0, 1, 1, 0, 0, 0, 0, 1, 0, 0, 1, 1, 0];
        float[] texCoords = [0, 0, 1, 0, 0, 1, 0, 1, 1, 0, 1, 1, 0.5f, 0, 1, 0, 1, 1];
        var mesh = new Mesh
        {
            VertexCount = 9,
            Vertices = (float*)NativeMemory.Alloc(27, sizeof(float)),
            TexCoords = (float*)NativeMemory.Alloc(18, sizeof(float)),
        };
        positions.CopyTo(new Span<float>(mesh.Vertices, 27));
        texCoords.CopyTo(new Span<float>(mesh.TexCoords, 18));
        var shape = MeshLibrary.Shape.Of(mesh);
        try
        {
            Assert.Equal(9, shape.IndexCount);
            Assert.Equal(5, shape.VertexCount);
            for (var i = 0; i < 9; i++)
            {
                var corner = shape.Indices[i];
                for (var k = 0; k < 3; k++)
                {
                    Assert.Equal(positions[i * 3 + k], shape.Positions[corner * 3 + k]);
                }
                Assert.Equal((texCoords[i * 2], texCoords[i * 2 + 1]), (shape.TexCoords[corner * 2], shape.TexCoords[corner * 2 + 1]));
            }
        }
        finally
        {
            shape.Free();
            NativeMemory.Free(mesh.Vertices);
            NativeMemory.Free(mesh.TexCoords);
        }
    }
}
