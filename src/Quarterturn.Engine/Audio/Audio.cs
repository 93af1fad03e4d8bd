using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Audio;

/// <summary>A sound made by code: mono PCM samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }

    public float[] samples { get; }

    public int sampleRate { get; }

    public float length => samples.Length / (float)sampleRate;
}

/// <summary>Plays clips; the desktop host provides one over its audio device.</summary>
public interface IAudioOutput
{
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1), overlapping earlier shots.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Holds (true) or continues (false) every sound that is playing; an output without voices ignores it.</summary>
    void SetPaused(bool paused)
    {
    }
}

/// <summary>The output the game plays through; silent until the host sets one.</summary>
public static class AudioOutput
{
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
        public void PlayOneShot(AudioClip clip, float volume)
        {
        }
    }
}

/// <summary>A scene component that plays clips through the current output.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    public float volume = 1f;

    public bool mute;

    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (!mute && !AudioOutput.paused)
        {
            AudioOutput.Current.PlayOneShot(shot, Math.Clamp(volume * volumeScale, 0f, 1f));
        }
    }

    public void Play()
    {
        if (clip is not null)
        {
            PlayOneShot(clip);
        }
    }
}
