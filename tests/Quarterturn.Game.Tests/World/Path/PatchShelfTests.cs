using System.Globalization;
using System.Numerics;
using System.Text;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Bridges;
using Quarterturn.Game.World.Collectibles;
using Quarterturn.Game.World.Meta;
using Quarterturn.Game.World.Path;

namespace Quarterturn.Game.Tests.World.Path;

/// <summary>
/// Patches of a level that was played are laid again by the next build, and must stand exactly as fresh
/// copies: bridges, gems, balloons, materials, colliders and the order that breaks ties between hits.
/// </summary>
public sealed class PatchShelfTests : IDisposable
{
    // Straights with balloons, gems and bridges in line and across, and the two special turns.
    private static readonly int[] Codes = [0, 2, 4, 102, 7, 3, 102, 5, 6, 1, 4, 7];

    // The shipped level whose row the test level takes over.
    private const int TestLevel = 5;

    private readonly GameTestEnvironment environment = new();

    // Every idle look plays, far or near, so that its phase shows in the comparison.
    private readonly HeadlessLevelRunner runner = new(skipTaps: false, idleRadius: IdleZone.ViewRadius);

    public void Dispose()
    {
        EventManager.UnAssignAllEvents();
        environment.Dispose();
    }

    private static GamePlayController Game => GamePlayController.Instance;

    private static PathController Path => Game.pathController;

    // Played: the runner turned the bridges and took the gems and every balloon, and the level is set up
    // again. Left standing: the idle looks ran on for a while, and the path is torn down and built again
    // in the middle of a frame, as a restart does.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_built_again_is_laid_from_the_shelf_exactly_as_new(bool played)
    {
        var levels = Game.levelController.levelDict;
        levels[TestLevel] = new LevelModel
        {
            levelId = TestLevel,
            levelSpeed = levels[TestLevel].levelSpeed,
            levelLength = Codes.Length,
            pathId = Codes,
        };
        // Set-up ends with one frame; two more start the idle looks and move them on.
        runner.PrepareLevel(TestLevel);
        runner.Host.Step(2);
        var fresh = Snapshot();
        var first = new List<PatchModel>(Path.listPath);
        var spare = Path.ShelvedPatchCount;
        var balloons = Balloons();

        if (played)
        {
            Assert.Equal(LevelOutcome.Passed, runner.Play(TestLevel).outcome);
            Assert.NotEqual(fresh, Snapshot());
            runner.PrepareLevel(TestLevel);
            runner.Host.Step(2);
        }
        else
        {
            runner.Host.Step(90);
            Assert.NotEqual(fresh, Snapshot());
            Game.ResetPath();
            runner.Host.Step(3);
        }

        Assert.Equal(first, Path.listPath);
        Assert.Equal(fresh, Snapshot());
        Assert.Equal(spare, Path.ShelvedPatchCount);
        var now = Balloons();
        Assert.Equal(balloons.Count, now.Count);
        if (played)
        {
            // Each balloon the runner took was made anew in its place.
            Assert.DoesNotContain(now, balloons.Contains);
        }
        else
        {
            Assert.Equal(balloons, now);
        }

        Path.GameOver();
        Assert.Equal(spare + Codes.Length, Path.ShelvedPatchCount);
        Assert.All(first, patch => Assert.False(patch.gameObject.activeSelf));
    }

    private List<BalloonController> Balloons()
    {
        var all = new List<BalloonController>();
        foreach (var patch in Path.listPath)
        {
            all.AddRange(patch.GetComponentsInChildren<BalloonController>(true));
        }
        return all;
    }

    // Everything of the built patches that a fresh copy fixes, path order first; the colliders' order of
    // placement as ranks over the whole path.
    private string Snapshot()
    {
        var text = new StringBuilder();
        var colliders = new List<Collider>();
        foreach (var patch in Path.listPath)
        {
            text.Append(patch.name).Append(' ').Append(Format(patch.transform.position)).Append('\n');
            Describe(patch.transform, 1, text, colliders);
        }
        var ranks = new List<Collider>(colliders);
        ranks.Sort((a, b) => a.PlacementOrder.CompareTo(b.PlacementOrder));
        foreach (var collider in colliders)
        {
            text.Append(ranks.IndexOf(collider)).Append(' ');
        }
        return text.ToString();
    }

    private static void Describe(Transform t, int depth, StringBuilder text, List<Collider> colliders)
    {
        text.Append(' ', depth).Append(t.name).Append(t.gameObject.activeSelf ? " on " : " off ")
            .Append(Format(t.localPosition)).Append(' ').Append(Format(t.localEulerAngles)).Append(' ').Append(Format(t.localScale));
        foreach (var component in t.gameObject.Components)
        {
            switch (component)
            {
                case Collider collider:
                    text.Append(collider.enabled ? " collider" : " collider-off").Append(collider.isTrigger ? "(trigger)" : "");
                    colliders.Add(collider);
                    break;
                case MeshRenderer renderer:
                    text.Append(" drawn:").Append(renderer.material?.name);
                    break;
                case BridgeController deck:
                    text.Append(deck.isSoundPlayed ? " heard" : " unheard");
                    break;
            }
        }
        text.Append('\n');
        for (var i = 0; i < t.childCount; i++)
        {
            Describe(t.GetChild(i), depth + 1, text, colliders);
        }
    }

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({MathF.Round(v.X, 3)},{MathF.Round(v.Y, 3)},{MathF.Round(v.Z, 3)})");
}
