/*
 * Turns the sample arrays of SfxSynth into named audio clips and hands them, with two audio
 * sources, to a SoundRefs component. Build makes a new object on each call but takes the clips
 * from a lazily filled cache, so later calls skip the synthesis.
 */
using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.UI.Sound;

namespace Quarterturn.Game.Content.Audio;

/// <summary>The sound holder of the game scene: every clip (made once per run) and the two sources they play on.</summary>
public static class SoundContent
{
    /// <summary>Bridge-entry notes.</summary>
    public const int BridgeEnterCount = 6;

    /// <summary>Death sound variants.</summary>
    public const int DeathCount = 3;

    /// <summary>
    /// Each SoundRefs gets the same clip objects and the same two arrays, so replacing an array
    /// element through one shows in the others.
    /// </summary>
    private static readonly Lazy<Clips> Made = new(MakeClips);

    public static SoundRefs Build()
    {
        var obj = new GameObject("Sound");
        var refs = obj.AddComponent<SoundRefs>();
        var clips = Made.Value;
        refs.bridgeTurn = clips.BridgeTurn;
        refs.gemPickUp = clips.GemPickUp;
        refs.bridgeEnter = clips.BridgeEnter;
        refs.levelUp = clips.LevelUp;
        refs.death = clips.Death;
        refs.numberLightUp = clips.NumberLightUp;
        refs.sfxAudioSource = obj.AddComponent<AudioSource>();
        refs.bridgeSfxAudioSource = obj.AddComponent<AudioSource>();
        return refs;
    }

    private static Clips MakeClips()
    {
        var bridgeEnter = new AudioClip[BridgeEnterCount];
        // SfxSynth.BridgeEnter wraps its index over six notes, so 0 to 5 give each note once; a
        // seventh clip would repeat the first.
        for (var i = 0; i < bridgeEnter.Length; i++)
        {
            bridgeEnter[i] = Clip("bridgeEnter" + i, SfxSynth.BridgeEnter(i));
        }
        var death = new AudioClip[DeathCount];
        for (var i = 0; i < death.Length; i++)
        {
            death[i] = Clip("death" + i, SfxSynth.Death(i));
        }
        // Arguments match the record by position; swapping two single clips would still compile
        // and play the wrong sound.
        return new Clips(
            Clip("bridgeTurn", SfxSynth.BridgeTurn()),
            Clip("gemPickUp", SfxSynth.GemPickUp()),
            bridgeEnter,
            Clip("levelUp", SfxSynth.LevelUp()),
            death,
            Clip("numberLightUp", SfxSynth.NumberLightUp()));
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SfxSynth.SampleRate);

    private sealed record Clips(AudioClip BridgeTurn, AudioClip GemPickUp, AudioClip[] BridgeEnter, AudioClip LevelUp, AudioClip[] Death, AudioClip NumberLightUp);
}
