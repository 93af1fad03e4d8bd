using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>
/// The real game against what a hostile disk or neighbour leaves for its newer files: pipes, links and
/// huge files at window.json and its temporary file, a lock file naming a stranger, and a designer's meta
/// file that is a pipe, a device or 2 GB. The game must neither hang nor write outside its folder, never
/// signal a process that does not hold its lock, and refuse in one line what it cannot read.
/// </summary>
public sealed class WindowFileAndLockTests : IDisposable
{
    // Upper bounds only: on a loaded machine a start can take many seconds.
    private static readonly TimeSpan Ending = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-window-file-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("quarterturn-outside-").FullName;

    public WindowFileAndLockTests() => EngineLoop.Reset();

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    private string WindowFile => Path.Combine(folder, "data", "window.json");

    [XSessionFact]
    public void A_window_starts_and_quits_past_pipes_links_and_huge_files_at_its_place_file_and_writes_nothing_outside()
    {
        using var session = XSession.Start();
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        var outsideFile = Path.Combine(outside, "window.json.tmp");
        File.WriteAllText(outsideFile, "not the game's");

        // A pipe at the place file (start-up) and a link out at its temporary file (exit); then a 3 GB
        // place file and a link to nowhere at the temporary file.
        Planted.NamedPipe(WindowFile);
        File.CreateSymbolicLink(WindowFile + ".tmp", outsideFile);
        RunUntilSavedAndQuit(session);
        Assert.Equal("not the game's", File.ReadAllText(outsideFile));

        File.Delete(WindowFile);
        Planted.SparseFile(WindowFile, 3L << 30);
        var nowhere = Path.Combine(outside, "made-through-a-link");
        File.CreateSymbolicLink(WindowFile + ".tmp", nowhere);
        var log = RunUntilSavedAndQuit(session);
        Assert.False(File.Exists(nowhere), "the game made a file through the link at window.json.tmp");
        Assert.Contains(log, l => l.Contains("is 3221225472 bytes, more than the 4096 it may be", StringComparison.Ordinal));
    }

    [XSessionFact]
    public void A_stored_size_larger_than_the_screen_opens_and_is_saved_no_larger_than_the_screen()
    {
        using var session = XSession.Start();
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(WindowFile, "{\"x\": 0, \"y\": 0, \"width\": 16384, \"height\": 16384, \"fullscreen\": true}\n");

        var log = RunUntilSavedAndQuit(session);

        Assert.Contains("window: the stored size 16384x16384 is larger than the screen's 1280x1024; the window opens at 1280x1024", log);
        using var saved = JsonDocument.Parse(File.ReadAllText(WindowFile));
        Assert.InRange(saved.RootElement.GetProperty("width").GetInt32(), 160, 1280);
        Assert.InRange(saved.RootElement.GetProperty("height").GetInt32(), 160, 1024);
    }

    [XSessionFact]
    public void A_second_window_start_signals_no_stranger_named_in_the_lock_file()
    {
        using var session = XSession.Start();
        using var first = HeadlessGame.Start(folder);
        Assert.True(HeadlessGame.WaitUntil(() => HeadlessGame.StoredSessions(first.StorePath) is >= 1, Ending), "the first game never saved");
        using var stranger = Process.Start("sleep", ["120"]);
        try
        {
            // The first game holds the lock; the file now names a process that has nothing to do with it.
            // (Written by a shell: this process's own file calls would wait on the game's lock.)
            var lockFile = Path.Combine(folder, "data", "quarterturn.lock");
            using (var write = Process.Start("sh", ["-c", "printf '%s\\n' \"$1\" > \"$0\"", lockFile, stranger.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                write.WaitForExit();
                Assert.Equal(0, write.ExitCode);
            }

            using (var second = WindowedGame.Start(session, folder))
            {
                Assert.Equal(4, second.WaitForExit(Ending));
                Assert.Equal($"quarterturn: already running on {folder}", second.Error.TrimEnd());
            }

            Assert.False(stranger.WaitForExit(500), "the stranger named in the lock file was signalled");
            HeadlessGame.Signal(first.ProcessId, "TERM");
            Assert.Equal(0, first.WaitForExit(Ending));
        }
        finally
        {
            if (!stranger.HasExited)
            {
                stranger.Kill();
                stranger.WaitForExit();
            }
        }
    }

    public enum Unreadable
    {
        NamedPipe,
        EndlessDevice,
        TwoGigabytes,
    }

    [Theory]
    [InlineData(Unreadable.NamedPipe, "is not a regular file (a named pipe)")]
    [InlineData(Unreadable.EndlessDevice, "is not a regular file (a device)")]
    [InlineData(Unreadable.TwoGigabytes, "is 2147483648 bytes, more than the 4194304 it may be")]
    public void Validate_meta_refuses_a_pipe_a_device_or_a_huge_file_in_one_line(Unreadable kind, string reason)
    {
        var path = Path.Combine(folder, "meta.csv");
        switch (kind)
        {
            case Unreadable.NamedPipe:
                Planted.NamedPipe(path);
                break;
            case Unreadable.EndlessDevice:
                path = "/dev/zero";
                break;
            default:
                Planted.SparseFile(path, 2L << 30);
                break;
        }

        // Run ends the game and fails the test when it is still running after two minutes.
        var result = GameProcess.Run(["--validate-meta", path], underXvfb: false);

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"{path}: cannot read the file ({path} {reason})", line);
        Assert.Empty(result.Error);
    }

    // Starts the game in a window on the data folder, waits until it has counted its start, ends it with SIGTERM and
    // checks it quit cleanly with its place saved in a regular file of its own; gives the log.
    private string[] RunUntilSavedAndQuit(XSession session)
    {
        var startsBefore = HeadlessGame.StoredSessions(Path.Combine(folder, "data", "prefs.json")) ?? 0;
        using var game = WindowedGame.Start(session, folder, "--autoplay");
        // This start counted: its signal handlers are in place.
        Assert.True(HeadlessGame.WaitUntil(() => HeadlessGame.StoredSessions(game.StorePath) > startsBefore, Ending), "the game never saved: " + game.LogTail());
        HeadlessGame.Signal(game.ProcessId, "TERM");
        var exit = game.WaitForExit(Ending);
        Assert.True(exit == 0, $"exit code {exit?.ToString(CultureInfo.InvariantCulture) ?? "none (still running)"}: {game.Error}");
        Assert.DoesNotContain("   at ", game.Error, StringComparison.Ordinal);
        Assert.Null(new FileInfo(WindowFile).LinkTarget);
        Assert.False(File.Exists(WindowFile + ".tmp") || new FileInfo(WindowFile + ".tmp").LinkTarget is not null);
        Assert.Contains("\"width\"", File.ReadAllText(WindowFile), StringComparison.Ordinal);
        return GameLog.Messages(game.LogPath);
    }
}
