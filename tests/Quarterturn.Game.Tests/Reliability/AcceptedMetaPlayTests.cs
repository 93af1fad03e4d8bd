using System.Globalization;
using System.Text;
using ConfigurationLibrary;
using FsCheck.Fluent;
using Quarterturn.Engine.Platform;
using Quarterturn.Game.Content.World;
using Quarterturn.Game.Gameplay.Autoplay;
using Quarterturn.Game.Tests.App;
using Quarterturn.Game.World.Meta;
using Xunit.Abstractions;

namespace Quarterturn.Game.Tests.Reliability;

/// <summary>
/// The meta check and the game agree: a file the check accepts plays every level from 0 to 99 with the bot
/// (each level ends passed or failed, nothing throws, nothing is logged as an error), and the files that used
/// to pass the check and then stop the game at every start are refused. Accepted files come from two
/// sources: mutants of the shipped file, and files a level designer might write (pieces, lengths and speeds
/// changed within and beyond the bounds). QUARTERTURN_PLAY_FILES sets how many accepted files are played
/// (a long run by hand); QUARTERTURN_FUZZ_SEED replays one.
/// </summary>
public sealed class AcceptedMetaPlayTests : IDisposable
{
    private static readonly string Shipped = Quarterturn.Game.Content.EmbeddedFiles.ReadText(Quarterturn.Game.Content.GameContent.MetaFileResource)
        .Replace("\r\n", "\n", StringComparison.Ordinal);

    private readonly GameTestEnvironment environment = new();
    private readonly ITestOutputHelper output;
    private readonly ErrorLines errors = new();

    public AcceptedMetaPlayTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.AddSink(errors);
    }

    public void Dispose()
    {
        Log.RemoveSink(errors);
        environment.Dispose();
    }

    /// <summary>Files the check used to accept that stopped or stalled the game (the first eight), and files just past the bounds.</summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "piece code 9", WithLevel(5, "0,5,2,9,1,101,5") },
        { "piece code 8, one past the straights", WithLevel(5, "0,5,2,8,1,101,5") },
        { "piece code 100", WithLevel(5, "0,5,2,100,1,101,5") },
        { "piece code below 0", WithLevel(5, "0,5,2,-1,1,101,5") },
        { "a speed of 1e-30", WithDifficulty("0,9,1e-30,9,3,7") },
        { "a lowest decreased speed of 1e-30", WithDifficulty("0,9,8,9,3,1e-30") },
        { "a speed of 1e40", WithDifficulty("0,9,8,1e40,3,7") },
        { "a speed of NaN", WithDifficulty("0,9,NaN,9,3,7") },
        { "20,000 pieces", WithLevel(5, "0,20000," + string.Join(',', Enumerable.Repeat("0", 20000))) },
        { "1001 pieces", WithLevel(5, "0,1001," + string.Join(',', Enumerable.Repeat("1", 1001))) },
        { "a row to level 2147483647", WithDifficulty("0,2147483647,8,9,3,7") },
        { "a row from level -5", WithDifficulty("-5,9,8,9,3,7") },
        { "1e9 tries", WithDifficulty("0,9,8,9,1e9,7") },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void Files_past_the_bounds_are_refused_and_a_cache_of_one_starts_the_shipped_levels(string name, string text)
    {
        var report = MetaLoader.Check(text);
        Assert.False(report.Accepted, name + " was accepted");

        // Cached as a download would have been: the game starts on its own levels and reaches the menu.
        WriteCache(text);
        var runner = new HeadlessLevelRunner();
        Assert.Contains("Loading data from resources meta file", Log.RecentLines());
        var level = runner.Play(0);
        Assert.Equal(LevelOutcome.Passed, level.outcome);
    }

    /// <summary>Files at the bounds and the last level to play of each (levels 0, 1 and that one; only 0 for the slow ones).</summary>
    public static TheoryData<string, string, int> FilesAtTheBounds => new()
    {
        { "200 pieces of every kind at speed 40", Designed(200, 40f, 40f, 40f, seed: 1), 99 },
        { "100 pieces at speed 2", Designed(100, 2f, 2f, 2f, seed: 2), 0 },
        { "1000 pieces at speed 40", Designed(1000, 40f, 40f, 40f, seed: 3), 0 },
        { "0 pieces", Designed(0, 9f, 9f, 9f, seed: 4), 99 },
        { "speeds 1 and 60", Designed(12, 1f, 60f, 1f, seed: 5), 99 },
    };

    [Theory]
    [MemberData(nameof(FilesAtTheBounds))]
    public void Files_at_the_bounds_are_accepted_and_play(string name, string text, int lastLevel)
    {
        var report = MetaLoader.Check(text);
        Assert.True(report.Accepted, $"{name}: {report.Summary()}");
        WriteCache(text);
        var runner = new HeadlessLevelRunner { setUpEachLevel = true };
        foreach (var id in lastLevel == 0 ? new[] { 0 } : new[] { 0, 1, lastLevel })
        {
            var result = runner.Play(id);
            output.WriteLine($"{name}: {result}");
            Assert.True(result.outcome != LevelOutcome.TimedOut, $"{name}: {result}");
        }
        AssertNoErrorLogged(name);
    }

    [Fact]
    public void Every_accepted_file_plays_levels_0_to_99_with_the_bot()
    {
        var files = FuzzBudget.Count("QUARTERTURN_PLAY_FILES", 2);
        var seed = FuzzBudget.Seed();
        var random = new Random(seed);
        var mutants = new Queue<MetaCase>(MetaMutation.Cases.Generator.Sample(files * 400, 30));
        var played = 0;
        var tried = 0;
        while (played < files)
        {
            tried++;
            // Half from the mutants of the shipped file, half written as a designer might.
            var fromMutants = played % 2 == 1 && mutants.Count > 0;
            var text = fromMutants ? mutants.Dequeue().Text : Designed(random.Next(0, 60), Speed(random), Speed(random), Speed(random), random.Next());
            if (fromMutants && mutants.Count == 0)
            {
                mutants = new Queue<MetaCase>(MetaMutation.Cases.Generator.Sample(files * 400, 30));
            }
            var report = MetaLoader.Check(MetaLoader.Normalise(text.TrimStart('\uFEFF')));
            if (!report.Accepted || MetaLoader.Normalise(text.TrimStart('\uFEFF')).Replace("\r\n", "\n", StringComparison.Ordinal) == Shipped)
            {
                Assert.True(tried < 100_000, "no accepted file was generated");
                continue;
            }
            played++;
            PlayAll(text, $"seed {seed}, file {played} ({(fromMutants ? "mutant" : "designed")})");
        }
        output.WriteLine($"{played} accepted files played over levels 0-99 ({tried} generated), seed {seed}");
    }

    private void PlayAll(string text, string name)
    {
        WriteCache(text);
        EventHubs.ClearAll();
        var runner = new HeadlessLevelRunner();
        Assert.Contains("Loading data from downloaded meta file", Log.RecentLines());
        var passed = 0;
        for (var id = 0; id <= 99; id++)
        {
            var result = runner.Play(id);
            Assert.True(result.outcome != LevelOutcome.TimedOut, $"{name}: {result}\n{Excerpt(text, id)}");
            passed += result.outcome == LevelOutcome.Passed ? 1 : 0;
        }
        AssertNoErrorLogged(name);
        var speeds = MetaLoader.Check(MetaLoader.Normalise(text.TrimStart('\uFEFF'))).SpeedRows;
        var fastest = speeds.Count == 0 ? 0f : speeds.Max(static row => MathF.Max(row.minSpeed, row.maxSpeed));
        output.WriteLine($"{name}: {passed} of 100 levels passed (fastest speed {fastest:0.#})");
    }

    private void AssertNoErrorLogged(string name) => Assert.True(errors.First is null, $"{name}: {errors.First}");

    private static void WriteCache(string text)
    {
        var cache = MetaLoader.GetPathForDownloadMeta();
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllText(cache, CryptoString.Encrypt(text));
    }

    private static float Speed(Random random) => random.Next(4) switch
    {
        0 => 2f,
        1 => 40f,
        _ => 2f + (float)random.NextDouble() * 38f,
    };

    /// <summary>
    /// A whole file as a designer might write it: every level of <paramref name="length"/> pieces (plus or
    /// minus a few) drawn from every kind of piece, and one difficulty row per ten levels between the speeds.
    /// </summary>
    private static string Designed(int length, float minSpeed, float maxSpeed, float lowestSpeed, int seed)
    {
        var random = new Random(seed);
        var text = new StringBuilder("[LEVEL DATA],,,,\nlevelId,levelSpeed,levelLength,pathIds\n");
        for (var id = 0; id <= 99; id++)
        {
            var pieces = Math.Clamp(length + random.Next(-3, 4), 0, MetaLoader.MaxLevelLength);
            text.Append(CultureInfo.InvariantCulture, $"{id},0,{pieces}");
            for (var i = 0; i < pieces; i++)
            {
                var kind = random.Next(10);
                var code = kind < 7 ? random.Next(PatchTemplates.StraightCount) : kind < 9 ? MetaLoader.TurnCode : MetaLoader.TurnCode + 1 + random.Next(3);
                text.Append(CultureInfo.InvariantCulture, $",{code}");
            }
            text.Append('\n');
        }
        text.Append("[END]\n[DIFFICULTY]\nminLevel,maxLevel,minSpeed,maxSpeed,numberOfTries,minDecreasedSpeed\n");
        for (var first = 0; first <= 99; first += 10)
        {
            text.Append(CultureInfo.InvariantCulture, $"{first},{first + 9},{minSpeed:R},{maxSpeed:R},{1 + random.Next(5)},{Math.Min(lowestSpeed, minSpeed):R}\n");
        }
        text.Append("[END]\n");
        return text.ToString();
    }

    private static string WithLevel(int id, string afterId)
    {
        var lines = Shipped.Split('\n');
        var prefix = id.ToString(CultureInfo.InvariantCulture) + ",";
        var index = Array.FindIndex(lines, line => line.StartsWith(prefix, StringComparison.Ordinal));
        lines[index] = prefix + afterId;
        return string.Join('\n', lines);
    }

    private static string WithDifficulty(string row)
    {
        var lines = Shipped.Split('\n');
        // The first difficulty row, whatever levels it covers.
        var index = Array.FindIndex(lines, static line => line.StartsWith("minLevel,", StringComparison.Ordinal)) + 1;
        lines[index] = row;
        return string.Join('\n', lines);
    }

    private static string Excerpt(string text, int id)
    {
        var prefix = id.ToString(CultureInfo.InvariantCulture) + ",";
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) ?? "";
        return line.Length > 300 ? line[..300] + "…" : line;
    }

    /// <summary>Keeps the first log line that speaks of an error or an exception, however many lines follow.</summary>
    private sealed class ErrorLines : ILogSink
    {
        public string? First { get; private set; }

        public void WriteLine(string line)
        {
            if (First is null && (line.Contains("exception", StringComparison.OrdinalIgnoreCase) || line.Contains("error", StringComparison.OrdinalIgnoreCase)))
            {
                First = line;
            }
        }

        public void Flush()
        {
        }
    }
}

