namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// Says, frame by frame, whether the window draws. In play every frame is drawn. A quiet window (game time
/// standing still, nobody touching it) draws only when something on it changes, and a change
/// that goes on (a dialog sliding in, a pulsing label) at <see cref="QuietFramesPerSecond"/>, where it looks
/// the same; the last state of a change is always drawn. A minimised window draws nothing. The game's steps
/// run as in play whatever is drawn: only drawing and showing are left out.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>How the window stands this frame.</summary>
    public enum Mode
    {
        /// <summary>In play, or being touched: every frame is drawn.</summary>
        Full,

        /// <summary>Game time stands still and the window is left alone: drawn only when it changes.</summary>
        Quiet,

        /// <summary>Minimised: nothing is drawn.</summary>
        Minimised,
    }

    /// <summary>The rate a quiet window draws a change that goes on.</summary>
    public const float QuietFramesPerSecond = 12f;

    /// <summary>
    /// How long after the player's last touch a paused window still draws every frame: what a
    /// press brings (the pause dialog sliding in, the count-in back to play) is watched, and drawn in full.
    /// </summary>
    public const float TouchedSeconds = 1.5f;

    /// <summary>How long a minimised window waits at most before it runs the steps the time holds (fewer than a frame's most).</summary>
    public const float MinimisedWakeSeconds = 0.1f;

    private const float QuietSeconds = 1f / QuietFramesPerSecond;

    private Mode previous = Mode.Full;
    private bool pending;
    private float sinceDrawn;
    private float sinceTouched = float.PositiveInfinity;
    private long spellFrames;
    private long spellDrawn;

    /// <summary>Frames drawn since the window opened.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Frames the loop ran since the window opened, drawn or not.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// The quiet or minimised spell that the frame decided last ended (its mode, its frames and the frames of
    /// it drawn), for the log; null when none ended. Set until the next spell ends.
    /// </summary>
    public (Mode Mode, long Frames, long Drawn)? EndedSpell { get; private set; }

    /// <summary>Forgets <see cref="EndedSpell"/> once it was told.</summary>
    public void TakeEndedSpell() => EndedSpell = null;

    /// <summary>The mode of the frame decided last.</summary>
    public Mode Current => previous;

    /// <summary>
    /// The mode of this frame: <paramref name="minimised"/> wins; a window <paramref name="touched"/> in the
    /// last <see cref="TouchedSeconds"/> is in full; otherwise a window whose game time stands still
    /// (<paramref name="paused"/>: the pause dialog, or the pause the game makes itself on going to the
    /// background) is quiet. A level that plays on (a replay watched beside another program) is drawn in full.
    /// </summary>
    public Mode ModeOf(bool minimised, bool paused, bool touched, float frameSeconds)
    {
        sinceTouched = touched ? 0f : sinceTouched + frameSeconds;
        if (minimised)
        {
            return Mode.Minimised;
        }
        return sinceTouched < TouchedSeconds || !paused ? Mode.Full : Mode.Quiet;
    }

    /// <summary>
    /// Whether this frame is drawn, given its mode, whether anything on it changed since the frame before
    /// (<paramref name="changed"/>) and how long the frame before took.
    /// </summary>
    public bool ShouldDraw(Mode mode, bool changed, float frameSeconds)
    {
        Frames++;
        sinceDrawn += frameSeconds;
        pending |= changed;
        var draw = mode switch
        {
            Mode.Full => true,
            Mode.Minimised => false,
            // The first quiet frame shows what the change of state brought; after it a change waits for its turn.
            _ => previous != Mode.Quiet || (pending && sinceDrawn >= QuietSeconds - 0.001f),
        };
        if (mode == Mode.Minimised)
        {
            // Whatever happened while minimised is drawn on the way back.
            pending = true;
        }
        if (mode != previous)
        {
            if (previous != Mode.Full)
            {
                EndedSpell = (previous, spellFrames, spellDrawn);
            }
            spellFrames = 0;
            spellDrawn = 0;
        }
        previous = mode;
        spellFrames++;
        if (draw)
        {
            DrawnFrames++;
            spellDrawn++;
            pending = false;
            sinceDrawn = 0f;
        }
        return draw;
    }
}
