using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Tweening;

namespace Quarterturn.Game.Tests.World.Path;

/// <summary>The breathing of the tap texts must not pile up endless tweens from one level end to the next.</summary>
public sealed class TapTextTweenTests : IDisposable
{
    private readonly PathFixture fixture = new();
    private readonly HeadlessHost host = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Setting_the_tap_text_again_and_again_keeps_one_breathing_tween_on_the_shown_text()
    {
        var refs = fixture.Refs;
        for (var i = 0; i < 5; i++)
        {
            fixture.Path.SetTapText(isTapToStart: i % 2 == 0, 1f);
            host.Step();
        }
        fixture.Path.SetTapText(isTapToStart: false, 1f);
        host.Step();
        Assert.False(Tweens.IsTweening(refs.tapToStart.transform));
        Assert.Equal(1, Tweens.Kill(refs.tapToContinue.transform));
    }
}
