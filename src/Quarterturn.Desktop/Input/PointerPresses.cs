namespace Quarterturn.Desktop.Input;

/// <summary>
/// The primary button's presses and releases in the order they happened, played out one change a frame: a
/// click whose press and release both fell between two frames (a touchpad's tap-to-click, a quick finger) is
/// down in one frame and up in the next, so buttons and taps see it like any other click.
/// </summary>
internal sealed class PointerPresses
{
    // More waiting changes than this are a stalled game, not clicks to play back.
    private const int MaxWaiting = 16;

    private readonly Queue<bool> changes = new(MaxWaiting);
    private bool held;

    /// <summary>The button is down as far as the frames played out so far know.</summary>
    public bool Held => held;

    /// <summary>Notes a press (<paramref name="down"/>) or a release, in the order they happened.</summary>
    public void Add(bool down)
    {
        if (changes.Count < MaxWaiting)
        {
            changes.Enqueue(down);
        }
    }

    /// <summary>Plays out at most one change for this frame: whether the button went down, came up, and is held after it.</summary>
    public (bool Down, bool Up, bool Held) NextFrame()
    {
        while (changes.Count > 0)
        {
            var down = changes.Dequeue();
            if (down == held)
            {
                // A repeat of the state already played (a release of a press that never counted): nothing to show.
                continue;
            }
            held = down;
            return (down, !down, held);
        }
        return (false, false, held);
    }

    /// <summary>Forgets what is waiting and lets go of the button (the window lost the pointer for good).</summary>
    public void Clear()
    {
        changes.Clear();
        held = false;
    }
}
