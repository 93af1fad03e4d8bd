using System.Numerics;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Tests.Mathematics;

public sealed class EulerAnglesTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // +90° about Y turns +Z onto +X
    [InlineData(0f, 270f, 0f, 1f, 0f, 0f, 0f, 0f, 1f)]  // 270° about Y turns +X onto +Z
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // +90° about X tips +Z down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // +90° about Z turns +X onto +Y
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // Z, then X, then Y: X first tips +Z down, Y leaves it
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]  // Z turns +X onto +Y before Y acts
    public void Euler_angles_turn_vectors_the_game_way(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), EulerAngles.ToQuaternion(x, y, z));
        AssertNear(new Vector3(ex, ey, ez), turned, 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 315f, 180f)]
    [InlineData(89.9f, 10f, 0f)]
    [InlineData(270.1f, 200f, 5f)]
    [InlineData(300f, 359.5f, 0.5f)]
    public void Angles_in_range_come_back_as_they_went_in(float x, float y, float z)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(x, y, z));
        AssertNear(new Vector3(x, y, z), back, 0.01f);
    }

    [Theory]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]  // a half turn about X reads back as Y and Z half turns
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]   // straight down: the Z turn folds into Y
    [InlineData(0f, -0.00001f, 0f, 0f, 0f, 0f)]  // a hair below zero reads 0, not 360
    public void Angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(x, y, z));
        AssertNear(new Vector3(ex, ey, ez), back, 0.01f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void Transforms_report_world_and_local_Euler_angles_and_directions()
    {
        EngineLoop.Reset();
        var parent = new GameObject("parent");
        parent.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        var child = new GameObject("child", parent.transform);
        child.transform.localEulerAngles = new Vector3(0f, 180f, 0f);

        AssertNear(new Vector3(0f, 270f, 0f), child.transform.eulerAngles, 0.01f);
        AssertNear(new Vector3(0f, 0f, 1f), child.transform.right, 1e-5f);
        AssertNear(new Vector3(-1f, 0f, 0f), child.transform.forward, 1e-5f);

        child.transform.LookAt(child.transform.position + new Vector3(1f, 0f, 0f));
        AssertNear(new Vector3(0f, 90f, 0f), child.transform.eulerAngles, 0.01f);
        AssertNear(new Vector3(0f, 0f, 0f), child.transform.localEulerAngles, 0.01f);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        for (var i = 0; i < 3; i++)
        {
            var e = expected[i];
            var a = actual[i];
            // Angles near 0 and 360 are the same angle.
            var d = MathF.Abs(e - a);
            Assert.True(d <= tolerance || MathF.Abs(d - 360f) <= tolerance, $"expected {expected}, got {actual}");
        }
    }
}
