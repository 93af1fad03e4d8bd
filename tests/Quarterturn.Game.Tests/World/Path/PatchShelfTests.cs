using System.Globalization;
using System.Numerics;
using System.Text;
using Quarterturn.Engine.Physics;
using Quarterturn.Engine.Rendering;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Tests.Gameplay;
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

    private readonly LevelStage stage = new(skipTaps: false);

    public void Dispose() => stage.Dispose();

    private PathController Path => stage.Game.pathController;

    [Fact]
    public void A_played_level_built_again_is_laid_from_the_shelf_exactly_as_new()
    {
        var levels = stage.Game.levelController.levelDict;
        levels[LevelStage.TestLevel] = new LevelModel
        {
            levelId = LevelStage.TestLevel,
            levelSpeed = levels[LevelStage.TestLevel].levelSpeed,
            levelLength = Codes.Length,
            pathId = Codes,
        };
        stage.Runner.PrepareLevel(LevelStage.TestLevel);
        stage.Host.Step(2);
        var fresh = Snapshot();
        var first = new List<PatchModel>(Path.listPath);
        var spare = Path.ShelvedPatchCount;

        var balloons = Balloons();
        Assert.Equal(LevelOutcome.Passed, stage.Runner.Play(LevelStage.TestLevel).outcome);
        Assert.NotEqual(fresh, Snapshot());

        stage.Runner.PrepareLevel(LevelStage.TestLevel);
        stage.Host.Step(2);
        Assert.Equal(first.Count, Path.listPath.Count);
        Assert.Equal(first, Path.listPath);
        Assert.Equal(fresh, Snapshot());
        // The runner took every balloon on the way: each was made anew in its place.
        var now = Balloons();
        Assert.Equal(balloons.Count, now.Count);
        Assert.DoesNotContain(now, balloons.Contains);
        Assert.Equal(spare, Path.ShelvedPatchCount);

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
