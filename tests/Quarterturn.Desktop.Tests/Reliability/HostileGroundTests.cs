/*
 * Starts the real game as a separate process and judges it from outside, by its exit code, error
 * output, log and stored count of starts. Each test gets a fresh temporary folder as the game's
 * data directory, and most wait until the store shows that a start was counted before they send a
 * signal or a second start. Headless runs cover signals, the lock and planted paths, while the
 * window tests need an XSession for focus and minimising. Exit codes and logs are checked only
 * after the process has ended.
 */
using System.Diagnostics;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>
/// The real game on hostile ground: ended by the desktop's signals, started twice on one data folder, and
/// given named pipes, links to files outside and links to nowhere at every path it opens. It must quit
/// cleanly (saved, log written, exit 0), say a second start is one too many, never hang, and never change
/// or make a file outside its folders.
/// </summary>
public sealed class HostileGroundTests : IDisposable
{
    // Upper bounds only: on a loaded machine a start can take many seconds.
    private static readonly TimeSpan Ending = TimeSpan.FromSeconds(60);

    /// <summary>Every file the game reads or writes in its data and cache folders.</summary>
    private static readonly string[] GamePaths =
    [
        "data/prefs.json", "data/prefs.json.tmp", "data/prefs.bad", "data/quarterturn.log", "data/quarterturn.previous.log",
        "data/quarterturn.log.1", "data/settings.json", "data/device-id", "data/games-service.json",
        "data/games-service.json.tmp", "data/quarterturn.lock", "cache/metaData.txt", "cache/metaData.txt.tmp",
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-hostile-").FullName;

    public HostileGroundTests() => EngineLoop.Reset();

    /// <summary>
    /// Runs after the test method has disposed its `using` games, so the folder is removed last.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    [InlineData("HUP", "SIGHUP")]
    public void A_quit_signal_saves_writes_the_log_and_exits_with_0(string signal, string name)
    {
        using var game = HeadlessGame.Start(folder);
        // A missing store reads as null, which fails `is >= 1`, so polling goes on. A counted
        // start also shows that the signal handlers are in place; a signal sent sooner could end
        // the process by its default action.
        Assert.True(HeadlessGame.WaitUntil(() => HeadlessGame.StoredSessions(game.StorePath) is >= 1, Ending), "the game never saved");

        HeadlessGame.Signal(game.ProcessId, signal);

        var exit = game.WaitForExit(Ending);
        Assert.True(exit == 0, $"exit code {exit}: {game.Error}");
        var log = GameLog.Messages(game.LogPath);
        // The signal's message must be the last line, so nothing may be logged after it. On
        // failure up to three lines are shown: with two in the log, Math.Min gives 2 and the range
        // stays within the array.
        Assert.True(log[^1] == $"{name} received: saving and quitting", "the log ends with: " + string.Join(" | ", log[^Math.Min(3, log.Length)..]));
        // Still 1, because the save made while quitting must not count as another start.
        Assert.Equal(1, HeadlessGame.StoredSessions(game.StorePath));
        Assert.False(File.Exists(game.StorePath + ".tmp"));
    }

    [XSessionFact]
    public void A_window_ended_by_SIGTERM_saves_closes_and_exits_with_0()
    {
        // Declared before the game so that it is disposed after it: the display outlives the
        // window.
        using var session = XSession.Start();
        using var game = WindowedGame.Start(session, folder, "--autoplay");
        Assert.True(HeadlessGame.WaitUntil(() => game.StoredLevel() is not null, Ending), "the game never saved");

        HeadlessGame.Signal(game.ProcessId, "TERM");

        Assert.Equal(0, game.WaitForExit(Ending));
        Assert.Contains("SIGTERM received: saving and quitting", GameLog.Messages(game.LogPath));
        Assert.Empty(game.UnexpectedLogLines());
        Assert.NotNull(game.StoredLevel());
    }

    [Fact]
    public void A_second_start_on_the_same_folder_says_the_game_is_running_and_touches_nothing()
    {
        using var first = HeadlessGame.Start(folder);
        var lockFile = Path.Combine(folder, "data", "quarterturn.lock");
        Assert.True(HeadlessGame.WaitUntil(() => HeadlessGame.StoredSessions(first.StorePath) is >= 1, Ending), "the first game never saved");
        // Taken while the first game runs, so its log may still grow; the later check therefore
        // asks for at least this length, which a truncated log would miss.
        var logBefore = new FileInfo(first.LogPath).Length;

        using (var second = HeadlessGame.Start(folder, frames: 100))
        {
            Assert.Equal(4, second.WaitForExit(Ending));
            // TrimEnd drops the final newline, which Split would otherwise turn into a second,
            // empty line.
            var line = Assert.Single(second.Error.TrimEnd().Split('\n'));
            Assert.Equal($"quarterturn: already running on {folder} (process {first.ProcessId})", line);
        }

        // The first game's log was not moved aside and its count of starts stands.
        Assert.False(File.Exists(Path.Combine(folder, "data", "quarterturn.previous.log")));
        Assert.True(new FileInfo(first.LogPath).Length >= logBefore);
        // The running game holds a lock on this file that ordinary .NET file calls would run into,
        // so it is read through SafeFile.
        Assert.Equal(first.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), Quarterturn.Engine.Storage.SafeFile.ReadAllText(lockFile).Trim());
        HeadlessGame.Signal(first.ProcessId, "TERM");
        Assert.Equal(0, first.WaitForExit(Ending));
        Assert.Equal(1, HeadlessGame.StoredSessions(first.StorePath));

        // Once the first has ended, the next start is the only one again.
        using var third = HeadlessGame.Start(folder, frames: 100);
        Assert.Equal(0, third.WaitForExit(Ending));
        // The first and third starts make 2; the refused second one added nothing.
        Assert.Equal(2, HeadlessGame.StoredSessions(third.StorePath));
    }

    [XSessionFact]
    public void A_second_start_in_the_window_brings_the_first_window_to_the_front()
    {
        using var session = XSession.Start();
        using var first = WindowedGame.Start(session, folder, "--autoplay");
        // xdotool waits for a visible window and may print several ids, one per line; the first is
        // used. The anchored pattern matches the exact title only.
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        session.Xdo("windowminimize", "--sync", window);
        session.FocusAnotherWindow();
        // Without this precondition the final focus check could pass although nothing had moved.
        Assert.NotEqual(window, session.Xdo("getwindowfocus"));

        using (var second = WindowedGame.Start(session, folder))
        {
            Assert.Equal(4, second.WaitForExit(Ending));
            Assert.Contains("its window was brought to the front", second.Error, StringComparison.Ordinal);
        }

        // Focus changes asynchronously, so it is polled. The result is asserted last, after the
        // log has shown whether the request reached the first game, which separates a lost request
        // from a window that stayed behind.
        var forward = HeadlessGame.WaitUntil(() => session.Xdo("getwindowfocus") == window, TimeSpan.FromSeconds(10));
        HeadlessGame.Signal(first.ProcessId, "TERM");
        Assert.Equal(0, first.WaitForExit(Ending));
        Assert.Contains("a second start asked the window to come to the front", GameLog.Messages(first.LogPath));
        Assert.True(forward, "the first window did not come to the front");
    }

    /// <summary>
    /// Within this class the name Planted means this enum and hides the static class Planted of the
    /// same namespace, hence the separate MakeFifo below.
    /// </summary>
    public enum Planted
    {
        NamedPipe,
        LinkToAFileOutside,
        LinkToNowhere,
    }

    [Theory]
    [InlineData(Planted.NamedPipe)]
    [InlineData(Planted.LinkToAFileOutside)]
    [InlineData(Planted.LinkToNowhere)]
    public void Pipes_and_links_at_every_path_neither_hang_the_game_nor_let_it_write_outside(Planted kind)
    {
        var outside = Directory.CreateTempSubdirectory("quarterturn-outside-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            Directory.CreateDirectory(Path.Combine(folder, "cache"));
            foreach (var path in GamePaths)
            {
                var at = Path.Combine(folder, path);
                // Flattens the path, so data/prefs.json becomes data-prefs.json. Every target then
                // lies directly in an existing directory, and a write through a dangling link
                // would really create the file instead of failing on a missing folder.
                var target = Path.Combine(outside, path.Replace('/', '-'));
                switch (kind)
                {
                    case Planted.NamedPipe:
                        // Opening a pipe for reading normally blocks until a writer appears, which
                        // is how a careless open would hang.
                        MakeFifo(at);
                        break;
                    case Planted.LinkToAFileOutside:
                        File.WriteAllText(target, "not the game's");
                        File.CreateSymbolicLink(at, target);
                        break;
                    default:
                        File.CreateSymbolicLink(at, target);
                        break;
                }
            }

            using (var game = HeadlessGame.Start(folder, frames: 600))
            {
                Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
                // Three spaces and "at" begin a .NET stack trace line.
                Assert.DoesNotContain("   at ", game.Error, StringComparison.Ordinal);
            }

            foreach (var path in GamePaths)
            {
                var target = Path.Combine(outside, path.Replace('/', '-'));
                if (kind == Planted.LinkToAFileOutside)
                {
                    Assert.Equal("not the game's", File.ReadAllText(target));
                }
                else
                {
                    // For pipes no link leads here, so the target is simply expected to be absent.
                    Assert.False(File.Exists(target), $"the game made {target} through the link at {path}");
                }
            }
            // The game played and saved in files of its own.
            Assert.Equal(1, HeadlessGame.StoredSessions(Path.Combine(folder, "data", "prefs.json")));
        }
        finally
        {
            // Dispose removes only the game's folder, so this one is deleted here even when an
            // assertion fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Runs the mkfifo program and checks its exit code, so a pipe that could not be made fails the
    /// test instead of leaving the path empty.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
