using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.UI.Sound;

namespace Quarterturn.Game.Content.Audio;

/// <summary>
/// Hands the music loops to the sound holder once a worker has made them (they take a tenth of a second, which
/// start-up does not wait for); the music starts on the frame they arrive. Where sound goes nowhere (headless
/// runs) they are never made.
/// </summary>
public sealed class MusicArrival : Behaviour
{
    public SoundRefs refs = null!;
    public Task<(AudioClip Menu, AudioClip Play)>? making;

    /// <summary>Has the loops made once sound can be heard, and puts them in place when they are (at once when they already are).</summary>
    public void TakeIfMade()
    {
        if (making is null && AudioOutput.Current.PlaysSound)
        {
            making = SoundContent.Music;
        }
        if (making is not { IsCompleted: true })
        {
            return;
        }
        if (making.IsCompletedSuccessfully)
        {
            (refs.menuMusic, refs.playMusic) = making.Result;
        }
        else
        {
            Log.Write("sound: the music could not be made; the game plays without it");
        }
        enabled = false;
    }

    protected override void Update() => TakeIfMade();
}
