namespace Quarterturn.Engine.Audio;

/// <summary>Plays clips; the desktop host provides one over its audio device.</summary>
public interface IAudioOutput
{
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1), overlapping earlier shots.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>The output the game plays through; silent until the host sets one.</summary>
public static class AudioOutput
{
    /// <summary>Where sound goes: the host's device, or silence (the default, and in tests).</summary>
    public static IAudioOutput Current { get; set; } = new Silent();

    internal static void Reset() => Current = new Silent();

    private sealed class Silent : IAudioOutput
    {
        public void PlayOneShot(AudioClip clip, float volume)
        {
        }
    }
}
