using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.App;
using Quarterturn.Game.Content.Audio;
using Quarterturn.Game.Persistence;
using Quarterturn.Game.UI.Sound;

namespace Quarterturn.Game.Tests.UI.Sound;

public sealed class SoundTests : ScreensFixture
{
    private readonly RecordingAudio audio = new();

    private sealed class RecordingVibrator : IVibrator
    {
        public List<long> Calls { get; } = new();

        public bool HasVibrator => true;

        public void Vibrate(long milliseconds) => Calls.Add(milliseconds);
    }

    [Fact]
    public void A_first_start_stores_both_switches_on()
    {
        LoadGameToMenu();
        Assert.True(DatabaseManager.GetBool(GameConstants.SoundState, false));
        Assert.True(DatabaseManager.GetBool(GameConstants.MusicState, false));
    }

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
    public void Every_clip_is_short_and_starts_and_ends_in_silence()
    {
        LoadGameToMenu();
        var refs = GameRefs.Instance.soundRefs;
        AudioClip[] clips = [refs.bridgeTurn, refs.gemPickUp, refs.levelUp, refs.numberLightUp, .. refs.bridgeEnter, .. refs.death];
        Assert.Equal(SoundContent.BridgeEnterCount + SoundContent.DeathCount + 4, clips.Length);
        foreach (var clip in clips)
        {
            Assert.InRange(clip.length, 0.05f, 1f);
            Assert.InRange(Math.Abs(clip.samples[0]), 0f, 0.01f);
            Assert.InRange(Math.Abs(clip.samples[^1]), 0f, 0.01f);
            var peak = 0f;
            foreach (var sample in clip.samples)
            {
                peak = Math.Max(peak, Math.Abs(sample));
            }
            Assert.InRange(peak, 0.5f, 0.81f);
        }
    }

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
