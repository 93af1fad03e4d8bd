using Quarterturn.Engine.Scenes;

namespace Quarterturn.Engine.Audio;

/// <summary>A scene component that plays clips through the current output.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    public float volume = 1f;

    public bool mute;

    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (!mute)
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
