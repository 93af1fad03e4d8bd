/*
 * Drives an AudioMixer with synthetic clips and judges the samples it renders, with no sound
 * device involved. Tone builds the clips, Render plays the part of the game loop by pulling the
 * mix in 1/60 s pieces, and Peak and LargestStep reduce the result to a loudness and a click
 * measure. Mixer state carries over from one Render call to the next, so the order of renders,
 * pauses and SetMusic calls within a test is its timeline. Time is counted in samples, so offsets
 * are seconds times Rate.
 */
using Quarterturn.Engine.Audio;

namespace Quarterturn.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = 44100;

    // A steady tone at full scale: loud enough that every gain shows in its peak.
    private static AudioClip Tone(string name, float seconds, float frequency, float peak = 1f, int rate = Rate)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = peak * MathF.Sin(2f * MathF.PI * frequency * i / rate);
        }
        return new AudioClip(name, samples, rate);
    }

    // Renders in pieces of a frame (1/60 s), saying frame() before each as the game does once a frame.
    private static float[] Render(AudioMixer mixer, float seconds, Action? frame = null)
    {
        // At 44100 Hz a piece is 735 samples; the Math.Min shortens the last one when the length
        // is no multiple of that. Leaving frame null renders without a word from the game, which
        // the stall test relies on.
        var output = new float[(int)(seconds * Rate)];
        for (var at = 0; at < output.Length; at += Rate / 60)
        {
            frame?.Invoke();
            mixer.Render(output.AsSpan(at, Math.Min(Rate / 60, output.Length - at)));
        }
        return output;
    }

    /// <summary>
    /// An empty span gives 0, the same as silence, so a slice checked for silence has to hold
    /// samples.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }
        return peak;
    }

    /// <summary>
    /// A click is a jump between neighbouring samples, so the bound a test sets must lie above the
    /// steepest step of its own tone, about 2π · frequency / Rate · peak. Joining several renders
    /// before the call also checks the seams between them.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> samples)
    {
        var step = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            step = Math.Max(step, Math.Abs(samples[i] - samples[i - 1]));
        }
        return step;
    }

    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(2, 0.7f)]
    [InlineData(8, 0.7f)]
    [InlineData(24, 0.9f)]
    [InlineData(40, 1f)]
    public void However_many_effects_overlap_the_mix_never_passes_its_ceiling(int shots, float peak)
    {
        var mixer = new AudioMixer(Rate);
        var clip = Tone("tone", 0.3f, 220f, peak);
        mixer.SetMusic(Tone("music", 1f, 110f, 0.5f), 1f);
        // The shots share one clip and start together, so their peaks line up: 8 shots at 0.7
        // would add up to 5.6 without a limit.
        for (var i = 0; i < shots; i++)
        {
            mixer.PlayOneShot(clip, 1f);
        }
        var output = Render(mixer, 0.4f);
        // The lower bound keeps the limiter from passing by turning the mix down too far: it must
        // still reach 95% of one shot's peak, or of the ceiling if that is lower.
        Assert.InRange(Peak(output), Math.Min(peak, AudioMixer.Ceiling) * 0.95f, AudioMixer.Ceiling);
        Assert.InRange(mixer.ActiveVoices, 0, AudioMixer.MaxVoices);
    }

    [Fact]
    public void A_single_effect_comes_out_at_its_own_peak_with_no_delay()
    {
        var mixer = new AudioMixer(Rate);
        // The gain may exceed 1: 0.5 · 1.4 gives the 0.7 expected below. At 1000 Hz a period is
        // 44.1 samples, so the first peak falls at sample 11.
        mixer.PlayOneShot(Tone("tone", 0.1f, 1000f, 0.5f), 1.4f);
        var output = Render(mixer, 0.2f);
        Assert.Equal(0.7f, Peak(output), 2);
        // The tone's first peak is a quarter period in: the shot starts with the next sample rendered.
        Assert.True(Math.Abs(output[11]) > 0.65f);
        Assert.Equal(0f, Peak(output.AsSpan((int)(0.11f * Rate))));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_clip_made_at_another_rate_plays_at_its_own_pitch_and_length()
    {
        var mixer = new AudioMixer(Rate);
        // Half a second at 22050 Hz is 11025 samples. Played sample for sample at 44100 Hz it
        // would end after 0.25 s and sound at 200 Hz, so the checks look for sound at 0.45 s and
        // silence from 0.51 s.
        mixer.PlayOneShot(Tone("slow", 0.5f, 100f, 0.5f, rate: 22050), 1f);
        var output = Render(mixer, 0.6f);
        Assert.True(Peak(output.AsSpan((int)(0.45f * Rate), 2000)) > 0.4f);
        Assert.Equal(0f, Peak(output.AsSpan((int)(0.51f * Rate))));
        // Upward zero crossings count periods: 100 Hz over 0.4 s gives 40, with one either way for
        // the edges.
        var crossings = 0;
        for (var i = 1; i < (int)(0.4f * Rate); i++)
        {
            crossings += output[i - 1] < 0f && output[i] >= 0f ? 1 : 0;
        }
        Assert.InRange(crossings, 39, 41);
    }

    [Fact]
    public void Music_fades_in_and_out_with_its_volume_without_a_click()
    {
        var mixer = new AudioMixer(Rate);
        var music = Tone("music", 2f, 440f, 0.5f);
        var rising = Render(mixer, 0.5f, () => mixer.SetMusic(music, 1f));
        // The first 441 samples are 10 ms, where the fade has barely begun; by 0.3 s the music
        // must be at its full 0.5.
        Assert.InRange(Peak(rising.AsSpan(0, 441)), 0f, 0.02f);
        Assert.Equal(0.5f, Peak(rising.AsSpan((int)(0.3f * Rate))), 2);

        var falling = Render(mixer, 0.5f, () => mixer.SetMusic(music, 0f));
        Assert.Equal(0f, Peak(falling.AsSpan((int)(AudioMixer.MusicFadeSeconds * Rate) + 1)));
        // A 440 Hz tone at 0.5 moves at most 0.032 a sample; a cut would jump by up to 0.5.
        Assert.InRange(LargestStep([.. rising, .. falling]), 0f, 0.035f);

        Assert.Equal(0f, Peak(Render(mixer, 0.3f, () => mixer.SetMusic(null, 1f))));
    }

    [Fact]
    public void Held_music_stands_still_and_goes_on_where_it_stood()
    {
        // A ramp as the music: where it plays from shows in the sample values.
        var ramp = new float[Rate * 4];
        // The ramp climbs 0.125 a second and lasts 4 s, longer than the music plays here, so a
        // sample value stands for one position only.
        for (var i = 0; i < ramp.Length; i++)
        {
            ramp[i] = 0.5f * i / ramp.Length;
        }
        var mixer = new AudioMixer(Rate);
        var track = new AudioClip("ramp", ramp, Rate);
        var before = Render(mixer, 1f, () => mixer.SetMusic(track, 1f));
        mixer.SetPaused(true);
        var held = Render(mixer, 1f, () => mixer.SetMusic(track, 1f));
        mixer.SetPaused(false);
        var after = Render(mixer, 0.5f, () => mixer.SetMusic(track, 1f));

        Assert.Equal(0f, Peak(held.AsSpan((int)(AudioMixer.MusicFadeSeconds * Rate) + 1)));
        // Resumed at about where it was held (plus the fade-out, minus nothing of the second held).
        var stood = before[^1];
        // Read 0.3 s after resuming, when the fade-in is over. Taking off the 0.0375 the ramp
        // climbs in that time leaves the value it resumed from, which may lie a little above the
        // last one before the hold because the music moves on during the fade-out.
        var goesOn = after[(int)(0.3f * Rate)] - 0.5f * (0.3f * Rate) / ramp.Length;
        Assert.InRange(goesOn, stood, stood + 0.5f * 0.3f);
    }

    [Fact]
    public void Music_is_held_when_the_game_says_nothing_for_a_while_and_comes_back_when_it_speaks()
    {
        var mixer = new AudioMixer(Rate);
        var music = Tone("music", 2f, 440f, 0.5f);
        Render(mixer, 0.2f, () => mixer.SetMusic(music, 1f));
        // No frame callback here, so SetMusic goes unsaid for the stall time, then the fade, then
        // 0.2 s of margin; only the last 2000 samples are checked.
        var silentGame = Render(mixer, AudioMixer.StallSeconds + AudioMixer.MusicFadeSeconds + 0.2f);
        Assert.Equal(0f, Peak(silentGame.AsSpan(silentGame.Length - 2000)));

        Assert.Equal(0.5f, Peak(Render(mixer, 0.4f, () => mixer.SetMusic(music, 1f)).AsSpan((int)(0.3f * Rate))), 2);
    }

    [Fact]
    public void Music_dips_under_an_effect_and_comes_back_after_it()
    {
        var mixer = new AudioMixer(Rate);
        var music = Tone("music", 3f, 220f, 0.4f);
        Render(mixer, 0.5f, () => mixer.SetMusic(music, 1f));
        // The effect is a click at the start, then silence: what sounds after it is the music alone.
        var effect = new float[Rate / 5];
        // The click is only 0.01, so that on top of the music's own step of about 0.013 it stays
        // below the 0.03 allowed at the end.
        effect[10] = 0.01f;
        mixer.PlayOneShot(new AudioClip("quiet", effect, Rate), 1f);
        var during = Render(mixer, 0.2f, () => mixer.SetMusic(music, 1f));
        var after = Render(mixer, 1.5f, () => mixer.SetMusic(music, 1f));
        // The effect lasts 0.2 s, silence included, and the dip holds for that length, not just
        // for its audible part. The first 0.1 s is left out as the way down.
        Assert.Equal(0.4f * AudioMixer.DuckLevel, Peak(during.AsSpan((int)(0.1f * Rate))), 2);
        Assert.Equal(0.4f, Peak(after.AsSpan(after.Length - Rate / 4)), 2);
        Assert.InRange(LargestStep([.. during, .. after]), 0f, 0.03f);
    }

    [Fact]
    public void Paused_effects_fade_out_in_a_moment_and_go_on_where_they_stood()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Tone("long", 1f, 300f, 0.5f);
        mixer.PlayOneShot(clip, 1f);
        Render(mixer, 0.3f);
        mixer.SetPaused(true);
        var held = Render(mixer, 2f);
        Assert.Equal(0f, Peak(held.AsSpan((int)(AudioMixer.HoldFadeSeconds * Rate) + 1)));
        // The held voice is silent but still counts as active, since it has the rest of its clip
        // to play.
        Assert.Equal(1, mixer.ActiveVoices);

        mixer.SetPaused(false);
        var after = Render(mixer, 1f);
        // 0.3 s played and a hold's fade: about 0.69 s of the clip is left.
        var ends = Array.FindLastIndex(after, sample => sample != 0f) / (float)Rate;
        // Above 0.7 s the clip would have gone back over something already played; below 0.67 s it
        // would have run on during the 2 s hold.
        Assert.InRange(ends, 0.67f, 0.7f);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_change_of_track_crossfades_and_the_track_before_goes_on_where_it_stood_when_it_comes_back()
    {
        var menu = Tone("menu", 5f, 220f, 0.4f);
        var play = Tone("play", 5f, 330f, 0.4f);
        var mixer = new AudioMixer(Rate);
        var first = Render(mixer, 1f, () => mixer.SetMusic(menu, 1f));
        var change = Render(mixer, 1f, () => mixer.SetMusic(play, 1f));
        var back = Render(mixer, 1f, () => mixer.SetMusic(menu, 1f));
        // A 330 Hz tone at 0.4 moves about 0.019 a sample, while a hard swap of two such tones
        // could jump by up to 0.8. Half a second after a change the peak must be that of one track
        // alone.
        Assert.InRange(LargestStep([.. first, .. change, .. back]), 0f, 0.03f);
        Assert.InRange(Peak(change.AsSpan(Rate / 2)), 0.39f, 0.41f);
        Assert.InRange(Peak(back.AsSpan(Rate / 2)), 0.39f, 0.41f);
    }
}
