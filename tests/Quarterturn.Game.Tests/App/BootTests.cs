/*
 * Runs the boot scene on a headless host and follows its progress label and bar until it asks for
 * the game scene. The game scene is replaced by a counter, so the test sees how often it is
 * requested without building it. Engine state is static and is reset before and after each test.
 */
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;

namespace Quarterturn.Game.Tests.App;

public sealed class BootTests : IDisposable
{
    public BootTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Theory]
    [InlineData(0f, "LOADING...  0%")]
    [InlineData(0.5f, "LOADING...  50%")]
    [InlineData(0.999f, "LOADING...  99%")]
    [InlineData(1f, "LOADING...  100%")]
    public void The_label_truncates_the_percentage(float value, string label) =>
        Assert.Equal(label, LoadingViewController.ProgressLabel(value));

    [Fact]
    public void The_boot_bar_fills_from_0_through_every_step_to_50_in_a_drawn_frame_then_requests_the_game_scene_once()
    {
        var host = new HeadlessHost();
        GameContent.Register();
        var gameSceneLoads = 0;
        // This has to follow GameContent.Register, which registers the real game scene under the
        // same name.
        SceneManager.Register(GameConstants.GameSceneName, () => gameSceneLoads++);
        SceneManager.LoadScene(0);
        host.Step();
        var loader = Find.ObjectOfType<LoadingViewController>()!;
        var label = loader.progressPercentage;
        var bar = loader.slider;

        host.Step();
        Assert.Equal("LOADING...  0%", label.text);
        Assert.False(bar.gameObject.activeSelf);
        // Each frame ends with the boot screen still up (so it is drawn) until the game scene was asked for.
        var shown = new List<string>();
        // The limit of 60 frames turns a stuck boot into a failed assertion instead of an endless
        // loop. The frame that requests the scene is not recorded.
        while (gameSceneLoads == 0 && shown.Count < 60)
        {
            host.Step();
            if (gameSceneLoads == 0)
            {
                shown.Add(label.text);
            }
        }
        Assert.Equal(1, gameSceneLoads);
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal("LOADING...  50%", shown[^1]);
        var percentages = shown.ConvertAll(static s => int.Parse(s[LoadingViewController.LabelPrefix.Length..^1], System.Globalization.CultureInfo.InvariantCulture));
        // Equal to its own sorted copy means the percentage never falls, though it may repeat.
        Assert.Equal(percentages.OrderBy(static p => p), percentages);
        Assert.Contains(percentages, static p => p is > 0 and < 50);
        Assert.InRange(shown.Count, 5, 20);
        host.Step(5);
        Assert.Equal(1, gameSceneLoads);
        Assert.Equal(GameConstants.GameSceneName, SceneManager.GetActiveScene().name);
    }
}
