namespace Quarterturn.Game.Content.Audio;

/// <summary>
/// Makes the game's two music loops from code: a slow, airy one for the menu and a livelier one for play.
/// Each is a few bars of soft pad, bass and bell arpeggio written into a ring, so that notes still ringing at
/// the end of the loop carry on at its start and the loop has no seam.
/// </summary>
public static class MusicSynth
{
    /// <summary>Samples per second of the loops: soft music needs nothing above 11 kHz, and it halves the memory.</summary>
    public const int SampleRate = 22050;

    /// <summary>The loudest sample of either loop (about −8 dBFS): a bed under the effects.</summary>
    public const float Peak = 0.4f;

    // The menu: Cmaj7, Am7, Fmaj7, G6 at 80 beats a minute, a bar each.
    private static readonly int[][] MenuChords = [[48, 52, 55, 59], [45, 48, 52, 55], [41, 45, 48, 52], [43, 47, 50, 52]];

    // Play: Am, F, C, G twice at 116 beats a minute, the second time with a tune over it.
    private static readonly int[][] PlayChords = [[45, 48, 52], [41, 45, 48], [48, 52, 55], [43, 47, 50]];
    private static readonly int[] PlayTune = [76, 74, 72, 69, 72, 74, 76, 79, 77, 76, 74, 72, 74, 72, 69, 67];

    /// <summary>Four bars at 80 beats a minute: long pad chords, a bell arpeggio in eighths, the root on beats one and three.</summary>
    public static float[] Menu()
    {
        const float beat = 60f / 80f;
        var ring = Ring(MenuChords.Length * 4 * beat);
        for (var bar = 0; bar < MenuChords.Length; bar++)
        {
            var chord = MenuChords[bar];
            var barStart = bar * 4 * beat;
            foreach (var note in chord)
            {
                Pad(ring, barStart, 4 * beat, Frequency(note + 12), 0.07f);
            }
            Bass(ring, barStart, 2 * beat, Frequency(chord[0] - 12), 0.35f, decay: 1.6f);
            Bass(ring, barStart + 2 * beat, 2 * beat, Frequency(chord[0] - 12), 0.25f, decay: 1.6f);
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (var step = 0; step < order.Length; step++)
            {
                Bell(ring, barStart + step * beat / 2f, 1.4f, Frequency(chord[order[step]] + 24), step == 0 ? 0.16f : 0.11f, decay: 3f);
            }
        }
        return Normalise(ring);
    }

    /// <summary>Eight bars at 116 beats a minute: plucked bass in eighths, a quick arpeggio, a soft tick on the off-beats, a tune the second time round.</summary>
    public static float[] Play()
    {
        const float beat = 60f / 116f;
        const int bars = 8;
        var ring = Ring(bars * 4 * beat);
        var noise = new Random(11);
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = PlayChords[bar % PlayChords.Length];
            var barStart = bar * 4 * beat;
            foreach (var note in chord)
            {
                Pad(ring, barStart, 4 * beat, Frequency(note + 12), 0.04f);
            }
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var at = barStart + eighth * beat / 2f;
                var root = chord[0] - 12 + (eighth % 4 == 3 ? 7 : 0);
                Bass(ring, at, beat / 2f, Frequency(root), eighth % 2 == 0 ? 0.4f : 0.28f, decay: 7f);
                Bell(ring, at, 0.5f, Frequency(chord[(eighth * 2 + bar) % chord.Length] + 24), 0.07f, decay: 9f);
                if (eighth % 2 == 1)
                {
                    Tick(ring, at, 0.05f, noise);
                }
            }
            if (bar >= 4)
            {
                for (var quarter = 0; quarter < 4; quarter++)
                {
                    var note = PlayTune[(bar - 4) * 4 + quarter];
                    Bell(ring, barStart + quarter * beat, beat * 1.6f, Frequency(note), 0.12f, decay: 3.5f);
                }
            }
        }
        return Normalise(ring);
    }

    private static float[] Ring(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    private static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A slow-swelling pad note: two slightly detuned sines with a soft octave above.</summary>
    private static void Pad(float[] ring, float start, float length, float frequency, float gain)
    {
        var attack = MathF.Min(0.5f, length * 0.3f);
        var release = 0.8f;
        Write(ring, start, length + release, (t, _) =>
        {
            var swell = t < attack ? t / attack : t < length ? 1f : 1f - (t - length) / release;
            var tone = MathF.Sin(Phase(frequency, t)) + MathF.Sin(Phase(frequency * 1.004f, t)) + 0.25f * MathF.Sin(Phase(frequency * 2f, t));
            return tone * 0.4f * gain * Smooth(swell);
        });
    }

    /// <summary>A round bass pluck: a sine with a little of its second partial, fading from its first moment.</summary>
    private static void Bass(float[] ring, float start, float length, float frequency, float gain, float decay)
    {
        Write(ring, start, length, (t, left) =>
        {
            var tone = MathF.Sin(Phase(frequency, t)) + 0.3f * MathF.Sin(Phase(frequency * 2f, t));
            return tone * gain * MathF.Exp(-t * decay) * Edge(t, left, 0.004f, 0.03f);
        });
    }

    /// <summary>A small bell: fundamental with two soft partials and an exponential fade.</summary>
    private static void Bell(float[] ring, float start, float length, float frequency, float gain, float decay)
    {
        Write(ring, start, length, (t, left) =>
        {
            var tone = MathF.Sin(Phase(frequency, t)) + 0.25f * MathF.Sin(Phase(frequency * 2f, t)) + 0.08f * MathF.Sin(Phase(frequency * 3f, t));
            return tone * gain * MathF.Exp(-t * decay) * Edge(t, left, 0.003f, 0.05f);
        });
    }

    /// <summary>A soft high tick of shaped noise, a hat played with a brush.</summary>
    private static void Tick(float[] ring, float start, float gain, Random noise)
    {
        var previous = 0f;
        Write(ring, start, 0.06f, (t, left) =>
        {
            var white = (float)noise.NextDouble() * 2f - 1f;
            // The difference of two samples leaves the highs.
            var high = white - previous;
            previous = white;
            return high * gain * MathF.Exp(-t * 60f) * Edge(t, left, 0.001f, 0.01f);
        });
    }

    /// <summary>Adds a voice into the ring from <paramref name="start"/> for <paramref name="length"/> seconds, wrapping round its end.</summary>
    private static void Write(float[] ring, float start, float length, Func<float, float, float> voice)
    {
        var first = (int)MathF.Round(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            ring[(first + i) % ring.Length] += voice(t, length - t);
        }
    }

    private static float Phase(float frequency, float t) => 2f * MathF.PI * frequency * t;

    private static float Smooth(float x) => x <= 0f ? 0f : x >= 1f ? 1f : x * x * (3f - 2f * x);

    /// <summary>Raised-cosine edges so that a note starts and ends at silence.</summary>
    private static float Edge(float t, float left, float attack, float release)
    {
        var gain = 1f;
        if (t < attack)
        {
            gain *= 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
        }
        if (left < release)
        {
            gain *= 0.5f - 0.5f * MathF.Cos(MathF.PI * MathF.Max(0f, left) / release);
        }
        return gain;
    }

    private static float[] Normalise(float[] ring)
    {
        var max = 0f;
        foreach (var sample in ring)
        {
            max = MathF.Max(max, MathF.Abs(sample));
        }
        if (max > 0f)
        {
            var scale = Peak / max;
            for (var i = 0; i < ring.Length; i++)
            {
                ring[i] *= scale;
            }
        }
        return ring;
    }
}
