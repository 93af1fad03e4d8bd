/*
 * Runs the level report command on small made-up meta files and checks its exit code, its text and
 * what it leaves in the report directory. The shared helper measures the levels in this process
 * and captures both text streams; the worker test calls the command directly, because it has to
 * hand over a process to start. The pictures are decoded and sampled, so an empty canvas does not
 * count as a chart or map. Measuring uses the engine's static world, so the tests must not overlap
 * and each one clears that world when it ends.
 */
using Quarterturn.Engine.Hosting;
using Quarterturn.Game.App;
using SkiaSharp;

namespace Quarterturn.LevelReport.Tests;

/// <summary>The whole report on small meta files, measured in this process.</summary>
public sealed class LevelReportCommandTests : IDisposable
{
    private readonly MetaFiles files = new();

    /// <summary>
    /// The engine loop and the event handlers are static and would outlive this instance, so they
    /// are cleared for the next test. Deleting the files comes last: if that throws, the statics
    /// are already reset.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.Reset();
        EventManager.UnAssignAllEvents();
        files.Dispose();
    }

    /// <summary>
    /// Makes new writers for each call, so a test that reports twice sees only the text of the
    /// latest run.
    /// </summary>
    private (int Code, string Output, string Error) Report(string? meta)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = LevelReportCommand.Run(files.ReportDirectory, meta, worker: null, output, error, terminal: false);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_two_level_file_gets_its_table_chart_and_maps()
    {
        var (code, output, error) = Report(files.Write(6f, [2], [2, 1]));

        Assert.Equal("", error);
        Assert.Equal(LevelReportCommand.NothingFlagged, code);
        // The window is frames 0 to 102, so 103 / 60 = 1.717 s, printed here with two decimals and
        // in the csv with three. With a single tap the median equals the narrowest.
        Assert.Contains("level 0: speed 6.0, 1 pieces, 1 taps, narrowest window 1.72 s, median 1.72 s", output, StringComparison.Ordinal);
        Assert.Contains("verdict: nothing flagged in 2 levels", output, StringComparison.Ordinal);
        // In the second data row the windows are 103 and 83 frames (0 to 102 and 141 to 223): the
        // narrowest is 83 / 60 = 1.383 s, and the median lies halfway between the two, (1.717 +
        // 1.383) / 2 = 1.550 s.
        var csv = File.ReadAllLines(Path.Combine(files.ReportDirectory, "levels.csv"));
        Assert.Equal("level,speed,length,bridges,spike_bridges,taps,narrowest_window_s,median_window_s,bot_time_s", csv[0]);
        // The bot's time runs until the runner's lead point, half a unit ahead, reaches the end plane (at 17.98
        // and 29.98): 176 and 296 frames, the runner having lost a frame being centred after the turned bridge.
        Assert.Equal(["0,6.00,1,1,0,1,1.717,1.717,2.93", "1,6.00,2,2,0,2,1.383,1.550,4.93"], csv[1..]);
        // One chart for the whole file and one map for each level, named by the level id padded to
        // three digits.
        foreach (var picture in new[] { "difficulty.png", "level-000.png", "level-001.png" })
        {
            var path = Path.Combine(files.ReportDirectory, picture);
            Assert.True(File.Exists(path), picture);
            AssertNotBlank(path);
        }
    }

    public static TheoryData<string, float, int[], string> FlaggedLevels => new()
    {
        // A bridge in line and nothing else: the runner gets through on its own.
        { "no tap needed", 6f, [1], "finished with no tap at all" },
        // At the fastest speed a meta file may give, the runner cannot take the trapdoor turn.
        { "unfinishable", 40f, [102], "the bot (0.15 s reaction) cannot finish it" },
    };

    [Theory]
    [MemberData(nameof(FlaggedLevels))]
    public void A_flagged_level_says_why_and_the_report_exits_1(string name, float speed, int[] codes, string reason)
    {
        var (code, output, _) = Report(files.Write(speed, codes));

        Assert.True(code == LevelReportCommand.Flagged, name);
        // The file holds a single level, so exactly one line may match. The reason is looked for
        // in that line, which ties it to the level and not just to the output.
        var line = Assert.Single(output.Split('\n'), l => l.StartsWith("level 0:", StringComparison.Ordinal));
        Assert.Contains("FLAGGED: " + reason, line, StringComparison.Ordinal);
        Assert.Contains("verdict: 1 of 1 levels flagged", output, StringComparison.Ordinal);
        // A flagged level is a finding, not a failure: the table is written all the same.
        Assert.True(File.Exists(Path.Combine(files.ReportDirectory, "levels.csv")));
    }

    /// <summary>
    /// In the third row the difficulty range covers levels 0 to 0 only, so level 3 is left without
    /// one.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "not a meta file", "hello\nworld\n", "the game would reject this meta file" },
        { "empty", "", "the file is empty" },
        { "a level without a difficulty row", "[LEVEL DATA]\nh\n0,0,1,2\n3,0,1,2\n[END]\n[DIFFICULTY]\nh\n0,0,6,6,3,5\n[END]\n", "level 3 has no difficulty row" },
        { "an unknown piece code", "[LEVEL DATA]\nh\n0,0,1,-4\n[END]\n[DIFFICULTY]\nh\n0,0,6,6,3,5\n[END]\n", "the game would reject this meta file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_meta_file_gets_one_line_exit_2_and_nothing_written(string name, string text, string reason)
    {
        var meta = files.WriteText(text);

        var (code, output, error) = Report(meta);

        Assert.True(code == LevelReportCommand.BadArguments, name);
        Assert.Equal("", output);
        // Empty entries are dropped so that the closing line break does not count as a second
        // line. A stack trace would make more than one and fail here.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // MetaFiles only names this directory and does not make it, so finding it would mean the
        // command had created it before refusing.
        Assert.False(Directory.Exists(files.ReportDirectory), name);
    }

    [Fact]
    public void A_missing_meta_file_and_a_file_in_place_of_the_directory_are_refused()
    {
        var (code, _, error) = Report(Path.Combine(files.Root, "nothing.csv"));
        Assert.Equal(LevelReportCommand.BadArguments, code);
        Assert.Contains("cannot read the file", error, StringComparison.Ordinal);

        // The meta file is a good one this time, so only the report path can be the reason for the
        // refusal.
        File.WriteAllText(files.ReportDirectory, "in the way");
        (code, _, error) = Report(files.Write(6f, [2]));
        Assert.Equal(LevelReportCommand.BadArguments, code);
        Assert.Contains("that is a file, not a directory", error, StringComparison.Ordinal);
        // The content must be unchanged: the refusal may not overwrite or replace what stands in
        // the way.
        Assert.Equal("in the way", File.ReadAllText(files.ReportDirectory));
    }

    [Fact]
    public void A_worker_that_dies_costs_its_level_not_the_report()
    {
        var meta = files.Write(6f, [2], [2, 1]);
        var output = new StringWriter();
        // A "worker" that reads its first level and ends without answering.
        var dying = () => new System.Diagnostics.ProcessStartInfo("sh", ["-c", "read level; exit 3"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };

        var code = LevelReportCommand.Run(files.ReportDirectory, meta, dying, output, TextWriter.Null, terminal: false);

        Assert.True(code == LevelReportCommand.Flagged, output.ToString());
        // Both levels must have their own line, so a worker that dies on one level does not leave
        // the other unreported.
        Assert.Equal(2, output.ToString().Split('\n').Count(l => l.Contains("FLAGGED: not measured: its worker process ended without a result", StringComparison.Ordinal)));
        Assert.True(File.Exists(Path.Combine(files.ReportDirectory, "levels.csv")));
    }

    // A picture with something drawn on it: many colours, and a good share of it not background.
    private static void AssertNotBlank(string path)
    {
        // Decode gives null for a file it cannot read as a picture, which the next check turns
        // into a failure.
        using var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        Assert.True(bitmap.Width >= 400 && bitmap.Height >= 300, $"{path}: {bitmap.Width}x{bitmap.Height}");
        var colours = new HashSet<uint>();
        var drawn = 0;
        // The top left pixel stands for the background, which holds as long as nothing is drawn in
        // that corner.
        var background = bitmap.GetPixel(0, 0);
        // Every third pixel each way is enough, and reads about a ninth of the picture.
        for (var y = 0; y < bitmap.Height; y += 3)
        {
            for (var x = 0; x < bitmap.Width; x += 3)
            {
                var pixel = bitmap.GetPixel(x, y);
                colours.Add((uint)pixel);
                if (pixel != background)
                {
                    drawn++;
                }
            }
        }
        // Matches the loops' count, or exceeds it by one per side when that side divides by 3. At
        // 400x300 it is 134 * 101 = 13534, so more than 270 sampled pixels must differ from the
        // background.
        var sampled = (bitmap.Width / 3 + 1) * (bitmap.Height / 3 + 1);
        Assert.True(colours.Count >= 8, $"{path}: {colours.Count} colours");
        Assert.True(drawn > sampled / 50, $"{path}: {drawn} of {sampled} sampled pixels drawn");
    }
}
