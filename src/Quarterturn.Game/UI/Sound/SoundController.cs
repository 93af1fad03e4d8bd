using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.UI.Sound;

/// <summary>
/// Plays the short sound effects and owns the two stored sound switches. The music switch is stored and
/// shown, but the game has no music to play.
/// </summary>
public class SoundController : Singleton<SoundController>
{
    public SoundRefs refs = null!;
    public bool musicState = true;
    public bool soundState = true;

    /// <summary>The music switch; writing stores both switches.</summary>
    public bool MusicState
    {
        get => musicState;
        set
        {
            musicState = value;
            SaveState();
        }
    }

    /// <summary>The sound-effects switch; writing stores both switches.</summary>
    public bool SoundState
    {
        get => soundState;
        set
        {
            soundState = value;
            SaveState();
        }
    }

    public void Initialize()
    {
        refs = GameRefs.Instance.soundRefs;
    }

    /// <summary>Reads both switches (on by default) and stores them, so both keys exist from the first start.</summary>
    public void LoadState()
    {
        soundState = DatabaseManager.GetBool(GameConstants.SoundState, true);
        musicState = DatabaseManager.GetBool(GameConstants.MusicState, true);
        SaveState();
    }

    public void SaveState()
    {
        DatabaseManager.SetBool(GameConstants.MusicState, musicState);
        DatabaseManager.SetBool(GameConstants.SoundState, soundState);
    }

    /// <summary>Inverts the sound-effects switch and stores it.</summary>
    public void SwitchSfxState()
    {
        soundState = !soundState;
        SaveState();
    }

    /// <summary>Plays one shot of <paramref name="type"/> at <paramref name="volume"/> while sound effects are on.</summary>
    public void PlaySfx(Sfx type, float volume)
    {
        if (!soundState)
        {
            return;
        }
        var clip = GetSfxAudioClip(type);
        if (clip is null)
        {
            return;
        }
        refs.sfxAudioSource.volume = volume;
        refs.sfxAudioSource.PlayOneShot(clip);
    }

    /// <summary>Plays bridge-entry note number <paramref name="index"/> while sound effects are on.</summary>
    public void PlayBridgeEnterSfx(int index, float volume)
    {
        if (!soundState)
        {
            return;
        }
        refs.bridgeSfxAudioSource.volume = volume;
        refs.bridgeSfxAudioSource.PlayOneShot(refs.bridgeEnter[index]);
    }

    private AudioClip? GetSfxAudioClip(Sfx type) => type switch
    {
        Sfx.GemCollect => refs.gemPickUp,
        Sfx.BridgeEnter => refs.bridgeTurn,
        Sfx.BridgeTurn => refs.bridgeTurn,
        Sfx.LevelUp => refs.levelUp,
        Sfx.Death => refs.death.Length == 0 ? null : refs.death[GameRandom.Range(0, refs.death.Length)],
        Sfx.NumberLightUp => refs.numberLightUp,
        _ => null,
    };
}
