using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Game.UI.Sound;

/// <summary>
/// Plays the short sound effects and the music, and owns the two stored sound switches: the menu has its loop,
/// a level under way another, and the music switch fades it in and out at once.
/// </summary>
public class SoundController : Singleton<SoundController>
{
    /// <summary>The volume buttons and dialogs play at, as loud as a tap's turn.</summary>
    public const float InterfaceVolume = 0.2f;

    public SoundRefs refs = null!;
    public bool musicState = true;
    public bool soundState = true;

    /// <summary>Loops the music; its volume is the music's own, under the switch.</summary>
    public readonly MusicPlayer musicPlayer = new();

    private GameController? game;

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
        game = GameController.Instance;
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

    /// <summary>
    /// Plays bridge-entry note number <paramref name="index"/> while sound effects are on; a run longer than the
    /// notes stays on the highest one.
    /// </summary>
    public void PlayBridgeEnterSfx(int index, float volume)
    {
        if (!soundState || refs.bridgeEnter.Length == 0)
        {
            return;
        }
        refs.bridgeSfxAudioSource.volume = volume;
        refs.bridgeSfxAudioSource.PlayOneShot(refs.bridgeEnter[Math.Clamp(index, 0, refs.bridgeEnter.Length - 1)]);
    }

    /// <summary>The click of a pressed button, while sound effects are on.</summary>
    public void PlayButtonSfx() => PlayInterface(refs?.buttonPress);

    /// <summary>The chime of a dialog coming up, while sound effects are on.</summary>
    public void PlayDialogSfx() => PlayInterface(refs?.dialogOpen);

    /// <summary>The menu's loop until a game starts, the level's loop from then until the menu is back.</summary>
    protected override void Update()
    {
        if (game is null || refs is null)
        {
            return;
        }
        var track = game.IsGameStarted ? refs.playMusic : refs.menuMusic;
        musicPlayer.Follow(musicState, track, held: !Application.isFocused);
    }

    protected override void OnDestroy()
    {
        musicPlayer.Stop();
        base.OnDestroy();
    }

    private void PlayInterface(AudioClip? clip)
    {
        if (soundState && clip is not null)
        {
            refs.sfxAudioSource.volume = InterfaceVolume;
            refs.sfxAudioSource.PlayOneShot(clip);
        }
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
