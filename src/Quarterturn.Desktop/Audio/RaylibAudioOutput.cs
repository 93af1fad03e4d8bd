using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarterturn.Engine.Audio;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Audio;

/// <summary>
/// Plays the game's sound through raylib's audio device: one stream that the device asks for samples, filled
/// by the game's own mixer (effects, music, ducking, the limiter). The mix is mono and goes out as the same
/// signal on both channels, lifted by the 3 dB that raylib's centre pan takes (it pans at constant power, each
/// channel at cos 45°), so that what the device plays is the mix as made. Without an audio device the
/// output logs one line and stays silent.
/// With <see cref="TraceVariable"/> naming a file, every shot, change of music and hold is written there with
/// the moment it was asked for (the monotonic clock's ticks), so that a recording of the output can be laid
/// against the game's frames.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Samples per second of the stream.</summary>
    public const int SampleRate = 44100;

    /// <summary>The environment variable naming the file the sound trace goes to.</summary>
    public const string TraceVariable = "QUARTERTURN_SOUND_TRACE";

    // The mixer the device's thread fills the stream from (one device, one stream per process).
    private static AudioMixer? playing;

    private readonly AudioMixer mixer = new(SampleRate);
    private readonly bool ready;
    private readonly StreamWriter? trace;
    private AudioStream stream;
    private (AudioClip? Track, float Volume) tracedMusic;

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
        trace = OpenTrace();
    }

    public bool IsReady => ready;

    public bool PlaysSound => ready;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (ready)
        {
            mixer.PlayOneShot(clip, volume);
            trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Stopwatch.GetTimestamp()} shot {clip.name} {volume:0.####}"));
        }
    }

    public void SetMusic(AudioClip? track, float volume)
    {
        if (ready)
        {
            mixer.SetMusic(track, volume);
            if (trace is not null && tracedMusic != (track, volume))
            {
                tracedMusic = (track, volume);
                trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Stopwatch.GetTimestamp()} music {track?.name ?? "none"} {volume:0.####}"));
            }
        }
    }

    /// <summary>Holds every sound that is playing (pause) or lets the held ones go on where they stood.</summary>
    public void SetPaused(bool paused)
    {
        mixer.SetPaused(paused);
        trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Stopwatch.GetTimestamp()} {(paused ? "held" : "going on")}"));
    }

    public void Dispose()
    {
        trace?.Dispose();
        if (!ready)
        {
            return;
        }
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        playing = null;
        Raylib.CloseAudioDevice();
    }

    // raylib multiplies each channel of a centred stream by cos 45° on its way to the device.
    private const float CentrePanLift = 1.41421356f;

    private static StreamWriter? OpenTrace()
    {
        var path = Environment.GetEnvironmentVariable(TraceVariable);
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        try
        {
            return new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Write($"audio: cannot write the sound trace to {path} ({error.Message})");
            return null;
        }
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
            var sample = samples[i] * CentrePanLift;
            samples[2 * i] = sample;
            samples[2 * i + 1] = sample;
        }
    }
}
