using System.Diagnostics;
using System.Globalization;
using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Game.Replays;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>
/// The same taps give the same run at any frame rate: a level's recorded run is played in the window at 30,
/// 60 and 144 frames a second, and with the game held up for 100 ms again and again, and each time it ends
/// as the headless run of the same taps does: the same outcome, at the same step, the runner on the same spot.
/// </summary>
public sealed class FrameRateTests : IDisposable
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "quarterturn.dll");

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-rates-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The bot's runs of levels 0 to 3, recorded headless.</summary>
    private string[] RecordBotRuns()
    {
        var records = Directory.CreateDirectory(Path.Combine(folder, "records")).FullName;
        var start = HeadlessGame.GameStart();
        foreach (var argument in new[] { GameDll, "--data-dir", Path.Combine(folder, "bot"), "--headless", "--autoplay", "--levels", "0-3", "--record", records })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(0, process.ExitCode);
        var files = Directory.GetFiles(records, "*" + ReplayFile.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        Assert.Equal(4, files.Length);
        return files;
    }

    /// <summary>
    /// The run of level 0 with a player's taps: each of the bot's taps (made after the runner's move of its
    /// step) made instead before the move of the next step, where a press in the window lands.
    /// </summary>
    private string PlayerTaps(string botRun)
    {
        var replay = ReplayFile.Read(botRun);
        var early = replay.taps.Select(static t => t.late ? new ReplayTap(t.step + 1, false) : t).ToList();
        replay.taps.Clear();
        replay.taps.AddRange(early);
        var path = Path.Combine(folder, "player-taps" + ReplayFile.Extension);
        ReplayFile.Write(path, replay);
        return path;
    }

    private string Headless(string replay)
    {
        var start = HeadlessGame.GameStart();
        foreach (var argument in new[] { GameDll, "--data-dir", Path.Combine(folder, "headless"), "--headless", "--replay", replay })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var line = process.StandardOutput.ReadToEnd().Trim();
        Assert.True(process.WaitForExit(60_000));
        Assert.Equal(0, process.ExitCode);
        return line;
    }

    /// <summary>Plays the replay in the window at <paramref name="fps"/>; with <paramref name="hitches"/> the game is stopped for 100 ms every 400 ms.</summary>
    private (string Line, double FramesPerSecond) Window(XSession session, string replay, int fps, bool hitches)
    {
        var data = Path.Combine(folder, $"window-{fps}-{hitches}");
        using var game = WindowedGame.Start(session, data, "--replay", replay, "--fps", fps.ToString(CultureInfo.InvariantCulture), "--bench", "--frames", "100000");
        var held = 0;
        while (!game.HasExited && hitches)
        {
            Thread.Sleep(400);
            Signal(game.ProcessId, "-STOP");
            Thread.Sleep(100);
            Signal(game.ProcessId, "-CONT");
            held++;
        }
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.True(!hitches || held >= 5, $"held up {held} times");
        var lines = game.Output.Split('\n', StringSplitOptions.TrimEntries);
        var outcome = Assert.Single(lines, static l => l.StartsWith("level ", StringComparison.Ordinal));
        var rate = lines.Single(static l => l.StartsWith("bench: frames per second", StringComparison.Ordinal));
        return (outcome, double.Parse(rate["bench: frames per second".Length..], CultureInfo.InvariantCulture));
    }

    private static void Signal(int processId, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", [signal, processId.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    [XSessionFact]
    public void A_run_ends_alike_in_the_window_at_every_frame_rate_and_through_hitches_as_headless()
    {
        var botRuns = RecordBotRuns();
        // Level 0 with a player's taps at every rate; level 3 (eight taps, a longer walk) with the bot's at the extremes.
        var everyRate = new[] { (30, false), (60, false), (144, false), (60, true), (144, true) };
        var runs = new[]
        {
            (File: PlayerTaps(botRuns[0]), Taps: "player's", Rates: everyRate),
            (File: botRuns[3], Taps: "bot's", Rates: new[] { (30, false), (144, true) }),
        };
        using var session = XSession.Start();
        var differences = new List<string>();
        foreach (var (file, taps, rates) in runs)
        {
            var expected = Headless(file);
            Assert.StartsWith("level ", expected, StringComparison.Ordinal);
            Assert.DoesNotContain("recorded:", expected, StringComparison.Ordinal);
            foreach (var (fps, hitches) in rates)
            {
                var (line, reached) = Window(session, file, fps, hitches);
                if (line != expected)
                {
                    differences.Add($"{taps} taps at {fps} fps{(hitches ? " with hitches" : "")} ({reached:0} reached): {line}, headless: {expected}");
                }
                if (fps == 30)
                {
                    // The cap holds (the steps still run 60 times a second).
                    Assert.InRange(reached, 1, 33);
                }
            }
        }
        Assert.Empty(differences);
    }
}
