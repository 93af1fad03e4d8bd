using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Audio;

/// <summary>
/// Plays the game's sound through raylib's audio device: one stream that the device asks for samples, filled
/// by the game's own mixer (effects, music, ducking, the limiter). The mix is mono and goes out as the same
/// signal on both channels: a mono stream would be spread to stereo 3 dB quieter. Without an audio device the
/// output logs one line and stays silent.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Samples per second of the stream.</summary>
    public const int SampleRate = 44100;

    // The mixer the device's thread fills the stream from (one device, one stream per process).
    private static AudioMixer? playing;

    private readonly AudioMixer mixer = new(SampleRate);
    private readonly bool ready;
    private AudioStream stream;

    public RaylibAudioOutput()
    {
        AlsaMessages.Quietly(Raylib.InitAudioDevice);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Write("audio: no audio device; the game runs silently");
            return;
        }
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        playing = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        Log.Write("audio: playing through the sound device");
    }

    public bool IsReady => ready;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (ready)
        {
            mixer.PlayOneShot(clip, volume);
        }
    }

    public void SetMusic(AudioClip? track, float volume)
    {
        if (ready)
        {
            mixer.SetMusic(track, volume);
        }
    }

    /// <summary>Holds every sound that is playing (pause) or lets the held ones go on where they stood.</summary>
    public void SetPaused(bool paused) => mixer.SetPaused(paused);

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        playing = null;
        Raylib.CloseAudioDevice();
    }

    // Called on the device's thread for the next frames of the stream (stereo 32-bit float, interleaved).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var count = (int)frames;
        var samples = new Span<float>(buffer, count * 2);
        if (playing is not { } mixer)
        {
            samples.Clear();
            return;
        }
        // The mono mix goes into the first half and is spread from the back, so nothing is read after it is written.
        mixer.Render(samples[..count]);
        for (var i = count - 1; i >= 0; i--)
        {
            var sample = samples[i];
            samples[2 * i] = sample;
            samples[2 * i + 1] = sample;
        }
    }
}
