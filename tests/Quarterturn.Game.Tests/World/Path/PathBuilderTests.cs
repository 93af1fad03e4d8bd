/*
 * Builds short levels from lists of path codes and checks where the patches land, which way they
 * face and how the closing patch joins on. Each test calls BuildLevel on the stage and then reads
 * the path controller's listPath and refs, which hold the result of the latest build. Positions
 * are compared relative to the patch before, so the tests hold wherever the first patch stands.
 * xUnit makes a new instance of the class for each test case, so each case has its own stage and
 * disposes it.
 */
using System.Numerics;
using Quarterturn.Engine.Mathematics;
using Quarterturn.Game.Tests.Gameplay;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Tests.World.Path;

public sealed class PathBuilderTests : IDisposable
{
    /// <summary>
    /// The step from the last plane of one patch to the start of the next. It must equal
    /// planeSize.X, which the length-zero test checks.
    /// </summary>
    private const float L = 4f;
    private readonly LevelStage stage = new();

    public void Dispose() => stage.Dispose();

    private PathController Path => stage.Game.pathController;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// DeltaAngle measures the short way round the circle, so a yaw of 359.9999 still matches an
    /// expected 0.
    /// </summary>
    private static void Yaw(float expected, PatchModel patch) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, patch.transform.eulerAngles.Y)) < 1e-3f,
            $"expected yaw {expected}, got {patch.transform.eulerAngles.Y}");

    [Fact]
    public void Length_zero_puts_the_last_patch_one_plane_after_the_first_patch_along_x()
    {
        stage.BuildLevel();
        Assert.Empty(Path.listPath);
        var firstLast = Path.refs.firstPath.lastPlane.position;
        Near(firstLast + new Vector3(L, 0f, 0f), Path.refs.lastPath.transform.position);
        Assert.Equal(Vector3.Zero, Path.refs.lastPath.transform.eulerAngles);
        Assert.Equal(L, Path.planeSize.X, 3);
    }

    [Fact]
    public void Straight_left_turn_straight_turns_the_second_straight_onto_z()
    {
        stage.BuildLevel(0, 101, 0);
        var (a, turn, b) = (Path.listPath[0], Path.listPath[1], Path.listPath[2]);
        Yaw(0f, a);
        Assert.True(turn.isTurnPath);
        Assert.StartsWith("TurnLeft", turn.name);
        // After the left turn the path runs along +Z, so the step to the next patch is (0, 0, 4),
        // and the patch's own +X is turned onto +Z by a yaw of 270.
        Near(turn.lastPlane.position + new Vector3(0f, 0f, L), b.transform.position);
        Yaw(270f, b);
        Near(b.transform.position + new Vector3(0f, 0f, L), b.lastPlane.position);
        Yaw(270f, Path.refs.lastPath);
    }

    [Fact]
    public void Left_then_right_turn_puts_the_second_turn_one_plane_along_z()
    {
        // The same code gives a left turn while the path runs along X and a right turn while it
        // runs along Z, so two in a row bring it back to X.
        stage.BuildLevel(101, 101);
        var (left, right) = (Path.listPath[0], Path.listPath[1]);
        Assert.StartsWith("TurnLeft", left.name);
        Assert.StartsWith("TurnRight", right.name);
        Near(left.lastPlane.position + new Vector3(0f, 0f, L), right.transform.position);
        Near(right.lastPlane.position + new Vector3(L, 0f, 0f), Path.refs.lastPath.transform.position);
    }

    [Fact]
    public void Special_turns_alternate_and_the_path_ends_along_x()
    {
        stage.BuildLevel(102, 0, 102);
        Assert.Equal("TurnLeftSpecial", Path.listPath[0].name);
        Yaw(270f, Path.listPath[1]);
        Assert.Equal("TurnRightSpecial", Path.listPath[2].name);
        Yaw(0f, Path.refs.lastPath);
        Near(Path.listPath[2].lastPlane.position + new Vector3(L, 0f, 0f), Path.refs.lastPath.transform.position);
        Assert.Equal(2, Path.listPath[0].bridgesSpike.Length);
    }

    [Fact]
    public void Rebuilding_gives_the_same_layout_and_game_over_empties_the_path()
    {
        // Three turns leave this path heading along Z at its end, so the second layout can match
        // only if the rebuild starts from the X heading again.
        stage.BuildLevel(3, 101, 4, 101, 102);
        var first = Layout();
        stage.Game.ResetPath();
        Assert.Equal(first, Layout());
        Path.GameOver();
        Assert.Empty(Path.listPath);
        // The bridge total counts one more than the bridges laid, so an empty path gives 1 and a
        // share of bridges crossed never divides by zero.
        Assert.Equal(1, Path.GetTotalBridgeCount());
        Assert.Equal(1, Path.turn);
    }

    [Theory]
    [InlineData(new[] { 99 })]
    [InlineData(new[] { -1 })]
    public void A_straight_code_without_a_template_stops_the_build(int[] codes)
    {
        Assert.Throws<InvalidOperationException>(() => stage.BuildLevel(codes));
    }

    /// <summary>
    /// The tuples are compared exactly, so positions are rounded to three decimals and yaws to
    /// whole degrees to keep float noise out of the comparison.
    /// </summary>
    private List<(Vector3, float, int)> Layout()
    {
        var layout = new List<(Vector3, float, int)>();
        foreach (var patch in Path.listPath)
        {
            layout.Add((Round(patch.transform.position), MathF.Round(patch.transform.eulerAngles.Y), patch.allPlanes.Length));
        }
        return layout;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
