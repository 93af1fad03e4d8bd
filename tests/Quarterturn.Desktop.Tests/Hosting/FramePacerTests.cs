using Quarterturn.Desktop.Hosting;
using Mode = Quarterturn.Desktop.Hosting.FramePacer.Mode;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>
/// Which frames a window draws: every one in play, none minimised, and in a quiet window (game time standing
/// still, left alone) only those that change, a lasting change at the quiet rate and its end always.
/// </summary>
public sealed class FramePacerTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    // minimised, game time stands still, touched → mode
    [InlineData(false, false, false, "Full")]
    [InlineData(false, true, false, "Quiet")]
    [InlineData(false, true, true, "Full")]
    [InlineData(true, false, false, "Minimised")]
    [InlineData(true, true, true, "Minimised")]
    public void The_window_state_gives_the_mode(bool minimised, bool paused, bool touched, string expected)
    {
        Assert.Equal(Enum.Parse<Mode>(expected), new FramePacer().ModeOf(minimised, paused, touched, Frame));
    }

    [Fact]
    public void A_touch_keeps_a_paused_window_in_full_for_a_while()
    {
        var pacer = new FramePacer();
        Assert.Equal(Mode.Full, pacer.ModeOf(false, true, true, Frame));
        var frames = 0;
        while (pacer.ModeOf(false, true, false, Frame) == Mode.Full)
        {
            frames++;
        }
        Assert.InRange(frames * Frame, FramePacer.TouchedSeconds - 2 * Frame, FramePacer.TouchedSeconds + Frame);
    }

    // Runs frames of one mode, each changed or not as the pattern says, and gives back which were drawn.
    private static string Drawn(FramePacer pacer, Mode mode, string changes)
    {
        var drawn = new char[changes.Length];
        for (var i = 0; i < changes.Length; i++)
        {
            drawn[i] = pacer.ShouldDraw(mode, changes[i] == 'c', Frame) ? 'D' : '.';
        }
        return new string(drawn);
    }

    [Fact]
    public void Play_draws_every_frame_and_a_minimised_window_none()
    {
        var pacer = new FramePacer();
        Assert.Equal("DDDD", Drawn(pacer, Mode.Full, "c.c."));
        Assert.Equal("......", Drawn(pacer, Mode.Minimised, "cccc.."));
        Assert.Equal(4, pacer.DrawnFrames);
        Assert.Equal(10, pacer.Frames);
    }

    [Fact]
    public void A_still_quiet_window_draws_its_first_frame_and_then_nothing()
    {
        var pacer = new FramePacer();
        Assert.Equal("D" + new string('.', 299), Drawn(pacer, Mode.Quiet, new string('.', 300)));
    }

    [Fact]
    public void A_lasting_change_is_drawn_at_the_quiet_rate_and_its_end_is_always_drawn()
    {
        var pacer = new FramePacer();
        var perDraw = (int)MathF.Round(60f / FramePacer.QuietFramesPerSecond);
        var moving = Drawn(pacer, Mode.Quiet, new string('c', 60));
        Assert.InRange(moving.Count(static c => c == 'D'), FramePacer.QuietFramesPerSecond - 1, FramePacer.QuietFramesPerSecond + 1);
        // The last change (its final value) is shown within one quiet period, even though nothing changes after it.
        var after = Drawn(pacer, Mode.Quiet, new string('.', 60));
        var drawnAfter = after.IndexOf('D', StringComparison.Ordinal);
        Assert.InRange(drawnAfter, 0, perDraw);
        Assert.Equal(1, after.Count(static c => c == 'D'));
    }

    [Fact]
    public void Coming_back_draws_at_once_and_each_spell_is_told_with_its_frames()
    {
        var pacer = new FramePacer();
        Drawn(pacer, Mode.Full, "..");
        Drawn(pacer, Mode.Minimised, "....");
        Assert.Null(pacer.EndedSpell);
        // Back from minimised into a paused game: shown on the first frame, then still.
        Assert.Equal("D..", Drawn(pacer, Mode.Quiet, "..."));
        Assert.Equal((Mode.Minimised, 4L, 0L), pacer.EndedSpell);
        pacer.TakeEndedSpell();
        Assert.Equal("D", Drawn(pacer, Mode.Full, "."));
        Assert.Equal((Mode.Quiet, 3L, 1L), pacer.EndedSpell);
    }
}
