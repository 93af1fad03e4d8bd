using System.Reflection;
using Quarterturn.Engine.Hosting;
using Quarterturn.Game.App;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Services;
using Quarterturn.Game.Tests.Reliability;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.App;

/// <summary>Every handler a scene object puts on the hubs comes off when the object goes.</summary>
public sealed class HandlerLeakTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    [Fact]
    public void Loading_the_game_scene_200_times_leaves_every_hub_event_with_the_handlers_of_one_load()
    {
        var host = new HeadlessHost();
        // Each load leaves something open that subscribes on opening: settings, then a level on the way.
        Assert.True(GameStart.LoadAndComplete(host));
        EventManager.DoFireOpenViewEvent(Views.Settings, null);
        var once = HandlerCounts();
        Assert.True(once["OnOpenView"] >= 1 && once["OnChangeMusic"] >= 1);

        for (var load = 1; load < 200; load++)
        {
            Assert.True(GameStart.LoadAndComplete(host));
            EventManager.DoFireOpenViewEvent(Views.Settings, null);
        }

        Assert.Equal(once, HandlerCounts());

        // A level played through to its end dialog by the headless runner, 20 times over, leaves nothing behind either.
        var runner = new HeadlessLevelRunner();
        runner.Play(1);
        var afterRunner = HandlerCounts();
        for (var i = 0; i < 20; i++)
        {
            runner = new HeadlessLevelRunner();
            runner.Play(1);
        }
        Assert.Equal(afterRunner, HandlerCounts());
    }

    private static Dictionary<string, int> HandlerCounts()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var hub in new[] { typeof(EventManager), typeof(ThirdPartyEventManager) })
        {
            foreach (var field in hub.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            {
                if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                {
                    counts[field.Name] = (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
                }
            }
        }
        return counts;
    }
}
