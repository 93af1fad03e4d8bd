using System.Globalization;
using Quarterturn.Desktop.Audio;
using Quarterturn.Desktop.Tests.Input;
using Quarterturn.Engine.Hosting;
using Xunit.Abstractions;

namespace Quarterturn.Desktop.Tests.Audio;

/// <summary>
/// The game's sound as a player hears it: the game plays into a PulseAudio null sink, parec records the sink's
/// monitor, and the game's own trace says when each sound was asked for, so the two can be laid side by side.
/// </summary>
public sealed class SoundRecordingTests : IDisposable
{
    private const double Ceiling = 0.9;

    // Level 0 as ten pieces of two planes and one with a bridge in line: long enough to tap and pause in.
    private static readonly string[] LongEasyLevel = ["0,0,11,0,0,0,0,0,0,0,0,0,0,1"];

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-sound-").FullName;
    private readonly ITestOutputHelper output;

    public SoundRecordingTests(ITestOutputHelper output)
    {
        this.output = output;
        EngineLoop.Reset();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PULSE_SERVER", null);
        Environment.SetEnvironmentVariable(RaylibAudioOutput.TraceVariable, null);
        Directory.Delete(folder, recursive: true);
    }

    [PulseRecordingFact]
    public void A_level_played_by_keyboard_is_heard_taps_at_once_at_their_peak_music_on_the_menu_and_in_play_following_its_switch_the_pause_and_a_minimised_window_and_nothing_clips()
    {
        var tracePath = Path.Combine(folder, "sound-trace.txt");
        // Only the game started here is sent to the recorded server (the tests run one at a time).
        Environment.SetEnvironmentVariable("PULSE_SERVER", PulseRecorder.Server);
        Environment.SetEnvironmentVariable(RaylibAudioOutput.TraceVariable, tracePath);
        using var recorder = PulseRecorder.Start();
        double minimised, restored;
        using (var keys = KeyboardSession.StartWithLevels(folder, LongEasyLevel))
        {
            Thread.Sleep(1500);
            // Settings from the menu (Tab to play, Tab to the settings button): the music switch, second on the
            // screen, off and on again a moment later.
            keys.Tap("Tab");
            keys.Tap("Tab");
            keys.Tap("Return");
            Thread.Sleep(800);
            keys.Tap("Tab");
            keys.Tap("Return");
            Thread.Sleep(1600);
            keys.Tap("Return");
            Thread.Sleep(1200);
            keys.Tap("Escape");
            Thread.Sleep(800);

            // Play (Space taps while nothing on the menu is focused); taps in pairs, so that the bridge lies in
            // line again when the runner comes to it.
            keys.Tap("space");
            Thread.Sleep(800);
            for (var pair = 0; pair < 3; pair++)
            {
                keys.Tap("space");
                Thread.Sleep(250);
                keys.Tap("space");
                Thread.Sleep(500);
            }

            // Pause, and resume after a while.
            keys.Tap("Escape");
            Thread.Sleep(2000);
            keys.Tap("Return");

            // The level's end: the ride up, the digits lighting up, the level-end dialog.
            keys.WaitUntil(() => keys.Game.StoredLevel() == 1, TimeSpan.FromSeconds(60), "level 0 finished");
            Thread.Sleep(6000);

            // Minimised and brought back: the music waits, and goes on when the window is back.
            minimised = PulseRecorder.Now();
            keys.X.Xdo("windowminimize", "--sync", keys.Window);
            Thread.Sleep(2000);
            keys.Activate();
            restored = PulseRecorder.Now();
            Thread.Sleep(1500);
            keys.Tap("alt+F4");
            Assert.Equal(0, keys.Game.WaitForExit(TimeSpan.FromSeconds(20)));
            Assert.Contains("audio: playing through the sound device", keys.LogLines());
        }
        var (samples, start) = recorder.Stop();
        var trace = Trace.Read(tracePath);
        var heard = new Recording(samples, start);
        output.WriteLine($"recorded {samples.Length / (double)PulseRecorder.Rate:0.0} s, peak {Db(heard.Peak(0, samples.Length)):0.0} dBFS");
        var rawCopy = Environment.GetEnvironmentVariable("QUARTERTURN_TEST_RECORDING");
        if (!string.IsNullOrEmpty(rawCopy))
        {
            heard.Save(rawCopy);
            File.Copy(tracePath, rawCopy + ".trace", overwrite: true);
        }

        // Nothing clips.
        Assert.InRange(heard.Peak(0, samples.Length), 0.1, Ceiling);

        // Every effect: its level meter, and for each tap how soon it sounded after its frame.
        var taps = 0;
        foreach (var shot in trace.Shots)
        {
            var onset = heard.Onset(shot.Seconds, threshold: 0.45, within: 0.9);
            var from = onset ?? shot.Seconds;
            var peak = heard.Peak(heard.Index(from), heard.Index(from + 0.15));
            var rms = heard.Rms(heard.Index(from), heard.Index(from + 0.1));
            var latency = onset is { } at ? $"{(at - shot.Seconds) * 1000:0} ms" : "-";
            output.WriteLine($"{shot.Seconds - trace.First:0.000} s {shot.Name,-14} onset {latency,7}  peak {Db(peak),6:0.0} dBFS  rms {Db(rms),6:0.0} dBFS");
            if (shot.Name != "bridgeTurn")
            {
                continue;
            }
            taps++;
            Assert.True(onset is not null, $"the tap at {shot.Seconds - trace.First:0.000} s was not heard");
            Assert.InRange(onset!.Value - shot.Seconds, -0.005, 0.05);
            Assert.InRange(peak, 0.55, Ceiling);
        }
        Assert.Equal(6, taps);

        // Music on the menu, gone within half a second of the switch, back when it is on again.
        var menu = trace.Music("menuMusic", 1f, 0);
        var off = trace.Music("menuMusic", 0f, 0);
        var on = trace.Music("menuMusic", 1f, 1);
        Assert.InRange(heard.Rms(menu + 0.6, menu + 1.4), 0.015, 1);
        Assert.InRange(heard.Peak(heard.Index(off + 0.5), heard.Index(on)), 0, 0.01);
        Assert.InRange(heard.Rms(on + 0.5, on + 1.0), 0.015, 1);

        // Music in play, silent while paused, back after the count-in.
        var play = trace.Music("playMusic", 1f, 0);
        Assert.InRange(heard.Rms(play + 0.3, play + 0.9), 0.015, 1);
        var held = trace.Moment("held", after: play);
        var goingOn = trace.Moment("going on", after: held);
        Assert.InRange(heard.Peak(heard.Index(held + 0.5), heard.Index(goingOn)), 0, 0.01);
        var quiet = trace.QuietAfter(goingOn + 0.4, 0.4);
        Assert.InRange(heard.Rms(quiet, quiet + 0.4), 0.015, 1);

        // Silent while minimised (the game hears it, or its frame stands still and the music waits for it),
        // back once the window is.
        Assert.InRange(heard.Peak(heard.Index(minimised + 0.8), heard.Index(restored)), 0, 0.01);
        Assert.InRange(heard.Rms(restored + 0.6, restored + 1.2), 0.015, 1);
    }

    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-6));

    private sealed class Recording(float[] samples, double start)
    {
        public int Index(double seconds) => Math.Clamp((int)Math.Round((seconds - start) * PulseRecorder.Rate), 0, samples.Length);

        public double Peak(int from, int to)
        {
            var peak = 0.0;
            for (var i = from; i < to; i++)
            {
                peak = Math.Max(peak, Math.Abs(samples[i]));
            }
            return peak;
        }

        public double Rms(int from, int to)
        {
            var sum = 0.0;
            for (var i = from; i < to; i++)
            {
                sum += samples[i] * (double)samples[i];
            }
            return to > from ? Math.Sqrt(sum / (to - from)) : 0;
        }

        public double Rms(double from, double to) => Rms(Index(from), Index(to));

        /// <summary>When the sound first passes <paramref name="threshold"/> after <paramref name="seconds"/> (a little before, for the clock's grain), or null.</summary>
        public double? Onset(double seconds, double threshold, double within)
        {
            var to = Index(seconds + within);
            for (var i = Index(seconds - 0.005); i < to; i++)
            {
                if (Math.Abs(samples[i]) > threshold)
                {
                    return start + i / (double)PulseRecorder.Rate;
                }
            }
            return null;
        }

        public void Save(string path)
        {
            var bytes = new byte[samples.Length * 4];
            Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
            File.WriteAllBytes(path, bytes);
        }
    }

    // The game's sound trace: "<ticks> shot <clip> <gain>", "<ticks> music <track> <volume>", "<ticks> held" / "going on".
    private sealed class Trace
    {
        private readonly List<(double Seconds, string What)> lines = new();

        public List<(double Seconds, string Name)> Shots { get; } = new();

        public double First => lines.Count > 0 ? lines[0].Seconds : 0;

        public static Trace Read(string path)
        {
            var trace = new Trace();
            foreach (var line in File.ReadAllLines(path))
            {
                var space = line.IndexOf(' ', StringComparison.Ordinal);
                var seconds = long.Parse(line.AsSpan(0, space), CultureInfo.InvariantCulture) / (double)System.Diagnostics.Stopwatch.Frequency;
                var what = line[(space + 1)..];
                trace.lines.Add((seconds, what));
                if (what.StartsWith("shot ", StringComparison.Ordinal))
                {
                    trace.Shots.Add((seconds, what.Split(' ')[1]));
                }
            }
            return trace;
        }

        /// <summary>The moment the music was set to <paramref name="track"/> at <paramref name="volume"/> for the <paramref name="nth"/> time (from 0).</summary>
        public double Music(string track, float volume, int nth)
        {
            var wanted = string.Create(CultureInfo.InvariantCulture, $"music {track} {volume:0.####}");
            foreach (var (seconds, what) in lines)
            {
                if (what == wanted && nth-- == 0)
                {
                    return seconds;
                }
            }
            throw new Xunit.Sdk.XunitException($"the trace has no {nth + 1}th \"{wanted}\": " + string.Join(" | ", lines.ConvertAll(line => line.What)));
        }

        public double Moment(string what, double after)
        {
            foreach (var line in lines)
            {
                if (line.What == what && line.Seconds > after)
                {
                    return line.Seconds;
                }
            }
            throw new Xunit.Sdk.XunitException($"the trace has no \"{what}\" after the start of play");
        }

        /// <summary>The first moment from <paramref name="from"/> on, within a few seconds, that has no effect sounding for <paramref name="length"/> seconds.</summary>
        public double QuietAfter(double from, double length)
        {
            for (var at = from; at < from + 5; at += 0.05)
            {
                // The longest effect lasts under a second.
                if (!Shots.Exists(shot => shot.Seconds > at - 1 && shot.Seconds < at + length))
                {
                    return at;
                }
            }
            throw new Xunit.Sdk.XunitException("no moment without an effect after the pause");
        }
    }
}
