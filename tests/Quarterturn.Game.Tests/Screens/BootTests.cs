/*
 * Checks the loading screen twice: the label text as a plain function of the progress value, and
 * the boot scene stepped by a `HeadlessHost`. The second test depends on the exact number of
 * `Step` calls between its asserts. Engine state is static, so `EngineLoop.Reset` runs before and
 * after each test.
 */
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.App;
using Quarterturn.Game.Content;

namespace Quarterturn.Game.Tests.Screens;

public sealed class BootTests : IDisposable
{
    public BootTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// 0.999 is 99.9 percent and is cut to 99 where rounding would give 100.
    /// </summary>
    [Theory]
    [InlineData(0f, "LOADING...  0%")]
    [InlineData(0.5f, "LOADING...  50%")]
    [InlineData(0.999f, "LOADING...  99%")]
    [InlineData(1f, "LOADING...  100%")]
    public void The_label_truncates_the_percentage(float value, string label) =>
        Assert.Equal(label, LoadingViewController.ProgressLabel(value));

    [Fact]
    public void The_boot_scene_shows_0_then_50_and_requests_the_game_scene_once()
    {
        var host = new HeadlessHost();
        GameContent.Register();
        var gameSceneLoads = 0;
        // This builder only counts its runs, which makes each load of the game scene visible as a
        // number.
        SceneManager.Register(GameConstants.GameSceneName, () => gameSceneLoads++);
        SceneManager.LoadScene(0);
        host.Step();
        var loader = Find.ObjectOfType<LoadingViewController>()!;
        var label = loader.progressPercentage;
        var bar = loader.slider;

        host.Step();
        Assert.Equal("LOADING...  0%", label.text);
        Assert.False(bar.gameObject.activeSelf);
        host.Step();
        Assert.True(bar.gameObject.activeSelf);
        Assert.Equal(0, gameSceneLoads);
        host.Step();
        Assert.Equal("LOADING...  50%", label.text);
        Assert.Equal(0.5f, bar.value);
        Assert.Equal(1, gameSceneLoads);
        // Further steps would expose a loader that repeats its request while the scene change is
        // under way.
        host.Step(5);
        Assert.Equal(1, gameSceneLoads);
        Assert.Equal(GameConstants.GameSceneName, SceneManager.GetActiveScene().name);
    }
}
