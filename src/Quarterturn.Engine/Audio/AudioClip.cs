namespace Quarterturn.Engine.Audio;

/// <summary>A sound made by code: mono PCM samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }

    public float[] samples { get; }

    public int sampleRate { get; }

    public float length => samples.Length / (float)sampleRate;
}
