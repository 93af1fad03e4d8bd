using System.Diagnostics;
using System.Globalization;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Engine.Tests.Storage;

/// <summary>
/// The one-game-per-folder lock against a lock file that names someone else: the id written in it is
/// believed only for the process that holds the lock, so a second start never signals a stranger.
/// </summary>
public sealed class DataDirectoryLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public enum Named
    {
        TheHolder,
        AStranger,
        AStrangerWithTheFileOpen,
        NoProcess,
        Garbage,
    }

    [Theory]
    [InlineData(Named.TheHolder)]
    [InlineData(Named.AStranger)]
    [InlineData(Named.AStrangerWithTheFileOpen)]
    [InlineData(Named.NoProcess)]
    [InlineData(Named.Garbage)]
    public void A_second_start_names_and_signals_only_the_process_that_holds_the_lock(Named named)
    {
        using var held = DataDirectoryLock.TryAcquire(folder, out _);
        Assert.NotNull(held);
        var lockFile = Path.Combine(folder, DataDirectoryLock.FileName);
        using var stranger = named switch
        {
            Named.AStranger => Process.Start("sleep", ["60"]),
            // A reader of the file that does not hold the lock (exec keeps the shell's id for sleep).
            Named.AStrangerWithTheFileOpen => Process.Start("sh", ["-c", "exec 3<\"$0\"; exec sleep 60", lockFile]),
            _ => null,
        };
        if (stranger is not null)
        {
            // Wait for the stranger to be running, its file open.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !File.Exists($"/proc/{stranger.Id}/fd/3") && named == Named.AStrangerWithTheFileOpen)
            {
                Thread.Sleep(20);
            }
        }
        var claim = named switch
        {
            Named.TheHolder => Environment.ProcessId.ToString(CultureInfo.InvariantCulture),
            Named.NoProcess => "2147483646",
            Named.Garbage => "12ab",
            _ => stranger!.Id.ToString(CultureInfo.InvariantCulture),
        };
        // Anyone who can write in the folder can put any id there (written from outside: this process's
        // own file calls would wait on the lock it holds).
        using (var write = Process.Start("sh", ["-c", "printf '%s\\n' \"$1\" > \"$0\"", lockFile, claim]))
        {
            write.WaitForExit();
            Assert.Equal(0, write.ExitCode);
        }

        try
        {
            Assert.Null(DataDirectoryLock.TryAcquire(folder, out var holder));

            Assert.Equal(named == Named.TheHolder ? Environment.ProcessId : 0, holder);
            if (named != Named.TheHolder)
            {
                // (The holder itself is this test run, which is not to be sent the signal.)
                Assert.False(DataDirectoryLock.AskToComeForward(holder));
            }
            if (stranger is not null)
            {
                Assert.False(stranger.WaitForExit(300), "the stranger was signalled");
            }
        }
        finally
        {
            if (stranger is { HasExited: false })
            {
                stranger.Kill();
                stranger.WaitForExit();
            }
        }
    }
}
