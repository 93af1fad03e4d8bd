namespace Quarterturn.Engine.Audio;

/// <summary>
/// The game's sound, mixed in code into one mono signal: one-shot voices for the effects and a looping music
/// bed under them. Music fades between tracks and volumes (never a click), dips while effects sound, stands
/// still while held and goes on where it stood; the sum is limited so that it never clips however many effects
/// overlap. Commands come from the game's thread; <see cref="Render"/> runs on the sound device's thread.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Effects that can sound at once; a shot beyond them takes the voice started longest ago.</summary>
    public const int MaxVoices = 24;

    /// <summary>The loudest sample the mix ever gives (−1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Seconds the music takes to fade fully in or out (a switch, a change of track, a hold).</summary>
    public const float MusicFadeSeconds = 0.25f;

    /// <summary>Seconds the effects take to fade out when the sound is held, and in again when it goes on.</summary>
    public const float HoldFadeSeconds = 0.01f;

    /// <summary>What the music is multiplied by while effects sound (about −7 dB).</summary>
    public const float DuckLevel = 0.45f;

    /// <summary>Seconds the music takes to dip under a new effect, and to come back after the last one.</summary>
    public const float DuckAttackSeconds = 0.02f, DuckReleaseSeconds = 0.35f;

    /// <summary>Seconds the limiter takes to give back most of the gain it took.</summary>
    public const float LimiterReleaseSeconds = 0.15f;

    /// <summary>
    /// Seconds without a word from the game after which the music is held: the game's frame is stuck (a
    /// window minimised by a driver that stops it, a long hitch), so the music waits for it.
    /// </summary>
    public const float StallSeconds = 0.3f;

    private const int Chunk = 512;

    private readonly Lock gate = new();
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly MusicChannel[] channels = [new(), new()];
    private readonly float[] effects = new float[Chunk];
    private readonly float[] hold = new float[Chunk];
    private readonly float[] ducks = new float[Chunk];
    private readonly float musicStep, holdStep, duckAttack, duckRelease, limiterRelease;
    private readonly long stallSamples;

    private int current = -1;
    private float musicVolume;
    private bool paused;
    private bool musicAsked;
    private long sinceHeard;
    private long shots;
    private float holdGain = 1f;
    private float duck = 1f;
    private float limiter = 1f;

    /// <summary>A mixer giving <paramref name="sampleRate"/> samples per second.</summary>
    public AudioMixer(int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        musicStep = 1f / (MusicFadeSeconds * sampleRate);
        holdStep = 1f / (HoldFadeSeconds * sampleRate);
        duckAttack = 1f - MathF.Exp(-1f / (DuckAttackSeconds * sampleRate));
        duckRelease = 1f - MathF.Exp(-1f / (DuckReleaseSeconds * sampleRate));
        limiterRelease = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * sampleRate));
        stallSamples = (long)(StallSeconds * sampleRate);
    }

    /// <summary>Samples per second of the mix.</summary>
    public int SampleRate { get; }

    /// <summary>Starts <paramref name="clip"/> once at <paramref name="gain"/> (1 = the clip as made), over whatever sounds.</summary>
    public void PlayOneShot(AudioClip clip, float gain)
    {
        if (clip.samples.Length == 0 || !(gain > 0f))
        {
            return;
        }
        lock (gate)
        {
            var chosen = 0;
            for (var i = 0; i < voices.Length; i++)
            {
                if (voices[i].clip is null)
                {
                    chosen = i;
                    break;
                }
                if (voices[i].started < voices[chosen].started)
                {
                    chosen = i;
                }
            }
            voices[chosen] = new Voice
            {
                clip = clip,
                step = clip.sampleRate / (double)SampleRate,
                gain = gain,
                started = ++shots,
            };
        }
    }

    /// <summary>
    /// Loops <paramref name="track"/> as the music at <paramref name="volume"/> (0 silences it; null plays none).
    /// A new track fades in from where it last stood while the one before fades out. The game says this every
    /// frame: the mixer holds the music when it has heard nothing for <see cref="StallSeconds"/>.
    /// </summary>
    public void SetMusic(AudioClip? track, float volume)
    {
        lock (gate)
        {
            musicAsked = true;
            sinceHeard = 0;
            musicVolume = Math.Clamp(volume, 0f, 1f);
            if (track is null || track.samples.Length == 0)
            {
                current = -1;
                return;
            }
            if (current >= 0 && ReferenceEquals(channels[current].clip, track))
            {
                return;
            }
            var found = ReferenceEquals(channels[0].clip, track) ? 0 : ReferenceEquals(channels[1].clip, track) ? 1 : -1;
            if (found < 0)
            {
                // The channel not playing now (or the quieter one) takes the new track from its start.
                found = current < 0 ? (channels[0].gain <= channels[1].gain ? 0 : 1) : 1 - current;
                channels[found].clip = track;
                channels[found].position = 0;
                channels[found].step = track.sampleRate / (double)SampleRate;
            }
            current = found;
        }
    }

    /// <summary>Holds every sound (true) where it stands, fading it out in a moment, or lets it go on (false).</summary>
    public void SetPaused(bool value)
    {
        lock (gate)
        {
            paused = value;
        }
    }

    /// <summary>Effects sounding now (held ones included).</summary>
    public int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                var count = 0;
                foreach (var voice in voices)
                {
                    count += voice.clip is null ? 0 : 1;
                }
                return count;
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix, each within ±<see cref="Ceiling"/>.</summary>
    public void Render(Span<float> output)
    {
        lock (gate)
        {
            while (output.Length > 0)
            {
                var count = Math.Min(Chunk, output.Length);
                RenderChunk(output[..count]);
                output = output[count..];
            }
        }
    }

    private void RenderChunk(Span<float> output)
    {
        var count = output.Length;
        var held = paused;
        var holdTarget = held ? 0f : 1f;
        for (var i = 0; i < count; i++)
        {
            holdGain = MoveTowards(holdGain, holdTarget, holdStep);
            hold[i] = holdGain;
        }
        var sounding = MixVoices(count);
        if (musicAsked)
        {
            sinceHeard += count;
        }
        var stalled = sinceHeard > stallSamples;
        var duckTarget = sounding ? DuckLevel : 1f;
        for (var i = 0; i < count; i++)
        {
            duck += (duckTarget - duck) * (duckTarget < duck ? duckAttack : duckRelease);
            ducks[i] = duck;
            output[i] = 0f;
        }
        for (var c = 0; c < channels.Length; c++)
        {
            var target = c == current && !held && !stalled ? musicVolume : 0f;
            channels[c].Mix(output, target, musicStep);
        }
        for (var i = 0; i < count; i++)
        {
            // Music under the effects, then a limiter that takes gain at once and gives it back slowly.
            var mixed = output[i] * ducks[i] + effects[i];
            var level = MathF.Abs(mixed) * limiter;
            if (level > Ceiling)
            {
                limiter = Ceiling / MathF.Abs(mixed);
            }
            output[i] = Math.Clamp(mixed * limiter, -Ceiling, Ceiling);
            limiter += (1f - limiter) * limiterRelease;
        }
    }

    // Sums the effects into the scratch buffer; true when any effect sounds.
    private bool MixVoices(int count)
    {
        Array.Clear(effects, 0, count);
        var sounding = false;
        for (var v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (voice.clip is null)
            {
                continue;
            }
            sounding = true;
            var samples = voice.clip.samples;
            var last = samples.Length - 1;
            for (var i = 0; i < count; i++)
            {
                if (hold[i] <= 0f)
                {
                    continue;
                }
                var at = (int)voice.position;
                if (at >= last)
                {
                    voice.clip = null;
                    break;
                }
                var fraction = (float)(voice.position - at);
                var sample = samples[at] + (samples[at + 1] - samples[at]) * fraction;
                effects[i] += sample * voice.gain * hold[i];
                voice.position += voice.step;
            }
        }
        return sounding;
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    private struct Voice
    {
        public AudioClip? clip;
        public double position;
        public double step;
        public float gain;
        public long started;
    }

    // One looping track and how loud it is now; it moves on only while it can be heard.
    private sealed class MusicChannel
    {
        public AudioClip? clip;
        public double position;
        public double step;
        public float gain;

        public void Mix(Span<float> output, float target, float fadeStep)
        {
            if (clip is null || (gain <= 0f && target <= 0f))
            {
                return;
            }
            var samples = clip.samples;
            var length = samples.Length;
            for (var i = 0; i < output.Length; i++)
            {
                gain = MoveTowards(gain, target, fadeStep);
                if (gain <= 0f)
                {
                    break;
                }
                var at = (int)position;
                var next = at + 1 == length ? 0 : at + 1;
                var fraction = (float)(position - at);
                output[i] += (samples[at] + (samples[next] - samples[at]) * fraction) * gain;
                position += step;
                if (position >= length)
                {
                    position -= length;
                }
            }
        }
    }
}
