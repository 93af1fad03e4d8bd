namespace Quarterturn.Game.Content.Audio;

/// <summary>
/// Makes the game's sound effects from code: sine voices with a few partials, soft attacks and releases
/// so that no clip starts or ends with a click. Every clip peaks at full scale; how loud each plays is set
/// where the clips are collected.
/// </summary>
public static class SfxSynth
{
    public const int SampleRate = 44100;

    /// <summary>A short wooden tick with a little air: a bridge turning.</summary>
    public static float[] BridgeTurn()
    {
        var buffer = Buffer(0.14f);
        var noise = new Random(7);
        var lowPassed = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var pitch = 540f - 1100f * t;
            var tone = MathF.Sin(Phase(pitch, t)) * MathF.Exp(-t * 20f);
            lowPassed += ((float)noise.NextDouble() * 2f - 1f - lowPassed) * 0.18f;
            var air = lowPassed * MathF.Exp(-t * 32f) * 0.6f;
            buffer[i] = (tone * 0.8f + air) * Envelope(t, buffer.Length, 0.002f, 0.02f);
        }
        return Normalise(buffer);
    }

    /// <summary>A bright two-note sparkle: a gem picked up.</summary>
    public static float[] GemPickUp()
    {
        var buffer = Buffer(0.26f);
        AddNote(buffer, 1318.5f, 0f, 0.12f, 0.6f);
        AddNote(buffer, 1760f, 0.07f, 0.19f, 0.7f);
        return Normalise(buffer);
    }

    /// <summary>A soft pluck of one note of a major pentatonic run: bridge number <paramref name="index"/> entered.</summary>
    public static float[] BridgeEnter(int index)
    {
        float[] scale = [523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f];
        var buffer = Buffer(0.16f);
        AddNote(buffer, scale[index % scale.Length], 0f, 0.16f, 0.8f, decay: 22f);
        return Normalise(buffer);
    }

    /// <summary>A rising arpeggio ending on a held chord: the level going up.</summary>
    public static float[] LevelUp()
    {
        var buffer = Buffer(0.8f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var n = 0; n < notes.Length; n++)
        {
            AddNote(buffer, notes[n], n * 0.09f, 0.8f - n * 0.09f, 0.55f, decay: 5f);
        }
        return Normalise(buffer);
    }

    /// <summary>A falling "bwoop" (an exponential sweep down to 30 % of its start pitch) with a soft thud; <paramref name="variant"/> shifts its pitch and length.</summary>
    public static float[] Death(int variant)
    {
        var length = 0.42f + 0.08f * variant;
        var buffer = Buffer(length);
        var start = 420f - 60f * variant;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var progress = t / length;
            var phase = 2f * MathF.PI * start * length * (MathF.Pow(0.3f, progress) - 1f) / MathF.Log(0.3f);
            var voice = MathF.Sin(phase) + 0.25f * MathF.Sin(phase * 2f) * (1f - progress);
            var thud = MathF.Sin(Phase(70f, t)) * MathF.Exp(-t * 14f) * 0.7f;
            buffer[i] = (voice * 0.6f * (1f - progress * 0.5f) + thud) * Envelope(t, buffer.Length, 0.004f, 0.08f);
        }
        return Normalise(buffer);
    }

    /// <summary>A warm bell: the level digits lighting up.</summary>
    public static float[] NumberLightUp()
    {
        var buffer = Buffer(0.7f);
        AddNote(buffer, 880f, 0f, 0.7f, 0.6f, decay: 6f);
        AddNote(buffer, 1318.5f, 0.0f, 0.5f, 0.25f, decay: 8f);
        AddNote(buffer, 2200f, 0.0f, 0.3f, 0.12f, decay: 12f);
        return Normalise(buffer);
    }

    /// <summary>A round little pop falling in pitch: a button pressed.</summary>
    public static float[] ButtonPress()
    {
        var buffer = Buffer(0.09f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            // 1300 Hz settling towards 650 Hz: the phase of 650 + 650·e^(−40t).
            var phase = 2f * MathF.PI * (650f * t + 650f * (1f - MathF.Exp(-t * 40f)) / 40f);
            var tone = MathF.Sin(phase) + 0.2f * MathF.Sin(phase * 2f);
            buffer[i] = tone * MathF.Exp(-t * 26f) * Envelope(t, buffer.Length, 0.002f, 0.02f);
        }
        return Normalise(buffer);
    }

    /// <summary>A soft rising two-note chime with a breath under it: a dialog coming up.</summary>
    public static float[] DialogOpen()
    {
        var buffer = Buffer(0.36f);
        AddNote(buffer, 587.33f, 0f, 0.3f, 0.6f, decay: 10f);
        AddNote(buffer, 880f, 0.06f, 0.3f, 0.7f, decay: 9f);
        var noise = new Random(5);
        var lowPassed = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            lowPassed += ((float)noise.NextDouble() * 2f - 1f - lowPassed) * 0.08f;
            var swell = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.16f));
            buffer[i] += lowPassed * swell * 0.5f * Envelope(t, buffer.Length, 0.01f, 0.05f);
        }
        return Normalise(buffer);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float Phase(float frequency, float t) => 2f * MathF.PI * frequency * t;

    /// <summary>Adds a bell-like note (fundamental plus two soft partials) with its own envelope.</summary>
    private static void AddNote(float[] buffer, float frequency, float start, float length, float gain, float decay = 14f)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(length * SampleRate), buffer.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var voice = MathF.Sin(Phase(frequency, t)) + 0.3f * MathF.Sin(Phase(frequency * 2f, t)) + 0.1f * MathF.Sin(Phase(frequency * 3f, t));
            buffer[first + i] += voice * gain * MathF.Exp(-t * decay) * Envelope(t, count, 0.004f, 0.03f);
        }
    }

    /// <summary>A raised-cosine attack and release around the clip, so it begins and ends at silence.</summary>
    private static float Envelope(float t, int samples, float attack, float release)
    {
        var length = samples / (float)SampleRate;
        var gain = 1f;
        if (t < attack)
        {
            gain *= 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
        }
        var left = length - t;
        if (left < release)
        {
            gain *= 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Max(0f, left) / release);
        }
        return gain;
    }

    private static float[] Normalise(float[] buffer)
    {
        const float peak = 1f;
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            max = Math.Max(max, Math.Abs(buffer[i]));
        }
        if (max > 0f)
        {
            var scale = peak / max;
            for (var i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= scale;
            }
        }
        return buffer;
    }
}
