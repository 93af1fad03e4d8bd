using System.Numerics;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public ReplayFileTests() => Directory.CreateDirectory(environment.Root);

    public void Dispose() => environment.Dispose();

    private static Replay Sample()
    {
        var replay = new Replay
        {
            metaHash = "0123456789abcdef",
            levelId = 12,
            seed = -77,
            draws = 4321,
            failures = 2,
            levelHeight = 720,
            pathPosition = new Vector3(1456f, 720f, 0.1f),
            pathRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0f, 0f),
            runnerPosition = new Vector3(1456.0001f, 720f, -3.3333333f),
            runnerRotation = Quaternion.Identity,
            outcome = ReplayOutcome.Failed,
            endStep = 900,
            gems = 1,
            endPosition = new Vector3(1500.123f, 719.5f, 12f),
        };
        replay.taps.AddRange([new(0, false), new(0, true), new(131, false), new(245, true), new(900, false)]);
        return replay;
    }

    [Fact]
    public void A_replay_reads_back_bit_for_bit()
    {
        var path = Path.Combine(environment.Root, "run.replay");
        var replay = Sample();
        ReplayFile.Write(path, replay);
        var read = ReplayFile.Read(path);
        Assert.Equal(ReplayFile.Format(replay), ReplayFile.Format(read));
        Assert.Equal(replay.runnerPosition, read.runnerPosition);
        Assert.Equal(replay.pathRotation, read.pathRotation);
        Assert.Equal(replay.taps, read.taps);
        Assert.Equal(replay.OutcomeLine(), read.OutcomeLine());
        // Line ends made CR LF by an editor elsewhere read the same.
        Assert.Equal(ReplayFile.Format(replay), ReplayFile.Format(ReplayFile.Parse(ReplayFile.Format(replay).Replace("\n", "\r\n", StringComparison.Ordinal))));
    }

    public static TheoryData<string, string> Damaged()
    {
        var good = ReplayFile.Format(Sample());
        string Swap(string from, string to) => good.Replace(from, to, StringComparison.Ordinal);
        return new TheoryData<string, string>
        {
            { "", "not a replay file" },
            { "quarterturn-replay 2\n", "not a replay file" },
            { good[..(good.Length / 2)], "line" },
            { good[..good.IndexOf("taps", StringComparison.Ordinal)], "ends before its \"taps\" line" },
            { good[..^5], "ends after 4 of its 5 taps" },
            { good + "7\n", "more after the last tap" },
            { Swap("meta 0123456789abcdef", "meta 0123"), "line 2: the meta fingerprint" },
            { Swap("meta 0123456789abcdef", "meta 0123456789ABCDEF"), "line 2" },
            { Swap("level 12", "level 100"), "line 3: the level" },
            { Swap("level 12", "level -1"), "line 3" },
            { Swap("seed -77 4321", "seed -77 -1"), "line 4: the draws" },
            { Swap("seed -77 4321", "seed -77 99999999999"), "line 4: the draws" },
            { Swap("seed -77 4321", "seed 99999999999 0"), "line 4: the seed" },
            { Swap("failures 2", "failures -2"), "line 5" },
            { Swap("failures 2", "failures  2"), "line 5" },
            { Swap("path 1456 720 ", "path NaN 720 "), "line 7" },
            { Swap("path 1456 720 ", "path 1e30 720 "), "line 7" },
            { Swap("runner 1456.0001 720 -3.3333333 0 0 0 1", "runner 1456.0001 720 -3.3333333 0 0 0 2"), "line 8: the rotation" },
            { Swap("end failed 900", "end crashed 900"), "line 9: the outcome" },
            { Swap("end failed 900", "end failed -900"), "line 9: the end step" },
            { Swap("taps 5", "taps 2147483647"), "line 10: the tap count" },
            { Swap("\n131\n", "\n-131\n"), "line 13: the tap step" },
            { Swap("\n131\n", "\n901\n"), "line 13: the tap step" },
            { Swap("\n131\n", "\n131 early\n"), "line 13" },
            { Swap("\n245 late\n", "\n100 late\n"), "line 14: taps must come in the order" },
            { Swap("\n131\n", "\n0\n"), "line 13: taps must come in the order" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_hostile_replay_is_refused_with_one_line_naming_what_is_wrong(string text, string expected)
    {
        var path = Path.Combine(environment.Root, "bad.replay");
        File.WriteAllText(path, text);
        var refused = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
        Assert.Contains(expected, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_refused_cleanly()
    {
        var good = ReplayFile.Format(Sample());
        var lastLineStart = good.LastIndexOf('\n', good.Length - 2) + 1;
        for (var length = 0; length < lastLineStart; length++)
        {
            // A cut inside the last tap still reads as a shorter step, which the end step allows.
            var refused = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(good[..length]));
            Assert.DoesNotContain('\n', refused.Message);
        }
    }

    [Fact]
    public void What_is_not_a_small_regular_text_file_is_refused_before_it_is_read()
    {
        var root = environment.Root;
        var huge = Path.Combine(root, "huge.replay");
        using (var stream = File.Create(huge))
        {
            stream.SetLength(ReplayFile.MaxBytes + 1);
        }
        var binary = Path.Combine(root, "binary.replay");
        File.WriteAllBytes(binary, [0x71, 0xff, 0xfe, 0x00]);
        var link = Path.Combine(root, "zero.replay");
        File.CreateSymbolicLink(link, "/dev/zero");
        var fifo = Path.Combine(root, "fifo.replay");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            mkfifo.WaitForExit();
        }
        foreach (var (path, expected) in new[]
        {
            (huge, ReplayFile.MaxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (binary, "not text"),
            (link, "not a regular file"),
            (fifo, "not a regular file"),
            (root, "not a regular file"),
            (Path.Combine(root, "missing.replay"), "no such file"),
        })
        {
            var refused = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
            Assert.Contains(expected, refused.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_replay_made_with_other_levels_says_so_and_is_not_played()
    {
        var replay = Sample();
        var refused = Assert.Throws<ReplayFileException>(() => ReplayRun.PlayHeadless(replay));
        Assert.Contains("recorded with other levels (meta fingerprint 0123456789abcdef", refused.Message, StringComparison.Ordinal);
        Assert.Contains("not played", refused.Message, StringComparison.Ordinal);
        Assert.Null(RunRecorder.Playing);
    }

    [Fact]
    public void Written_through_no_link_at_its_name()
    {
        var outside = Path.Combine(environment.Root, "outside.txt");
        File.WriteAllText(outside, "keep me");
        var path = Path.Combine(environment.Root, "planted.replay");
        File.CreateSymbolicLink(path, outside);
        ReplayFile.Write(path, Sample());
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.False(new FileInfo(path).Attributes.HasFlag(FileAttributes.ReparsePoint));
        Assert.StartsWith(ReplayFile.Heading, File.ReadAllText(path), StringComparison.Ordinal);
    }
}
