/*
 * Checks what reaches the audio output and the vibrator when the game plays effects, music and
 * vibrations. Apart from the vibration test, the tests load the game to its menu first. Those that
 * listen put the recorder in AudioOutput.Current and read back the played shots, or the music's
 * clip and volume. The effect tests do so after loading, so earlier sounds don't count, and the
 * music tests do so before. The music loops come from a worker, so the music tests call
 * WaitForTheMusic before reading the output. The loudness test plays nothing and measures the
 * clips' samples.
 */
using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.Audio;
using Quarterturn.Game.Gameplay;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.MainMenu;
using Quarterturn.Game.UI.Sound;
using Quarterturn.Game.UI.ViewStack;

namespace Quarterturn.Game.Tests.UI.Sound;

public sealed class SoundTests : ScreensFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the recording starts empty
    /// every time.
    /// </summary>
    private readonly RecordingAudio audio = new();

    /// <summary>
    /// Keeps the lengths in the order they arrive, so a test can also see that a call did not get
    /// through.
    /// </summary>
    private sealed class RecordingVibrator : IVibrator
    {
        public List<long> Calls { get; } = new();

        public bool HasVibrator => true;

        public void Vibrate(long milliseconds) => Calls.Add(milliseconds);
    }

    /// <summary>
    /// The fallback given is false, so these pass only if loading stored true for both switches.
    /// </summary>
    [Fact]
    public void A_first_start_stores_both_switches_on()
    {
        LoadGameToMenu();
        Assert.True(DatabaseManager.GetBool(GameConstants.SoundState, false));
        Assert.True(DatabaseManager.GetBool(GameConstants.MusicState, false));
    }

    /// <summary>
    /// The volume passed in is scaled by EffectsGain on its way out. BridgeEnter expects the
    /// bridgeTurn clip here, because PlaySfx is called directly; the climbing bridgeEnter notes
    /// come through HandleBridgeEnterSound, tested further down.
    /// </summary>
    [Theory]
    [InlineData(Sfx.GemCollect, 0.2f, "gemPickUp")]
    [InlineData(Sfx.BridgeEnter, 0.2f, "bridgeTurn")]
    [InlineData(Sfx.BridgeTurn, 0.2f, "bridgeTurn")]
    [InlineData(Sfx.LevelUp, 0.1f, "levelUp")]
    [InlineData(Sfx.Death, 0.2f, "death")]
    [InlineData(Sfx.NumberLightUp, 0.15f, "numberLightUp")]
    public void Effects_play_their_clip_at_their_volume_only_while_sound_is_on(Sfx type, float volume, string clip)
    {
        LoadGameToMenu();
        AudioOutput.Current = audio;
        var sound = SoundController.Instance;
        // Sound is on after a first start, so this switch turns it off and the next one turns it
        // on again. The same call must leave no shot the first time and exactly one the second.
        sound.SwitchSfxState();
        sound.PlaySfx(type, volume);
        Assert.Empty(audio.Played);

        sound.SwitchSfxState();
        sound.PlaySfx(type, volume);
        var played = Assert.Single(audio.Played);
        Assert.StartsWith(clip, played.Clip.name);
        Assert.Equal(volume * SoundContent.EffectsGain, played.Volume, 4);
    }

    [Fact]
    public void Every_effect_is_short_starts_and_ends_in_silence_and_peaks_near_minus_3_dBFS_at_the_volume_it_is_played_at()
    {
        LoadGameToMenu();
        var refs = GameRefs.Instance.soundRefs;
        var effects = new List<(AudioClip Clip, float PlayedAt)>
        {
            (refs.bridgeTurn, SoundContent.BridgeTurnVolume),
            (refs.gemPickUp, SoundContent.GemVolume),
            (refs.levelUp, SoundContent.LevelUpVolume),
            (refs.numberLightUp, SoundContent.NumberLightUpVolume),
            (refs.buttonPress, SoundController.InterfaceVolume),
            (refs.dialogOpen, SoundController.InterfaceVolume),
        };
        // Bridge entries and deaths have several clips each, and all clips of a group share one
        // volume.
        effects.AddRange(Array.ConvertAll(refs.bridgeEnter, clip => (clip, SoundContent.BridgeEnterVolume)));
        effects.AddRange(Array.ConvertAll(refs.death, clip => (clip, SoundContent.DeathVolume)));
        // The 6 are the single clips listed above. A clip added to the list needs this number
        // raised too.
        Assert.Equal(SoundContent.BridgeEnterCount + SoundContent.DeathCount + 6, effects.Count);
        var loudness = new List<(string Name, double Db)>();
        foreach (var (clip, playedAt) in effects)
        {
            Assert.InRange(clip.length, 0.05f, 1f);
            // A clip that starts or stops away from zero is heard as a click, so both end samples
            // must lie within 0.01 of silence.
            Assert.InRange(Math.Abs(clip.samples[0]), 0f, 0.01f);
            Assert.InRange(Math.Abs(clip.samples[^1]), 0f, 0.01f);
            var peak = 0f;
            foreach (var sample in clip.samples)
            {
                peak = Math.Max(peak, Math.Abs(sample));
            }
            // Samples must stay within full scale. As the peak is at most 1 and the product below
            // must reach 0.69, the played volume times EffectsGain must itself be at least 0.69.
            Assert.InRange(peak, 0f, 1f);
            // What leaves the game at full volume: −3 dBFS is 0.708.
            Assert.InRange(peak * playedAt * SoundContent.EffectsGain, 0.69f, 0.72f);
            // Equal peaks don't mean equal loudness, as a short spike and a held tone can peak
            // alike. So the loudest stretch of each clip is measured as well, at the volume it is
            // played at.
            loudness.Add((clip.name, LoudestTenthOfASecond(clip.samples, clip.sampleRate, playedAt * SoundContent.EffectsGain)));
        }
        var quietest = loudness.MinBy(entry => entry.Db);
        var loudest = loudness.MaxBy(entry => entry.Db);
        // 4 dB is a ratio of about 1.58 between the loudest and the quietest RMS level. The
        // message lists every clip, so a failure shows which one to adjust.
        Assert.True(loudest.Db - quietest.Db <= 4.0, $"{loudest.Name} {loudest.Db:0.0} dB against {quietest.Name} {quietest.Db:0.0} dB: " + string.Join(", ", loudness));
    }

    [Fact]
    public void The_menu_has_its_loop_a_level_another_and_the_switch_and_the_background_silence_it_at_once()
    {
        AudioOutput.Current = audio;
        LoadGameToMenu();
        WaitForTheMusic();
        var refs = GameRefs.Instance.soundRefs;
        Assert.NotNull(refs.menuMusic);
        Assert.Equal((refs.menuMusic, 1f), audio.Music);
        // Without this, the check after the click on play could pass with the loop never having
        // changed.
        Assert.NotSame(refs.menuMusic, refs.playMusic);

        Click(RefsOf<MainMenuRefs>(Views.MainMenu).playText);
        Assert.Equal((refs.playMusic, 1f), audio.Music);

        // Off: the same loop, silent from the next frame on, so that on again goes on where it stood.
        SoundController.Instance.MusicState = false;
        host.Step(1);
        Assert.Equal((refs.playMusic, 0f), audio.Music);
        SoundController.Instance.MusicState = true;
        host.Step(1);
        Assert.Equal((refs.playMusic, 1f), audio.Music);

        // The pause leaves the music switch on, so the volume must come back to 1 by itself when
        // the application resumes.
        EngineLoop.SendApplicationPause(true);
        host.Step(1);
        Assert.Equal(0f, audio.Music.Volume);
        EngineLoop.SendApplicationPause(false);
        host.Step(1);
        Assert.Equal(1f, audio.Music.Volume);

        // The music's own volume, for the settings to set.
        SoundController.Instance.musicPlayer.volume = 0.4f;
        host.Step(1);
        Assert.Equal(0.4f, audio.Music.Volume);
    }

    [Fact]
    public void The_settings_music_switch_silences_the_menu_loop_from_the_next_frame_and_is_stored()
    {
        AudioOutput.Current = audio;
        LoadGameToMenu();
        WaitForTheMusic();
        Click(Find(Views.MainMenu, "SettingsButton"));
        // Gives the settings screen time to open before its switch is looked up and clicked.
        host.RunSeconds(0.5f);
        Click(Find(Views.Settings, "MusicSwitch"));
        Assert.Equal((GameRefs.Instance.soundRefs.menuMusic, 0f), audio.Music);
        // The fallback is true here, so false can only come from a stored value.
        Assert.False(DatabaseManager.GetBool(GameConstants.MusicState, true));
    }

    /// <summary>
    /// With six notes the loop makes 8 entries: 0 to 5 climb, and the last two stay on 5. After the
    /// pause the ninth entry starts again at 0.
    /// </summary>
    [Fact]
    public void Bridge_entries_close_together_climb_a_run_of_notes_that_stays_on_the_top_one_and_a_pause_starts_it_again()
    {
        LoadGameToMenu();
        AudioOutput.Current = audio;
        var gamePlay = GamePlayController.Instance;
        for (var i = 0; i < SoundContent.BridgeEnterCount + 2; i++)
        {
            gamePlay.HandleBridgeEnterSound();
            host.Step(1);
        }
        // The run starts again once bridgeEnterCRDelay has passed without an entry; the extra 0.1
        // s puts the next entry clearly beyond it.
        host.RunSeconds(gamePlay.bridgeEnterCRDelay + 0.1f);
        gamePlay.HandleBridgeEnterSound();
        var names = audio.Played.ConvertAll(shot => shot.Clip.name);
        Assert.Equal(["bridgeEnter0", "bridgeEnter1", "bridgeEnter2", "bridgeEnter3", "bridgeEnter4", "bridgeEnter5", "bridgeEnter5", "bridgeEnter5", "bridgeEnter0"], names);
        Assert.All(audio.Played, shot => Assert.Equal(SoundContent.BridgeEnterVolume * SoundContent.EffectsGain, shot.Volume, 4));
    }

    [Fact]
    public void A_pressed_button_clicks_and_a_dialog_chimes_while_sound_is_on_and_neither_does_while_it_is_off()
    {
        LoadGameToMenu();
        AudioOutput.Current = audio;
        Click(Find(Views.MainMenu, "SettingsButton"));
        Assert.Equal(["buttonPress"], audio.Played.ConvertAll(shot => shot.Clip.name));

        // Drops the click just checked, so that the next list holds only what the two back events
        // cause.
        audio.Played.Clear();
        EventManager.DoFireBackButtonEvent();
        host.Step(2);
        EventManager.DoFireBackButtonEvent();
        host.Step(2);
        // Back closes the settings screen (no chime for a screen), back on the menu asks whether to quit.
        Assert.Equal(["dialogOpen"], audio.Played.ConvertAll(shot => shot.Clip.name));

        // The HUD's pause button in play: the press pauses first, so no click is left held through the pause.
        EventManager.DoFireCloseViewEvent();
        GameController.Instance.StartGame();
        host.Step(2);
        audio.Played.Clear();
        Click(GameRefs.Instance.gamePlayRefs.pauseButton);
        Assert.True(GamePlayController.Instance.IsPaused);
        Assert.DoesNotContain("buttonPress", audio.Played.ConvertAll(shot => shot.Clip.name));

        // Sound goes off after the list is cleared and before the back event, so neither the view
        // change nor the two direct calls may add a shot.
        audio.Played.Clear();
        SoundController.Instance.SoundState = false;
        EventManager.DoFireBackButtonEvent();
        host.Step(2);
        SoundController.Instance.PlayButtonSfx();
        SoundController.Instance.PlayDialogSfx();
        Assert.Empty(audio.Played);
    }

    // The loops are made on a worker; the frame after they are, the music plays.
    private void WaitForTheMusic()
    {
        // Wait returns false when the time runs out, so a stuck worker fails here and not in a
        // later check of the music.
        Assert.True(SoundContent.Music.Wait(TimeSpan.FromSeconds(30)));
        host.Step(2);
    }

    // The loudest 100 ms of a clip (all of a shorter one) as played at gain, in dB of full scale (RMS).
    private static double LoudestTenthOfASecond(float[] samples, int rate, float gain)
    {
        // A tenth of a second is rate / 10 samples, for example 4410 at 44100 Hz. A shorter clip
        // gets one window of its full length.
        var window = Math.Min(rate / 10, samples.Length);
        var loudest = 0.0;
        // Windows overlap by three quarters, so a loud stretch is not split between two of them:
        // at 4410 samples each starts 1102 after the last. The window must hold at least 4 samples
        // for the start to move on.
        for (var start = 0; start + window <= samples.Length; start += window / 4)
        {
            var sum = 0.0;
            for (var i = start; i < start + window; i++)
            {
                sum += samples[i] * gain * (double)(samples[i] * gain);
            }
            loudest = Math.Max(loudest, Math.Sqrt(sum / window));
        }
        // An RMS of 1 gives 0 dB and 0.1 gives −20 dB. Pure silence would give negative infinity.
        return 20 * Math.Log10(loudest);
    }

    /// <summary>
    /// Only the call with a length arrives as a vibration; the call without one and the cancel add
    /// nothing to the list. HasVibrator answers with the recorder's own value.
    /// </summary>
    [Fact]
    public void Vibration_reaches_the_platform_vibrator_with_its_length()
    {
        var vibrator = new RecordingVibrator();
        PlatformServices.Vibrator = vibrator;
        Vibration.Vibrate(22);
        Vibration.Vibrate();
        Vibration.Cancel();
        Assert.Equal([22L], vibrator.Calls);
        Assert.True(Vibration.HasVibrator());
    }
}
