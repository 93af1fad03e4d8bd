/*
 * Turns option text into typed values and decides whether a filled-in HostOptions can run,
 * reporting each refusal as one printable line and success as null. The value checks come first,
 * one option at a time, and hand the parsed value back through their out parameter.
 * CheckCombination then looks at the whole record, passing through RunsCombination, DesignerRun
 * and EditRun, and stops at the first problem, so the order of its tests picks the message.
 * WithDesignerDefaults comes last and fills in what a designer's run left open. Nothing is kept
 * between calls, but some checks look at the disk, so their answer holds only for that moment.
 */
using System.Globalization;

namespace Quarterturn.Desktop.CommandLine;

/// <summary>
/// The checks of the command line's values and of the options together, with the one line that says what is
/// wrong; shared by the full parser and the quick reader of the usual command lines.
/// </summary>
internal static class HostOptionChecks
{
    /// <summary>Reads one option's value from <paramref name="text"/>; returns what is wrong with it, or null.</summary>
    public delegate string? ValueCheck<T>(string text, out T value);

    // The game clamps a higher level to its last one, so "level 100" would quietly replay level 99.
    private static readonly int LastLevel = GameBridge.LastLevel;

    /// <summary>What is wrong with these options together (or with a file they name); null when nothing.</summary>
    public static string? CheckCombination(HostOptions o)
    {
        // The pattern matches a string that is present but empty. Null means the option was not
        // given and passes.
        if (o.DataDirectory is { Length: 0 })
        {
            return "--data-dir needs a directory";
        }
        if (o.Levels is not null && !(o.Headless && o.Autoplay))
        {
            return "--levels needs --headless --autoplay";
        }
        if (o.Bench && o.Frames is null)
        {
            return "--bench needs --frames N";
        }
        if (o.BenchPieces is not null && !o.Bench)
        {
            return "--bench-pieces needs --bench";
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            return "--screenshot needs a window; it cannot go with --headless";
        }
        // Comes before the test for a bare --headless, so "--headless --fps 60" hears that --fps
        // needs a window rather than that a length is missing.
        if (RunsCombination(o) is { } runs)
        {
            return runs;
        }
        // Without a window to close, a run needs something that ends it. StartLevel counts here
        // because WithDesignerDefaults later turns it into a range of one level; whether
        // --autoplay came with it is left to DesignerRun.
        if (o.Headless && o.Frames is null && o.Levels is null && o.StartLevel is null && o.ReplayPath is null)
        {
            return "--headless needs --frames N or --levels A-B (or --replay FILE)";
        }
        if (o.ScreenshotPath is not null)
        {
            if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                return $"--screenshot \"{o.ScreenshotPath}\": the file name must end in .png";
            }
            // GetFullPath resolves a bare name such as "shot.png" against the current directory,
            // so that directory is the one tested. The suffix test above has already turned an
            // empty path away, which GetFullPath would throw on.
            var directory = Path.GetDirectoryName(Path.GetFullPath(o.ScreenshotPath));
            if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
            {
                return $"--screenshot \"{o.ScreenshotPath}\": the directory {directory} does not exist";
            }
        }
        if (o.ReportLevelsDirectory is { Length: 0 })
        {
            return "--report-levels needs a directory";
        }
        // ReportWorkerStart passes both options together when it starts a worker, so the flag
        // without a directory did not come from there.
        if (o.ReportWorker && o.ReportLevelsDirectory is null)
        {
            return "--report-worker is only for the level report's own use";
        }
        if (o.BackendUrl is not null && (o.Levels is not null || o.ReportLevelsDirectory is not null))
        {
            // These never start the boot-time session, so the download would be skipped without a word.
            return "--backend cannot go with --levels or --report-levels: they play the shipped levels (or --meta FILE), never a download";
        }
        // Comes before the file tests for --meta below, so options that contradict each other are
        // reported ahead of a missing file.
        if (DesignerRun(o) is { } designerError)
        {
            return designerError;
        }
        if (o.ReportMetaPath is not null && !File.Exists(o.ReportMetaPath))
        {
            return $"--meta \"{o.ReportMetaPath}\": no such file";
        }
        // Reached only once the file is known to exist. This reads the file's content, and the run
        // reads it again when it starts, so a pass here does not spare the later code its own
        // error handling.
        if (o.ReportMetaPath is not null && o.ReportLevelsDirectory is null && GameBridge.CheckDesignerFile(o.ReportMetaPath) is { } refused)
        {
            // The report checks its file by itself, with the same words.
            return refused;
        }
        if (o.ValidateMetaPath is not null && !File.Exists(o.ValidateMetaPath))
        {
            return $"--validate-meta \"{o.ValidateMetaPath}\": no such file";
        }
        return null;
    }

    // --meta, --level and --edit: a designer's run in the window or headless with the bot.
    private static string? DesignerRun(HostOptions o)
    {
        // The answer of EditRun is final even when it is null: the rules below for --meta and
        // --level do not apply to the editor, which may take --level itself.
        if (o.EditPath is not null)
        {
            return EditRun(o);
        }
        if (o.ReportMetaPath is null && o.StartLevel is null)
        {
            return null;
        }
        if (o.ValidateMetaPath is not null)
        {
            return "--meta and --level cannot go with --validate-meta, which checks its own file";
        }
        if (o.BenchPieces is not null)
        {
            return "--meta and --level cannot go with --bench-pieces, which makes up every level";
        }
        if (o.BackendUrl is not null)
        {
            return "--meta and --level cannot go with --backend: a designer's run plays local levels, not a download";
        }
        if (o.StartLevel is not null && o.ReportLevelsDirectory is not null)
        {
            return "--level cannot go with --report-levels, which measures every level of the file";
        }
        if (o.StartLevel is not null && o.Levels is not null)
        {
            return "--level and --levels cannot go together: --levels A-B names the levels to play";
        }
        // A range in Levels is enough here, since CheckCombination has already tied it to
        // --headless --autoplay. So "--headless --level 5 --autoplay" passes, while "--headless
        // --level 5 --frames 100" is refused for want of the bot.
        if (o.Headless && o.ReportLevelsDirectory is null && o.Levels is null && !(o.StartLevel is not null && o.Autoplay))
        {
            return "--meta and --level with --headless need --autoplay and --levels A-B (or --level N)";
        }
        return null;
    }

    // --edit FILE [--level N]: the window only, on its own file.
    private static string? EditRun(HostOptions o)
    {
        // StartLevel is left out of this list because the editor can open on a given level.
        if (o.Headless || o.ReportMetaPath is not null || o.ReportLevelsDirectory is not null || o.ValidateMetaPath is not null
            || o.BackendUrl is not null || o.BenchPieces is not null || o.Autoplay || o.Levels is not null)
        {
            return "--edit FILE goes only with --level N and the window's own options (--data-dir, --size, --fullscreen, --verbose, --seed, --frames, --screenshot)";
        }
        if (!File.Exists(o.EditPath))
        {
            return $"--edit \"{o.EditPath}\": no such file";
        }
        // EditPath cannot be null here, as DesignerRun calls this method only when it is set. A
        // null StartLevel asks only that the file opens; a number must also be a level in it.
        return GameBridge.CheckEditorFile(o.EditPath!, o.StartLevel);
    }

    /// <summary>
    /// The defaults of a designer's run (--meta or --level, outside the report): a data directory of its own
    /// beside the player's, so the player's saved game is never touched, and --level N headless as --levels N-N.
    /// </summary>
    public static HostOptions WithDesignerDefaults(HostOptions o)
    {
        // Call this after CheckCombination, not before: it can set Levels beside StartLevel, a
        // pair that DesignerRun refuses.
        if ((o.ReportMetaPath is null && o.StartLevel is null && o.EditPath is null) || o.ReportLevelsDirectory is not null)
        {
            return o;
        }
        if (o.DataDirectory is null)
        {
            // The record is copied, so the caller's own options stay as they were and only the
            // returned ones carry the defaults.
            o = o with { DataDirectory = DesignerDataDirectory };
        }
        if (o.Headless && o.StartLevel is { } level && o.Levels is null)
        {
            // Level 7 becomes the range (7, 7), which plays that one level.
            o = o with { Levels = (level, level) };
        }
        return o;
    }

    /// <summary>Where a designer's runs keep their saved game and log unless --data-dir says otherwise.</summary>
    public static string DesignerDataDirectory =>
        Path.Combine(Path.GetDirectoryName(Quarterturn.Engine.Storage.AppDirectories.DataDirectory) ?? Path.GetTempPath(), "quarterturn-workshop");

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail to parse and no lower bound
    /// is needed. A number too large for an int fails too. When the number parses but is past the
    /// last level, the out value still holds it, so callers must go by the returned text.
    /// </summary>
    public static string? CheckLevel(string text, out int level) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out level) && level <= LastLevel
            ? null
            : $"--level \"{text}\": expected a level from 0 to {LastLevel}";

    // Runs: the window's frame rate, and replays written and played.
    private static string? RunsCombination(HostOptions o)
    {
        if (o.Fps is not null && o.Headless)
        {
            return "--fps needs a window; headless runs step as fast as they can";
        }
        if (o.RecordDirectory is { Length: 0 })
        {
            return "--record needs a directory";
        }
        if (o.RecordDirectory is not null && !Directory.Exists(o.RecordDirectory))
        {
            return $"--record \"{o.RecordDirectory}\": no such directory";
        }
        // The file's existence is tested first, so a wrong path is reported before any option that
        // clashes with the replay.
        if (o.ReplayPath is not null)
        {
            if (!File.Exists(o.ReplayPath))
            {
                return $"--replay \"{o.ReplayPath}\": no such file";
            }
            if (o.Autoplay || o.Levels is not null)
            {
                return "--replay plays the taps of its file; it cannot go with --autoplay or --levels";
            }
            if (o.EditPath is not null || o.StartLevel is not null || o.ReportMetaPath is not null)
            {
                return "--replay sets its own level up; it cannot go with --edit, --level or --meta";
            }
        }
        return null;
    }

    /// <summary>
    /// Both bounds are included. "5" returns the message yet leaves 5 in rate.
    /// </summary>
    public static string? CheckFps(string text, out int rate) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out rate) && rate is >= 10 and <= 1000
            ? null
            : $"--fps \"{text}\": expected a frame rate from 10 to 1000";

    /// <summary>
    /// A leading sign is allowed, unlike in the other number checks, so "-12" is a valid seed.
    /// QuickCommandLine declines values that start with a dash, so that one arrives by way of the
    /// full parser.
    /// </summary>
    public static string? CheckSeed(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            ? null
            : $"--seed \"{text}\": expected a whole number";

    /// <summary>
    /// Zero parses but is refused, so a frame count that passes is at least 1.
    /// </summary>
    public static string? CheckFrames(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1
            ? null
            : $"--frames \"{text}\": expected a number of frames of at least 1";

    /// <summary>
    /// Digits only, so "100000" passes and "100,000" does not.
    /// </summary>
    public static string? CheckBenchPieces(string text, out int count) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count is >= 1 and <= 100_000
            ? null
            : $"--bench-pieces \"{text}\": expected a number of path pieces from 1 to 100000";

    public static string? CheckSize(string text, out (int Width, int Height) size)
    {
        // Set up front so that each refusal below leaves (0, 0) in the out value.
        size = default;
        var cross = text.IndexOfAny(['x', 'X']);
        // An index above 0 rules out both a missing cross (-1) and an empty width ("x960"). "540x"
        // and "540x960x2" fail on the height, because what follows the first cross must be digits
        // alone.
        if (cross > 0
            && int.TryParse(text.AsSpan(0, cross), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(text.AsSpan(cross + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            // Numbers of the right form but the wrong size get their own message: "32x960" hears
            // about the range, not about the format.
            if (width is >= 64 and <= 16384 && height is >= 64 and <= 16384)
            {
                size = (width, height);
                return null;
            }
            return $"--size \"{text}\": width and height must each be between 64 and 16384 pixels";
        }
        return $"--size \"{text}\": expected WIDTHxHEIGHT, like 540x960";
    }

    public static string? CheckLevels(string text, out (int First, int Last) levels)
    {
        levels = default;
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        // "-5" has its dash at 0 and "3-" has nothing after it. Both fall through to the
        // single-number parse, which refuses the dash, and end at the format message.
        if (dash > 0
            && int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            && int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var last))
        {
            if (first > last)
            {
                return $"--levels \"{text}\": the first level must not come after the last";
            }
            // Testing the last level covers the first as well, since first is known by now not to
            // be greater.
            if (last > LastLevel)
            {
                return $"--levels \"{text}\": the levels go from 0 to {LastLevel}";
            }
            levels = (first, last);
            return null;
        }
        // A lone number is taken as a range of one, so "7" gives (7, 7), though the message below
        // mentions only FIRST-LAST.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var single))
        {
            if (single > LastLevel)
            {
                return $"--levels \"{text}\": the levels go from 0 to {LastLevel}";
            }
            levels = (single, single);
            return null;
        }
        return $"--levels \"{text}\": expected FIRST-LAST, like 0-99";
    }
}
