using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Audio;

/// <summary>A scene component that plays clips through the current output.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip;

    /// <summary>Loudness from 0 to 1, applied to every sound of this source.</summary>
    public float volume = 1f;

    /// <summary>
    /// The mixer's level for this source, applied after <see cref="volume"/>: how loud a shot at volume 1 is
    /// against the clip as made (scene-set; 1 by default).
    /// </summary>
    public float gain = 1f;

    /// <summary>While true the source plays nothing.</summary>
    public bool mute;

    /// <summary>
    /// Plays <paramref name="shot"/> once at <paramref name="volumeScale"/> times the source's volume (at most 1),
    /// times its <see cref="gain"/>, over whatever else is sounding.
    /// </summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (!mute && !AudioOutput.paused)
        {
            AudioOutput.Current.PlayOneShot(shot, Math.Clamp(volume * volumeScale, 0f, 1f) * Math.Max(0f, gain));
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
