/*
 * Turns the program's argument array into a checked HostOptions, one error message, or a parse
 * result whose action the caller should invoke. Each option is a field, and the constructor
 * registers them with one root command. Parse runs that command, and options with a custom parser
 * pass their text through Checked to a rule in HostOptionChecks while the library is parsing. Only
 * when this yields no error and no help or version action does Parse look for repeated options,
 * copy the values into HostOptions and have the combination checked. A new option therefore needs
 * a field, a place in the root command's list and a line in Parse.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Quarterturn.Desktop.CommandLine;

/// <summary>
/// The game's command line: every option, its checks, and the rules between options. Parsing gives either
/// checked <see cref="HostOptions"/> or one line saying what is wrong.
/// </summary>
internal sealed class HostCommandLine
{
    /// <summary>
    /// Has no custom parser, like the other text options: the text is kept as typed, and null means
    /// the option was not given.
    /// </summary>
    private readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "Keep the saved game, log and caches under DIR instead of the XDG directories",
        HelpName = "DIR",
    };

    /// <summary>
    /// Nullable, so that Parse can tell a size the user asked for from the default one.
    /// </summary>
    private readonly Option<(int Width, int Height)?> size = new("--size")
    {
        Description = "Window size in pixels (default: the size it was left at, else 540x960)",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)" };

    private readonly Option<bool> verbose = new("--verbose") { Description = "Print the game's log on the console" };

    /// <summary>
    /// Null means no seed was given, which a plain int could not tell apart from a given 0.
    /// </summary>
    private readonly Option<int?> seed = new("--seed")
    {
        Description = "Seed of the game's random generator, for repeatable runs",
        HelpName = "N",
        CustomParser = ParseSeed,
    };

    private readonly Option<bool> autoplay = new("--autoplay") { Description = "Let a bot play: it starts, taps the bridges and continues after each level" };

    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Quit after N frames",
        HelpName = "N",
        CustomParser = ParseFrames,
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG file",
        HelpName = "FILE",
    };

    private readonly Option<bool> headless = new("--headless") { Description = "No window and no sound: fixed 1/60 s steps as fast as possible" };

    /// <summary>
    /// One argument that becomes a pair. That it belongs with --headless and --autoplay is not
    /// enforced by this declaration; rules between options wait until Parse has all the values.
    /// </summary>
    private readonly Option<(int First, int Last)?> levels = new("--levels")
    {
        Description = "With --headless --autoplay: play these levels and report each one",
        HelpName = "A-B",
        CustomParser = ParseLevels,
    };

    private readonly Option<string?> validateMeta = new("--validate-meta")
    {
        Description = "Report what is wrong with a meta file, line by line",
        HelpName = "FILE",
    };

    private readonly Option<bool> bench = new("--bench") { Description = "With --frames N: print frame time figures at exit" };

    /// <summary>
    /// Its parser sees only this option's own text, so whether --bench is also present cannot be
    /// judged here.
    /// </summary>
    private readonly Option<int?> benchPieces = new("--bench-pieces")
    {
        Description = "With --bench: every level is a made-up one of N path pieces (the shipped pieces in turn), to measure long levels",
        HelpName = "N",
        CustomParser = ParseBenchPieces,
    };

    private readonly Option<string?> backend = new("--backend")
    {
        Description = "Sign in to this backend at start-up and fetch a newer meta file (https; http only on this machine)",
        HelpName = "URL",
    };

    private readonly Option<string?> reportLevels = new("--report-levels")
    {
        Description = "Play every level headless, measure its tap windows and write a report into DIR (levels.csv, charts, maps)",
        HelpName = "DIR",
    };

    private readonly Option<string?> meta = new("--meta")
    {
        Description = "Play the levels of this meta file over the shipped ones (checked first; in the window it is watched and reloaded on save); with --report-levels, report on them",
        HelpName = "FILE",
    };

    private readonly Option<string?> edit = new("--edit")
    {
        Description = "Edit a level of this meta file in the window (with --level N; default: its first level)",
        HelpName = "FILE",
    };

    private readonly Option<int?> level = new("--level")
    {
        Description = "Start on this level (a designer's run, with a data directory of its own unless --data-dir is given)",
        HelpName = "N",
        CustomParser = ParseLevel,
    };

    // The report starts copies of this executable with this option to measure levels in parallel.
    private readonly Option<bool> reportWorker = new("--report-worker") { Hidden = true };

    // Runs: the window's frame rate, and replays written and played.
    private readonly Option<int?> fps = new("--fps")
    {
        Description = "Cap the window's frame rate at N frames per second (the game still steps 60 times a second)",
        HelpName = "N",
        CustomParser = ParseFps,
    };

    private readonly Option<string?> record = new("--record")
    {
        Description = "Write the replay of every run (the bot's too) into DIR",
        HelpName = "DIR",
    };

    private readonly Option<string?> replay = new("--replay")
    {
        Description = "Play a replay file, in the window or with --headless, and print how it ended",
        HelpName = "FILE",
    };

    private readonly RootCommand root;

    public HostCommandLine()
    {
        // Only options in this list are recognised on the command line; a field left out of it
        // would have its name reported as an error. The field initialisers have run before this
        // body, so each option exists by now.
        root = new RootCommand("Quarterturn: tap to turn the bridges and keep the runner on its path.")
        {
            dataDir, size, fullscreen, verbose, seed, autoplay, frames, screenshot, headless, levels, validateMeta, bench, benchPieces, backend,
            reportLevels, meta, edit, level, reportWorker,
            fps, record, replay,
        };
    }

    /// <summary>Parses <paramref name="args"/>; on success <paramref name="options"/> is set, otherwise <paramref name="error"/>.</summary>
    /// <returns>The parse result, for help and version requests that want to be invoked instead.</returns>
    public ParseResult Parse(string[] args, out HostOptions? options, out string? error)
    {
        // The custom parsers run as part of the library's parsing, and what they reject shows up
        // in result.Errors beside the library's own complaints.
        var result = root.Parse(args);
        options = null;
        error = null;
        if (result.Errors.Count > 0)
        {
            // Just the first error is passed on, to keep to a single message: with two bad values
            // the user sees the second after correcting the first.
            error = result.Errors[0].Message;
            return result;
        }
        // The root command is given no action of its own, so one is present here only when an
        // option such as help supplied it. Both out values stay null in this case, so a caller
        // must not take a null error to mean that options is set.
        if (result.Action is not null)
        {
            // --help or --version: the caller invokes it.
            return result;
        }
        // Has to look at the tokens, because GetValue below yields one value per option and no
        // longer shows the repeat.
        error = RepeatedOption(result);
        if (error is not null)
        {
            return result;
        }
        // Null when --size is absent: width and height then fall back to 540 and 960, and
        // SizeGiven is false. A given 540x960 yields the same numbers but with SizeGiven true, so
        // later code should test the flag and not compare sizes.
        var chosenSize = result.GetValue(size);
        var parsed = new HostOptions
        {
            DataDirectory = result.GetValue(dataDir),
            Width = chosenSize?.Width ?? 540,
            Height = chosenSize?.Height ?? 960,
            SizeGiven = chosenSize is not null,
            Fullscreen = result.GetValue(fullscreen),
            Verbose = result.GetValue(verbose),
            Seed = result.GetValue(seed),
            Autoplay = result.GetValue(autoplay),
            Frames = result.GetValue(frames),
            ScreenshotPath = result.GetValue(screenshot),
            Headless = result.GetValue(headless),
            Levels = result.GetValue(levels),
            ValidateMetaPath = result.GetValue(validateMeta),
            Bench = result.GetValue(bench),
            BenchPieces = result.GetValue(benchPieces),
            BackendUrl = result.GetValue(backend),
            ReportLevelsDirectory = result.GetValue(reportLevels),
            ReportMetaPath = result.GetValue(meta),
            ReportWorker = result.GetValue(reportWorker),
            StartLevel = result.GetValue(level),
            EditPath = result.GetValue(edit),
            Fps = result.GetValue(fps),
            RecordDirectory = result.GetValue(record),
            ReplayPath = result.GetValue(replay),
        };
        // Single values have passed their own checks by now; this one needs the whole set, as it
        // judges options against each other.
        error = HostOptionChecks.CheckCombination(parsed);
        if (error is null)
        {
            // Defaults are filled in only after the check, so the check sees what the user gave.
            // On an error options stays null.
            options = HostOptionChecks.WithDesignerDefaults(parsed);
        }
        return result;
    }

    // The parser takes a repeated option's last value, and a repeated option without one silently; either
    // is more likely a slip than a wish, so it is refused.
    private static string? RepeatedOption(ParseResult result)
    {
        // Keyed by the option's text as typed, compared exactly. For "--seed 1 --seed 2" the first
        // Add returns true and the second false, so the message names --seed; the values 1 and 2
        // are argument tokens and are skipped.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var token in result.Tokens)
        {
            if (token.Type == TokenType.Option && !seen.Add(token.Value))
            {
                return $"{token.Value} is given more than once";
            }
        }
        return null;
    }

    private static int? ParseSeed(ArgumentResult result) => Checked<int>(result, HostOptionChecks.CheckSeed);

    private static int? ParseFrames(ArgumentResult result) => Checked<int>(result, HostOptionChecks.CheckFrames);

    private static int? ParseBenchPieces(ArgumentResult result) => Checked<int>(result, HostOptionChecks.CheckBenchPieces);

    private static int? ParseFps(ArgumentResult result) => Checked<int>(result, HostOptionChecks.CheckFps);

    /// <summary>
    /// The pair's names are matched by position alone, so the check must put the width first and
    /// the height second.
    /// </summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult result) => Checked<(int, int)>(result, HostOptionChecks.CheckSize);

    private static int? ParseLevel(ArgumentResult result) => Checked<int>(result, HostOptionChecks.CheckLevel);

    private static (int First, int Last)? ParseLevels(ArgumentResult result) => Checked<(int, int)>(result, HostOptionChecks.CheckLevels);

    /// <summary>
    /// Adapts a check, which returns an error text or null and hands the value out, to the
    /// library's form of parser, which returns the value and records errors on the result. The
    /// struct constraint makes T? a real nullable, so int becomes int?.
    /// </summary>
    private static T? Checked<T>(ArgumentResult result, HostOptionChecks.ValueCheck<T> check)
        where T : struct
    {
        // An option without a value has no token to index; the empty text lets the check decide on
        // that case too.
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        var error = check(text, out var value);
        if (error is null)
        {
            return value;
        }
        // The recorded error is what makes Parse stop. Without it the null returned below would
        // read as "option not given" and the bad value would be dropped silently.
        result.AddError(error);
        return null;
    }
}
