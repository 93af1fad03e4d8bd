using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Audio;

/// <summary>A scene component that plays clips through the current output.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip;

    /// <summary>Loudness from 0 to 1, applied to every sound of this source.</summary>
    public float volume = 1f;

    /// <summary>While true the source plays nothing.</summary>
    public bool mute;

    /// <summary>
    /// Plays <paramref name="shot"/> once at <paramref name="volumeScale"/> times the source's volume, over whatever
    /// else is sounding.
    /// </summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (!mute && !AudioOutput.paused)
        {
            AudioOutput.Current.PlayOneShot(shot, Math.Clamp(volume * volumeScale, 0f, 1f));
        }
    }

    /// <summary>Plays <see cref="clip"/> once (nothing without a clip or while muted).</summary>
    public void Play()
    {
        if (clip is not null)
        {
            PlayOneShot(clip);
        }
    }
}
