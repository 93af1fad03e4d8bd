namespace Quarterturn.Engine.Audio;

/// <summary>Plays clips; the desktop host provides one over its audio device.</summary>
public interface IAudioOutput
{
    /// <summary>False for an output that is sure to stay silent, so that nothing need be made for it to play.</summary>
    bool PlaysSound => true;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (a gain: 1 is the clip as made), overlapping earlier shots.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>
    /// Loops <paramref name="track"/> as the music at <paramref name="volume"/> (0..1; 0 silences it, null plays
    /// none), fading between tracks and volumes. The game says it every frame; an output without music ignores it.
    /// </summary>
    void SetMusic(AudioClip? track, float volume)
    {
    }

    /// <summary>Holds (true) or continues (false) every sound that is playing; an output without voices ignores it.</summary>
    void SetPaused(bool paused)
    {
    }
}

/// <summary>The output the game plays through; silent until the host sets one.</summary>
public static class AudioOutput
{
    /// <summary>Where sound goes: the host's device, or silence (the default, and in tests).</summary>
    public static IAudioOutput Current { get; set; } = new Silent();

    private static bool isPaused;

    /// <summary>
    /// While true the game's sound stands still: playing sounds are held by the output and new shots are not
    /// played. Set while the game is paused.
    /// </summary>
    public static bool paused
    {
        get => isPaused;
        set
        {
            if (isPaused == value)
            {
                return;
            }
            isPaused = value;
            Current.SetPaused(value);
        }
    }

    internal static void Reset()
    {
        Current = new Silent();
        isPaused = false;
    }

    private sealed class Silent : IAudioOutput
    {
        public bool PlaysSound => false;

        public void PlayOneShot(AudioClip clip, float volume)
        {
        }
    }
}
