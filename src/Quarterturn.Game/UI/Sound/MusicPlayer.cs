using Quarterturn.Engine.Audio;

namespace Quarterturn.Game.UI.Sound;

/// <summary>
/// Loops the music that suits where the player is, at its own volume, and follows the music switch: the output
/// fades it in and out, holds it where it stood and goes on from there.
/// </summary>
public sealed class MusicPlayer
{
    /// <summary>The music's own loudness from 0 to 1, under the switch (full by default).</summary>
    public float volume = 1f;

    /// <summary>The loop asked for last (null before the first frame).</summary>
    public AudioClip? track { get; private set; }

    /// <summary>The loudness asked of the output last: <see cref="volume"/> while the music sounds, else 0.</summary>
    public float playingVolume { get; private set; }

    /// <summary>
    /// Once a frame: loops <paramref name="wanted"/>, heard while <paramref name="on"/> and not
    /// <paramref name="held"/> (the game in the background), silent otherwise, so that switching back on
    /// goes on where the music stood.
    /// </summary>
    public void Follow(bool on, AudioClip? wanted, bool held)
    {
        track = wanted;
        playingVolume = on && !held ? Math.Clamp(volume, 0f, 1f) : 0f;
        AudioOutput.Current.SetMusic(track, playingVolume);
    }

    /// <summary>Lets the music go: it fades out and nothing loops any more.</summary>
    public void Stop()
    {
        track = null;
        playingVolume = 0f;
        AudioOutput.Current.SetMusic(null, 0f);
    }
}
