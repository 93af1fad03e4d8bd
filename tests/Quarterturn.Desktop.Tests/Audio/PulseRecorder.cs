using System.Diagnostics;
using Quarterturn.Desktop.Tests.Reliability;

namespace Quarterturn.Desktop.Tests.Audio;

/// <summary>
/// Records what a PulseAudio server's default sink plays, from its monitor, with parec: mono 32-bit float at
/// 44.1 kHz. Each piece read is stamped with the monotonic clock, so that a sample's index gives the moment it
/// was heard, to compare with the game's own stamps.
/// </summary>
internal sealed class PulseRecorder : IDisposable
{
    /// <summary>Samples per second of the recording.</summary>
    public const int Rate = 44100;

    /// <summary>The environment variable scripts/test sets to the server it started.</summary>
    public const string ServerVariable = "QUARTERTURN_TEST_PULSE";

    private readonly Process process;
    private readonly Thread reader;
    private readonly List<float> samples = new();
    private readonly Lock gate = new();
    private double firstSampleSeconds = double.MaxValue;

    private PulseRecorder(Process process)
    {
        this.process = process;
        reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
        reader.Start();
    }

    /// <summary>The server scripts/test started, or null when there is none.</summary>
    public static string? Server => Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } server ? server : null;

    /// <summary>Why a recording cannot be made here, or null when it can.</summary>
    public static string? Missing { get; } = FindMissing();

    /// <summary>Starts recording the default sink's monitor of <see cref="Server"/>.</summary>
    public static PulseRecorder Start()
    {
        var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "--server=" + Server, "--device=@DEFAULT_MONITOR@", "--format=float32le", "--channels=1", "--rate=" + Rate, "--raw", "--latency-msec=10" })
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        return new PulseRecorder(process);
    }

    /// <summary>Seconds of sound recorded so far.</summary>
    public double Seconds
    {
        get
        {
            lock (gate)
            {
                return samples.Count / (double)Rate;
            }
        }
    }

    /// <summary>Stops recording and gives what was heard, with the monotonic moment (seconds) of its first sample.</summary>
    public (float[] Samples, double StartSeconds) Stop()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }
        reader.Join(TimeSpan.FromSeconds(5));
        lock (gate)
        {
            return (samples.ToArray(), firstSampleSeconds);
        }
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }

    /// <summary>The monotonic clock in seconds, as the game stamps its trace (Stopwatch ticks).</summary>
    public static double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private void Read()
    {
        var stream = process.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var carry = 0;
        while (true)
        {
            int read;
            try
            {
                read = stream.Read(buffer, carry, buffer.Length - carry);
            }
            catch (IOException)
            {
                return;
            }
            if (read <= 0)
            {
                return;
            }
            var now = Now();
            var bytes = carry + read;
            var whole = bytes / 4 * 4;
            lock (gate)
            {
                for (var i = 0; i < whole; i += 4)
                {
                    samples.Add(BitConverter.ToSingle(buffer, i));
                }
                // The last sample of a piece was heard no later than the piece came in: the earliest such bound
                // over all pieces places the first sample most closely.
                firstSampleSeconds = Math.Min(firstSampleSeconds, now - samples.Count / (double)Rate);
            }
            carry = bytes - whole;
            Array.Copy(buffer, whole, buffer, 0, carry);
        }
    }

    private static string? FindMissing()
    {
        if (XSession.Missing is { } reason)
        {
            return reason;
        }
        if (Server is null)
        {
            return "no PulseAudio server for the recording (scripts/test starts one with a null sink where it can)";
        }
        try
        {
            using var info = Process.Start(new ProcessStartInfo("pactl") { ArgumentList = { "--server=" + Server, "info" }, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
            info.StandardOutput.ReadToEnd();
            return info.WaitForExit(10_000) && info.ExitCode == 0 ? null : "the PulseAudio server " + Server + " does not answer";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "pactl is not installed (scripts/test installs pulseaudio-utils where it can)";
        }
    }
}

/// <summary>A fact that records the game's sound; skipped, saying why, where PulseAudio or the X tools are missing.</summary>
internal sealed class PulseRecordingFactAttribute : FactAttribute
{
    public PulseRecordingFactAttribute()
    {
        if (PulseRecorder.Missing is { } reason)
        {
            Skip = reason;
        }
    }
}
