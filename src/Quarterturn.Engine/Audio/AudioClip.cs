namespace Quarterturn.Engine.Audio;

/// <summary>A sound made by code: mono PCM samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    /// <summary>
    /// A clip called <paramref name="name"/> made of mono <paramref name="samples"/> in -1..1 at
    /// <paramref name="sampleRate"/> per second.
    /// </summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    /// <summary>The clip's name.</summary>
    public string name { get; }

    /// <summary>The mono samples, in -1..1.</summary>
    public float[] samples { get; }

    /// <summary>Samples per second.</summary>
    public int sampleRate { get; }

    /// <summary>Seconds of sound.</summary>
    public float length => samples.Length / (float)sampleRate;
}
