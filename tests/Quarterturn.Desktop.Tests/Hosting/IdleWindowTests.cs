using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quarterturn.Desktop.Tests.Reliability;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>
/// A window nobody plays in costs next to nothing: minimised it draws no frame at all and still hears a second
/// start and a quit signal at once; paused it draws only the frames that change, and the level then goes on
/// exactly where it stood.
/// </summary>
public sealed partial class IdleWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-idle-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [GeneratedRegex(@"^window: (\d+) of (\d+) frames drawn while (minimised|quiet)$")]
    private static partial Regex SpellLine();

    private static List<(string Mode, int Drawn, int Frames)> Spells(WindowedGame game)
    {
        var spells = new List<(string, int, int)>();
        foreach (var line in GameLog.Messages(game.LogPath))
        {
            if (SpellLine().Match(line) is { Success: true } m)
            {
                spells.Add((m.Groups[3].Value, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
            }
        }
        return spells;
    }

    private static void Signal(int processId, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", [signal, processId.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    private static string OpenAndFocus(XSession session)
    {
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        session.Xdo("windowactivate", "--sync", window);
        Thread.Sleep(3000);
        return window;
    }

    [XSessionFact]
    public void A_minimised_window_draws_nothing_and_hears_a_second_start_and_a_quit_signal_at_once()
    {
        using var session = XSession.Start();
        using var game = WindowedGame.Start(session, folder);
        var window = OpenAndFocus(session);

        session.Xdo("windowminimize", "--sync", window);
        Thread.Sleep(2000);
        // A second start: the window comes back by itself, and the spell away is told as it ends.
        Signal(game.ProcessId, "-USR1");
        Thread.Sleep(1500);
        session.Xdo("windowminimize", "--sync", window);
        Thread.Sleep(1000);
        Signal(game.ProcessId, "-TERM");

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
        var messages = GameLog.Messages(game.LogPath);
        Assert.Contains("a second start asked the window to come to the front", messages);
        Assert.Contains("SIGTERM received: saving and quitting", messages);
        var (mode, drawn, frames) = Assert.Single(Spells(game), static s => s.Mode == "minimised");
        Assert.Equal(0, drawn);
        // The loop still woke for the steps while minimised, a few times a second.
        Assert.InRange(frames, 5, 60);
        Assert.Empty(game.UnexpectedLogLines());
    }

    // Starts level 0 from the menu with a tap and, with pausing, presses Escape soon after, waits, and
    // presses it again; then waits for the level to end (a runner nobody taps for walks off the first turn).
    private (string Ended, List<(string Mode, int Drawn, int Frames)> Spells) PlayLevelZero(XSession session, bool pausing)
    {
        using var game = WindowedGame.Start(session, Path.Combine(folder, pausing ? "paused" : "straight"));
        var window = OpenAndFocus(session);
        session.Xdo("mousemove", "--window", window, "270", "600", "click", "1");
        Thread.Sleep(800);
        if (pausing)
        {
            session.Press("Escape");
            Thread.Sleep(3000);
            session.Press("Escape");
        }
        var ended = "";
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(20) && ended.Length == 0)
        {
            Thread.Sleep(250);
            ended = Array.Find(GameLog.Messages(game.LogPath), static l => l.StartsWith("level 0 failed", StringComparison.Ordinal) || l.StartsWith("level 0 passed", StringComparison.Ordinal)) ?? "";
        }
        Signal(game.ProcessId, "-TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(15)));
        return (ended, Spells(game));
    }

    [XSessionFact]
    public void A_paused_level_draws_only_what_changes_and_then_ends_as_one_never_paused()
    {
        using var session = XSession.Start();
        var (straight, _) = PlayLevelZero(session, pausing: false);
        var (paused, spells) = PlayLevelZero(session, pausing: true);

        Assert.StartsWith("level 0 ", straight, StringComparison.Ordinal);
        Assert.Equal(straight, paused);
        var (_, drawn, frames) = Assert.Single(spells, static s => s.Mode == "quiet");
        // Some two and a half seconds left alone over the pause dialog: its first frame, then only the
        // frames of what moves on it, at the quiet rate.
        Assert.InRange(frames, 60, 400);
        Assert.InRange(drawn, 1, 2 + frames * Quarterturn.Desktop.Hosting.FramePacer.QuietFramesPerSecond / 60);
    }
}
