using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Scenes;
using Quarterturn.Game.UI.Sound;

namespace Quarterturn.Game.Content.Audio;

/// <summary>
/// The sound holder of the game scene: every clip (made once per run), the two music loops (made on a worker) and the two sources
/// the effects play on. Each effect is made as loud as the volume the game plays it at asks, so that every one
/// peaks at <see cref="EffectPeak"/> at full volume whichever volume its event uses.
/// </summary>
public static class SoundContent
{
    /// <summary>Bridge-entry notes.</summary>
    public const int BridgeEnterCount = 6;

    /// <summary>Death sound variants.</summary>
    public const int DeathCount = 3;

    /// <summary>Where every effect peaks at full volume, as it leaves the game (−3 dBFS).</summary>
    public const float EffectPeak = 0.708f;

    /// <summary>
    /// The mixer level of both effect sources: the game plays its effects at 0.1 to 0.2 of a source's volume,
    /// and this lifts the quietest of them (0.1) to <see cref="EffectPeak"/> with a clip a little under full scale.
    /// </summary>
    public const float EffectsGain = 8f;

    /// <summary>The volume each effect is played at by the game.</summary>
    public const float BridgeTurnVolume = 0.2f, GemVolume = 0.2f, LevelUpVolume = 0.1f, DeathVolume = 0.2f,
        NumberLightUpVolume = 0.15f, BridgeEnterVolume = 0.2f;

    private static readonly Lazy<Clips> Made = new(MakeClips);
    private static readonly Lazy<Task<(AudioClip Menu, AudioClip Play)>> MusicMaking = new(() => Task.Run(MakeMusic));

    /// <summary>The two music loops, made on a worker from the first time they are asked for (once per run).</summary>
    public static Task<(AudioClip Menu, AudioClip Play)> Music => MusicMaking.Value;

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
        refs.buttonPress = clips.ButtonPress;
        refs.dialogOpen = clips.DialogOpen;
        var arrival = obj.AddComponent<MusicArrival>();
        arrival.refs = refs;
        arrival.TakeIfMade();
        refs.sfxAudioSource = obj.AddComponent<AudioSource>();
        refs.sfxAudioSource.gain = EffectsGain;
        refs.bridgeSfxAudioSource = obj.AddComponent<AudioSource>();
        refs.bridgeSfxAudioSource.gain = EffectsGain;
        return refs;
    }

    private static Clips MakeClips()
    {
        var bridgeEnter = new AudioClip[BridgeEnterCount];
        for (var i = 0; i < bridgeEnter.Length; i++)
        {
            bridgeEnter[i] = Effect("bridgeEnter" + i, SfxSynth.BridgeEnter(i), BridgeEnterVolume);
        }
        var death = new AudioClip[DeathCount];
        for (var i = 0; i < death.Length; i++)
        {
            death[i] = Effect("death" + i, SfxSynth.Death(i), DeathVolume);
        }
        return new Clips(
            Effect("bridgeTurn", SfxSynth.BridgeTurn(), BridgeTurnVolume),
            Effect("gemPickUp", SfxSynth.GemPickUp(), GemVolume),
            bridgeEnter,
            Effect("levelUp", SfxSynth.LevelUp(), LevelUpVolume),
            death,
            Effect("numberLightUp", SfxSynth.NumberLightUp(), NumberLightUpVolume),
            Effect("buttonPress", SfxSynth.ButtonPress(), SoundController.InterfaceVolume),
            Effect("dialogOpen", SfxSynth.DialogOpen(), SoundController.InterfaceVolume));
    }

    private static (AudioClip Menu, AudioClip Play) MakeMusic() =>
        (new AudioClip("menuMusic", MusicSynth.Menu(), MusicSynth.SampleRate), new AudioClip("playMusic", MusicSynth.Play(), MusicSynth.SampleRate));

    // A clip made at full scale, brought down so that at playedAt through a source it peaks at EffectPeak.
    private static AudioClip Effect(string name, float[] samples, float playedAt)
    {
        var scale = EffectPeak / (playedAt * EffectsGain);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
        return new AudioClip(name, samples, SfxSynth.SampleRate);
    }

    private sealed record Clips(
        AudioClip BridgeTurn, AudioClip GemPickUp, AudioClip[] BridgeEnter, AudioClip LevelUp, AudioClip[] Death,
        AudioClip NumberLightUp, AudioClip ButtonPress, AudioClip DialogOpen);
}
