using System.Diagnostics;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>
/// The game on a 64 KiB disk of its own (a tmpfs the test mounts, so it needs root): on an empty one its log
/// leaves room for the saved game; on a full one it plays on and ends with 0; and when space comes back
/// mid-game the progress kept in memory is written. Skipped, saying so, where no tmpfs can be mounted.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    // An upper bound only: on a loaded machine a start can take many seconds.
    private static readonly TimeSpan Ending = TimeSpan.FromSeconds(60);

    private readonly string disk = Directory.CreateTempSubdirectory("quarterturn-disk-").FullName;
    private readonly bool mounted;

    public FullDiskTests()
    {
        EngineLoop.Reset();
        mounted = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk) == 0;
    }

    public void Dispose()
    {
        if (mounted)
        {
            Run("umount", disk);
        }
        Directory.Delete(disk, recursive: true);
    }

    [RootTmpfsFact]
    public void On_an_empty_64_KiB_disk_the_log_leaves_room_and_the_game_saves()
    {
        Assert.True(mounted);
        using var game = HeadlessGame.Start(disk, frames: 6000);

        Assert.Equal(0, game.WaitForExit(Ending));
        Assert.DoesNotContain("   at ", game.Error, StringComparison.Ordinal);
        Assert.Equal(1, HeadlessGame.StoredSessions(game.StorePath));
        Assert.True(new FileInfo(game.LogPath).Length <= 48 << 10, $"the log took {new FileInfo(game.LogPath).Length} bytes");
    }

    [RootTmpfsFact]
    public void On_a_full_disk_the_game_plays_on_and_writes_its_progress_once_space_returns()
    {
        Assert.True(mounted);
        Directory.CreateDirectory(Path.Combine(disk, "data"));
        Directory.CreateDirectory(Path.Combine(disk, "cache"));
        var filler = Path.Combine(disk, "filler");
        Fill(filler);

        // Full from the start to the end: it plays and ends with 0, without a trace.
        using (var full = HeadlessGame.Start(disk, frames: 1200))
        {
            Assert.Equal(0, full.WaitForExit(Ending));
            Assert.DoesNotContain("   at ", full.Error, StringComparison.Ordinal);
            Assert.Null(HeadlessGame.StoredSessions(full.StorePath));
        }

        using var game = HeadlessGame.Start(disk);
        Thread.Sleep(1500);
        Assert.Null(HeadlessGame.StoredSessions(game.StorePath));
        File.Delete(filler);

        // The next retry writes what was kept in memory: this start and the last one's is not there (it was never saved).
        Assert.True(HeadlessGame.WaitUntil(() => HeadlessGame.StoredSessions(game.StorePath) is 1, Ending), "the progress was not written when space returned");
        HeadlessGame.Signal(game.ProcessId, "TERM");
        Assert.Equal(0, game.WaitForExit(Ending));
        var log = File.ReadAllText(game.LogPath);
        Assert.Contains("log lines dropped", log, StringComparison.Ordinal);
        Assert.Contains("SIGTERM received: saving and quitting", log, StringComparison.Ordinal);
    }

    // Writes until the disk is full.
    private static void Fill(string path)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static int Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    /// <summary>A fact that needs a tmpfs of its own; skipped with one line when the tests cannot mount one (not root, or not allowed).</summary>
    private sealed class RootTmpfsFactAttribute : FactAttribute
    {
        private static readonly string? Reason = Probe();

        public RootTmpfsFactAttribute()
        {
            if (Reason is not null)
            {
                Skip = Reason;
            }
        }

        private static string? Probe()
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            {
                return "needs root to mount a 64 KiB tmpfs for the full-disk runs";
            }
            var probe = Directory.CreateTempSubdirectory("quarterturn-mount-probe-").FullName;
            try
            {
                if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0)
                {
                    return "cannot mount a tmpfs here (no permission to mount) for the full-disk runs";
                }
                Run("umount", probe);
                return null;
            }
            finally
            {
                Directory.Delete(probe);
            }
        }
    }
}
