namespace Quarterturn.Desktop.CommandLine;

/// <summary>
/// Reads the usual command lines (none at all, or known options each given once with plain values that
/// check) without the full parser, whose loading and set-up are most of what the command line costs a
/// start. Anything else (help, version, "--name=value", response files, a value starting with a dash, a
/// mistake of any kind) is declined and goes to <see cref="HostCommandLine"/>, which gives the same options
/// or says what is wrong.
/// </summary>
internal static class QuickCommandLine
{
    /// <summary>The options of <paramref name="args"/>, or null when the full parser must read them.</summary>
    public static HostOptions? Parse(string[] args)
    {
        var options = new HostOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (Array.IndexOf(args, name, 0, i) >= 0)
            {
                return null;
            }
            if (Flag(options, name) is { } flagged)
            {
                options = flagged;
                continue;
            }
            if (i + 1 >= args.Length || !IsPlainValue(args[i + 1]))
            {
                return null;
            }
            var valued = WithValue(options, name, args[++i]);
            if (valued is null)
            {
                return null;
            }
            options = valued;
        }
        return HostOptionChecks.CheckCombination(options) is null ? HostOptionChecks.WithDesignerDefaults(options) : null;
    }

    private static HostOptions? Flag(HostOptions o, string name) => name switch
    {
        "--fullscreen" => o with { Fullscreen = true },
        "--verbose" => o with { Verbose = true },
        "--autoplay" => o with { Autoplay = true },
        "--headless" => o with { Headless = true },
        "--bench" => o with { Bench = true },
        "--report-worker" => o with { ReportWorker = true },
        _ => null,
    };

    private static HostOptions? WithValue(HostOptions o, string name, string text)
    {
        switch (name)
        {
            case "--data-dir":
                return o with { DataDirectory = text };
            case "--screenshot":
                return o with { ScreenshotPath = text };
            case "--validate-meta":
                return o with { ValidateMetaPath = text };
            case "--backend":
                return o with { BackendUrl = text };
            case "--report-levels":
                return o with { ReportLevelsDirectory = text };
            case "--meta":
                return o with { ReportMetaPath = text };
            case "--edit":
                return o with { EditPath = text };
            case "--seed":
                return HostOptionChecks.CheckSeed(text, out var seed) is null ? o with { Seed = seed } : null;
            case "--frames":
                return HostOptionChecks.CheckFrames(text, out var frames) is null ? o with { Frames = frames } : null;
            case "--bench-pieces":
                return HostOptionChecks.CheckBenchPieces(text, out var pieces) is null ? o with { BenchPieces = pieces } : null;
            case "--size":
                return HostOptionChecks.CheckSize(text, out var size) is null
                    ? o with { Width = size.Width, Height = size.Height, SizeGiven = true }
                    : null;
            case "--level":
                return HostOptionChecks.CheckLevel(text, out var level) is null ? o with { StartLevel = level } : null;
            case "--levels":
                return HostOptionChecks.CheckLevels(text, out var levels) is null ? o with { Levels = levels } : null;
            // Runs: the window's frame rate, and replays written and played.
            case "--fps":
                return HostOptionChecks.CheckFps(text, out var fps) is null ? o with { Fps = fps } : null;
            case "--record":
                return o with { RecordDirectory = text };
            case "--replay":
                return o with { ReplayPath = text };
            default:
                return null;
        }
    }

    // A value the full parser would take as it stands: not empty, not an option, response file or directive.
    private static bool IsPlainValue(string text) => text.Length > 0 && text[0] is not ('-' or '@' or '[');
}
