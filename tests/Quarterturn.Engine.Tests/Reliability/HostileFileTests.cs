/*
 * Runs SafeFile and FileLogSink against real entries in a temporary folder. xUnit builds a new
 * instance for each test case, so the constructor resets the engine and each case gets a folder of
 * its own, which Dispose deletes with all it holds. Plant puts the chosen obstacle at a name, the
 * test then makes the call, and the asserts look both at the target name and at a file beside it
 * that a followed link would have touched.
 */
using System.Diagnostics;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Engine.Tests.Reliability;

/// <summary>
/// The game's own files against what a careless user or a hostile neighbour leaves at their names: links
/// are never written through, pipes never block, a directory in the way is an error and not a hang; and the
/// log keeps the launch before, moves a full file aside at its cap and never grows past two caps.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-files-").FullName;

    public HostileFileTests() => Probe.FreshEngine();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public enum InTheWay
    {
        Nothing,
        OldFile,
        LinkOutside,
        LinkToNowhere,
        NamedPipe,
    }

    [Theory]
    [InlineData(InTheWay.Nothing)]
    [InlineData(InTheWay.OldFile)]
    [InlineData(InTheWay.LinkOutside)]
    [InlineData(InTheWay.LinkToNowhere)]
    [InlineData(InTheWay.NamedPipe)]
    public void An_atomic_write_replaces_whatever_stands_at_the_name_and_writes_nothing_through_it(InTheWay kind)
    {
        var path = Path.Combine(folder, "prefs.json");
        var outside = Path.Combine(folder, "outside.txt");
        Plant(kind, path, outside);
        // The temporary name gets the same obstacle as the final one, since a link waiting at .tmp
        // could lead a write astray just as well.
        Plant(kind, path + ".tmp", outside + ".tmp");

        SafeFile.WriteAtomically(path, "{}"u8);

        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.False(File.Exists(path + ".tmp"));
        // With LinkOutside the far file must keep its text. In the other cases it must not exist,
        // which for LinkToNowhere shows that no write created the missing target through the link.
        Assert.Equal(kind == InTheWay.LinkOutside ? "outside" : null, File.Exists(outside) ? File.ReadAllText(outside) : null);
    }

    [Fact]
    public void Reading_a_named_pipe_or_a_directory_fails_at_once_and_a_directory_in_the_way_of_a_write_is_an_error()
    {
        var pipe = Path.Combine(folder, "pipe");
        Plant(InTheWay.NamedPipe, pipe, "");
        var clock = Stopwatch.StartNew();
        Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(pipe));
        Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(folder));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "a pipe blocked the read");
        Assert.False(SafeFile.IsRegularFile(pipe));
        Assert.True(SafeFile.EntryExists(pipe));

        var blocked = Path.Combine(folder, "blocked.json");
        // Unlike a link or an old file, a directory is not replaced: the write must throw, with a
        // message that says what is in the way.
        Directory.CreateDirectory(blocked);
        var error = Assert.ThrowsAny<IOException>(() => SafeFile.WriteAtomically(blocked, "{}"u8));
        Assert.Contains("directory", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_keeps_the_launch_before_moves_a_full_file_aside_and_never_writes_through_a_link()
    {
        var path = Path.Combine(folder, "quarterturn.log");
        // The first sink is disposed before the second opens the same path, so its one line is
        // what the second launch finds and moves to PreviousPath.
        using (var first = new FileLogSink(path))
        {
            first.WriteLine("first launch");
        }
        var outside = Path.Combine(folder, "outside.txt");
        File.WriteAllText(outside, "outside");
        // A link planted where the previous file will be moved and where the rolled file goes.
        File.CreateSymbolicLink(FileLogSink.RolledPath(path), outside);

        using (var second = new FileLogSink(path, capBytes: 1000))
        {
            // Each message is 30 characters, so 300 of them make 9000 before times and levels are
            // added. That is far above the cap of 1000 bytes and forces the file to roll more than
            // once.
            for (var i = 0; i < 300; i++)
            {
                second.WriteLine($"line {i:D4} of the second launch");
            }
            second.Flush();
        }

        Assert.Equal(["first launch"], LogMessages(FileLogSink.PreviousPath(path)));
        Assert.Equal("outside", File.ReadAllText(outside));
        Assert.Equal("line 0299 of the second launch", LogMessages(path)[^1]);
        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(FileLogSink.RolledPath(path)).Length <= 1000);
        // A line that fails to parse would come back starting with "unparsed: ", so this also
        // proves that the rolled file begins with a whole line and not a cut one.
        Assert.StartsWith("line ", LogMessages(FileLogSink.RolledPath(path))[0], StringComparison.Ordinal);
    }

    // The messages of a log file, without each line's time and level.
    private static string[] LogMessages(string path) =>
        Array.ConvertAll(File.ReadAllLines(path), line => LogLine.TryParse(line, out _, out _, out var message) ? message : "unparsed: " + line);

    /// <summary>
    /// Nothing matches no case and leaves the name free. LinkToNowhere differs from LinkOutside in
    /// that the target is not created, so the link dangles. The outside path is unused for OldFile
    /// and NamedPipe.
    /// </summary>
    private static void Plant(InTheWay kind, string path, string outside)
    {
        switch (kind)
        {
            case InTheWay.OldFile:
                File.WriteAllText(path, "old");
                break;
            case InTheWay.LinkOutside:
                File.WriteAllText(outside, "outside");
                File.CreateSymbolicLink(path, outside);
                break;
            case InTheWay.LinkToNowhere:
                File.CreateSymbolicLink(path, outside);
                break;
            case InTheWay.NamedPipe:
                // The pipe is made by the mkfifo program, and its exit code is checked so that a
                // failed setup is not taken for a result.
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
        }
    }
}
