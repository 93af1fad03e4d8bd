/*
 * Gives each command line to both QuickCommandLine and HostCommandLine. A null from the quick
 * reader means it leaves the line to the full parser; where it does take the line, its options
 * must equal the full parser's.
 */
using Quarterturn.Desktop.CommandLine;

namespace Quarterturn.Desktop.Tests.CommandLine;

/// <summary>The quick reader of the usual command lines gives exactly what the full parser gives, or leaves the line to it.</summary>
public sealed class QuickCommandLineTests
{
    /// <summary>
    /// Rows marked false include valid lines in a rarer form, such as --size=800x600, beside
    /// plainly wrong ones. The rows marked true that name a meta file use the test assembly, while
    /// the last row names a missing file.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--data-dir /tmp/qt --frames 300 --autoplay --bench --seed 1", true)]
    [InlineData("--bench --frames 9 --bench-pieces 1000 --size 800X600", true)]
    [InlineData("--headless --autoplay --levels 0-99", true)]
    [InlineData("--levels 7 --headless --autoplay --verbose", true)]
    [InlineData("--fullscreen --screenshot shot.png --frames 5 --seed 2147483647", true)]
    [InlineData("--report-levels out --meta Quarterturn.Desktop.Tests.dll --report-worker", true)]
    [InlineData("--validate-meta Quarterturn.Desktop.Tests.dll --backend https://example.org", true)]
    [InlineData("--help", false)]
    [InlineData("--version", false)]
    [InlineData("--size=800x600", false)]
    [InlineData("--seed -3", false)]
    [InlineData("--verbose true", false)]
    [InlineData("--frames 5 --frames 6", false)]
    [InlineData("--frames 0", false)]
    [InlineData("--levels 0-100 --headless --autoplay", false)]
    [InlineData("--bench", false)]
    [InlineData("--data-dir", false)]
    [InlineData("--bogus", false)]
    [InlineData("@arguments.txt", false)]
    [InlineData("--meta no-such-file.csv --report-levels out", false)]
    public void Takes_the_usual_lines_as_the_full_parser_reads_them_and_leaves_it_the_rest(string line, bool taken)
    {
        // Dropping empty entries turns the empty line into no arguments at all instead of one
        // empty argument.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var quick = QuickCommandLine.Parse(args);
        new HostCommandLine().Parse(args, out var full, out _);

        Assert.Equal(taken, quick is not null);
        if (taken)
        {
            // The two results are separate objects, so this relies on the options comparing by
            // value.
            Assert.Equal(full, quick);
        }
    }
}
