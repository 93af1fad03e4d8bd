/*
 * Runs MetaValidation.Run on real paths and checks its exit code and the lines it writes. Validate
 * covers ordinary content: it writes meta.csv under the test environment's root, or leaves it
 * absent, and returns the code with the output split into lines. The test of pipes, devices and
 * oversized files calls Run itself, because it needs other paths, a time limit and a measure of
 * the memory taken. Exit code 0 means accepted, 1 rejected for its content and 2 not readable.
 */
using Quarterturn.Game.Content;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;

namespace Quarterturn.Game.Tests.World.Meta;

public sealed class MetaValidationTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    /// <summary>
    /// Null content means that no file is written, while the folder still exists. Empty lines are
    /// dropped from the result, so the line break that ends the output does not count as a line.
    /// </summary>
    private (int Code, string[] Lines) Validate(string? content)
    {
        var path = System.IO.Path.Combine(environment.Root, "meta.csv");
        Directory.CreateDirectory(environment.Root);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }
        var output = new StringWriter();
        var code = MetaValidation.Run(path, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_shipped_file_is_accepted()
    {
        var (code, lines) = Validate(EmbeddedFiles.ReadText(GameContent.MetaFileResource));
        Assert.Equal(0, code);
        Assert.EndsWith("accepted, 100 levels and 20 difficulty rows", Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_file_lists_each_problem_by_line_and_fails()
    {
        var (code, lines) = Validate("[LEVEL DATA]\nh\n0,1,2,0\n[END]\n\n[DIFFICULTY]\nh\n0,99,8,10,5,6\n[END]\n");
        Assert.Equal(1, code);
        Assert.Contains(lines, l => l.EndsWith("meta.csv:line 3: level 0 has the length 2 but only 1 piece codes", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(":line 6: [DIFFICULTY] was read as a header line", StringComparison.Ordinal));
        // The summary must be the last line, after the problems it counts.
        Assert.EndsWith("rejected, 3 problems", lines[^1], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains(":line 1: levels missing from [LEVEL DATA]: 0-99;", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_gives_one_clear_line()
    {
        var (code, lines) = Validate(null);
        Assert.Equal(2, code);
        Assert.Contains("cannot read the file", Assert.Single(lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// Selects how the test below prepares the path; the last four need no content, only a kind or
    /// a size.
    /// </summary>
    public enum Hostile
    {
        NamedPipe,
        EndlessDevice,
        TwoGigabytes,
        OneByteOverTheCap,
        Directory,
    }

    [Theory]
    [InlineData(Hostile.NamedPipe, "a named pipe")]
    [InlineData(Hostile.EndlessDevice, "a device")]
    [InlineData(Hostile.TwoGigabytes, "is 2147483648 bytes, more than the 4194304 it may be")]
    [InlineData(Hostile.OneByteOverTheCap, "is 4194305 bytes, more than the 4194304 it may be")]
    [InlineData(Hostile.Directory, "directory")]
    public async Task A_pipe_a_device_or_a_huge_file_is_refused_in_one_line_before_anything_is_read(Hostile kind, string reason)
    {
        Directory.CreateDirectory(environment.Root);
        var path = System.IO.Path.Combine(environment.Root, "meta.csv");
        switch (kind)
        {
            case Hostile.NamedPipe:
                // Needs the mkfifo command, so a Unix-like system. Waiting for it to exit makes
                // sure the pipe exists before the check opens the path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case Hostile.EndlessDevice:
                // This device never reaches an end, so a check that read until the end would not
                // return.
                path = "/dev/zero";
                break;
            case Hostile.Directory:
                Directory.CreateDirectory(path);
                break;
            default:
                // Sparse: the size is there, the disk blocks are not.
                using (var file = File.Create(path))
                {
                    // The L suffix matters: 2L << 30 is 2147483648, while the same shift on an int
                    // would overflow to a negative length. The other case is one byte past the
                    // cap, 4194305.
                    file.SetLength(kind == Hostile.TwoGigabytes ? 2L << 30 : MetaValidation.MaxFileBytes + 1);
                }
                break;
        }
        var output = new StringWriter();

        // On a worker, so that a read that waits on the pipe fails the test instead of hanging the run.
        var run = Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings and the call stay in one
            // lambda with no await between them.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var code = MetaValidation.Run(path, output);
            return (Code: code, Allocated: GC.GetAllocatedBytesForCurrentThread() - before);
        });
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the check is still waiting on " + kind);
        // Already finished here; awaiting it hands over the result and rethrows anything Run
        // threw.
        var (code, allocated) = await run;

        Assert.Equal(MetaValidation.Unreadable, code);
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(path + ": cannot read the file (", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // 1 << 20 is 1048576 bytes, a quarter of the cap, so loading even the smallest oversized
        // file would go past it.
        Assert.True(allocated < 1 << 20, $"{allocated} bytes taken: the file was read before it was refused");
    }

    [Fact]
    public void A_file_of_exactly_the_cap_is_checked()
    {
        // '#' takes one byte in UTF-8 and WriteAllText adds no byte order mark, so the file is
        // exactly at the cap. It must be rejected for its content, not refused for its size.
        var (code, lines) = Validate(new string('#', MetaValidation.MaxFileBytes));
        Assert.Equal(MetaValidation.Rejected, code);
        Assert.DoesNotContain(lines, l => l.Contains("cannot read", StringComparison.Ordinal));
    }
}
