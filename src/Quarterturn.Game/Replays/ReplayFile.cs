using System.Globalization;
using System.Numerics;
using System.Text;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Replays;

/// <summary>A replay file that cannot be played: damaged, too large, or not a replay at all. The message is one line.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: plain UTF-8 text, one item a line, in a fixed order (see docs/replays.md). Reading is
/// strict: a file that is not exactly that, or asks for more than a run can hold, is refused whole.
/// </summary>
public static class ReplayFile
{
    /// <summary>The first line of every replay file, with the format's version.</summary>
    public const string Heading = "quarterturn-replay 1";

    /// <summary>The file name ending the game gives its replays.</summary>
    public const string Extension = ".replay";

    /// <summary>The largest replay file read; far above a real run's few kilobytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The most taps a replay may hold.</summary>
    public const int MaxTaps = 50_000;

    /// <summary>The latest step of play a replay may name (about 46 hours).</summary>
    public const int MaxStep = 10_000_000;

    /// <summary>The most random numbers a replay may ask to be drawn before its level is built.</summary>
    public const long MaxDraws = 100_000_000;

    /// <summary>The largest failure count a replay may name.</summary>
    public const int MaxFailures = 100_000;

    // Places in the world lie within this of the origin (a hundred levels of path reach a few thousand).
    private const float MaxCoordinate = 10_000_000f;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text for <paramref name="replay"/>.</summary>
    public static string Format(Replay replay)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder(256 + replay.taps.Count * 8);
        text.Append(Heading).Append('\n');
        text.Append(c, $"meta {replay.metaHash}\n");
        text.Append(c, $"level {replay.levelId}\n");
        text.Append(c, $"seed {replay.seed} {replay.draws}\n");
        text.Append(c, $"failures {replay.failures}\n");
        text.Append(c, $"height {replay.levelHeight}\n");
        text.Append("path ").Append(Pose(replay.pathPosition, replay.pathRotation)).Append('\n');
        text.Append("runner ").Append(Pose(replay.runnerPosition, replay.runnerRotation)).Append('\n');
        var outcome = replay.outcome == ReplayOutcome.Finished ? "finished" : "failed";
        text.Append(c, $"end {outcome} {replay.endStep} {replay.gems} {Number(replay.endPosition.X)} {Number(replay.endPosition.Y)} {Number(replay.endPosition.Z)}\n");
        text.Append(c, $"taps {replay.taps.Count}\n");
        foreach (var tap in replay.taps)
        {
            text.Append(c, $"{tap.step}").Append(tap.late ? " late\n" : "\n");
        }
        return text.ToString();
    }

    /// <summary>Writes <paramref name="replay"/> to <paramref name="path"/> in one step (a regular file, never through a link).</summary>
    public static void Write(string path, Replay replay) => SafeFile.WriteAtomically(path, StrictUtf8.GetBytes(Format(replay)));

    /// <summary>Reads the replay at <paramref name="path"/>; throws <see cref="ReplayFileException"/> with one line when it cannot be played.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxBytes);
        }
        catch (IOException e)
        {
            throw new ReplayFileException(e is FileNotFoundException ? "no such file" : FirstLine(e.Message));
        }
        catch (UnauthorizedAccessException)
        {
            throw new ReplayFileException("not allowed to read it");
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFileException("not a replay file (not text)");
        }
        return Parse(text);
    }

    /// <summary>The replay in <paramref name="text"/>; throws <see cref="ReplayFileException"/> naming the first line that is wrong.</summary>
    public static Replay Parse(string text)
    {
        var lines = new LineReader(text);
        if (lines.Next() != Heading)
        {
            throw new ReplayFileException("not a replay file of this game (its first line is not \"" + Heading + "\")");
        }
        var replay = new Replay();
        var meta = lines.Fields("meta", 1);
        replay.metaHash = meta[0];
        if (replay.metaHash.Length != LevelFingerprint.Length || !IsHex(replay.metaHash))
        {
            throw lines.Wrong($"the meta fingerprint must be {LevelFingerprint.Length} hex digits");
        }
        replay.levelId = lines.Whole(lines.Fields("level", 1)[0], 0, GameConstants.MaxLevels, "level");
        var seed = lines.Fields("seed", 2);
        replay.seed = lines.Whole(seed[0], int.MinValue, int.MaxValue, "seed");
        replay.draws = lines.Long(seed[1], 0, MaxDraws, "draws");
        replay.failures = lines.Whole(lines.Fields("failures", 1)[0], 0, MaxFailures, "failures");
        replay.levelHeight = lines.Whole(lines.Fields("height", 1)[0], -1_000_000, 1_000_000, "height");
        (replay.pathPosition, replay.pathRotation) = lines.Pose(lines.Fields("path", 7));
        (replay.runnerPosition, replay.runnerRotation) = lines.Pose(lines.Fields("runner", 7));
        var end = lines.Fields("end", 6);
        replay.outcome = end[0] switch
        {
            "finished" => ReplayOutcome.Finished,
            "failed" => ReplayOutcome.Failed,
            _ => throw lines.Wrong("the outcome must be \"finished\" or \"failed\""),
        };
        replay.endStep = lines.Whole(end[1], 0, MaxStep, "end step");
        replay.gems = lines.Whole(end[2], 0, 1_000_000, "gems");
        replay.endPosition = new Vector3(lines.Coordinate(end[3]), lines.Coordinate(end[4]), lines.Coordinate(end[5]));
        var count = lines.Whole(lines.Fields("taps", 1)[0], 0, MaxTaps, "tap count");
        replay.taps.Capacity = count;
        for (var i = 0; i < count; i++)
        {
            var line = lines.Next() ?? throw lines.Wrong($"the file ends after {i} of its {count} taps");
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var late = false;
            if (space >= 0)
            {
                if (line[(space + 1)..] != "late")
                {
                    throw lines.Wrong("a tap is a step, or a step and \"late\"");
                }
                late = true;
                line = line[..space];
            }
            var tap = new ReplayTap(lines.Whole(line, 0, replay.endStep, "tap step"), late);
            if (replay.taps.Count > 0 && tap.Order(replay.taps[^1]) <= 0)
            {
                throw lines.Wrong("taps must come in the order they happened, each once");
            }
            replay.taps.Add(tap);
        }
        if (lines.Next() is not null)
        {
            throw lines.Wrong("there is more after the last tap");
        }
        return replay;
    }

    private static string Pose(Vector3 p, Quaternion q) =>
        string.Join(' ', Number(p.X), Number(p.Y), Number(p.Z), Number(q.X), Number(q.Y), Number(q.Z), Number(q.W));

    // Shortest text that reads back as the same float, bit for bit.
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static bool IsHex(string text)
    {
        foreach (var ch in text)
        {
            if (!char.IsAsciiHexDigitLower(ch) && !char.IsAsciiDigit(ch))
            {
                return false;
            }
        }
        return true;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? message : message[..end];
    }

    /// <summary>The lines of a replay's text, with the number of the line read last for messages.</summary>
    private sealed class LineReader(string text)
    {
        private int at;
        private int number;

        /// <summary>The next line without its ending; null at the end (a last line ending in a newline ends there).</summary>
        public string? Next()
        {
            if (at >= text.Length)
            {
                return null;
            }
            number++;
            var end = text.IndexOf('\n', at);
            if (end < 0)
            {
                end = text.Length;
            }
            // A file that passed through a text editor elsewhere may end its lines with CR LF.
            var line = end > at && text[end - 1] == '\r' ? text[at..(end - 1)] : text[at..end];
            at = end + 1;
            return line;
        }

        public ReplayFileException Wrong(string what) => new($"line {number}: {what}");

        /// <summary>The values of the next line, which must be <paramref name="key"/> and exactly <paramref name="count"/> values.</summary>
        public string[] Fields(string key, int count)
        {
            var line = Next() ?? throw new ReplayFileException($"the file ends before its \"{key}\" line");
            var parts = line.Split(' ');
            if (parts[0] != key)
            {
                throw Wrong($"expected the \"{key}\" line");
            }
            if (parts.Length != count + 1)
            {
                throw Wrong($"\"{key}\" takes {count} {(count == 1 ? "value" : "values")} separated by single spaces");
            }
            return parts[1..];
        }

        public int Whole(string value, int min, int max, string what) => (int)Long(value, min, max, what);

        public long Long(string value, long min, long max, string what)
        {
            if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) || number < min || number > max)
            {
                throw Wrong($"the {what} must be a whole number from {min} to {max}");
            }
            return number;
        }

        public float Coordinate(string value)
        {
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number) || MathF.Abs(number) > MaxCoordinate)
            {
                throw Wrong($"\"{value}\" is not a place in the world");
            }
            return number;
        }

        public (Vector3, Quaternion) Pose(string[] values)
        {
            var position = new Vector3(Coordinate(values[0]), Coordinate(values[1]), Coordinate(values[2]));
            var rotation = new Quaternion(Coordinate(values[3]), Coordinate(values[4]), Coordinate(values[5]), Coordinate(values[6]));
            if (MathF.Abs(rotation.Length() - 1f) > 1e-3f)
            {
                throw Wrong("the rotation is not a unit quaternion");
            }
            return (position, rotation);
        }
    }
}
