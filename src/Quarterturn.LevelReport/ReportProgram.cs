using System.Diagnostics;
using System.Reflection;

namespace Quarterturn.LevelReport;

/// <summary>
/// The quarterturn-report executable: the level report on its own, with its chart libraries, so that the
/// game a player installs carries none of them. "quarterturn-report DIR [--meta FILE]" (or the game's own
/// spelling, "--report-levels DIR"); exit 0 nothing flagged, 1 flagged, 2 bad arguments.
/// </summary>
public static class ReportProgram
{
    private const string Usage = "usage: quarterturn-report DIR [--meta FILE]\n"
        + "  Plays every level headless, measures its tap windows and writes levels.csv, difficulty.png and a map\n"
        + "  per level into DIR.\n"
        + "  --meta FILE   the meta file whose levels to report on (default: the shipped levels)";

    private static int Main(string[] args)
    {
        if (args is ["--help" or "-h" or "-?"])
        {
            Console.Out.WriteLine(Usage);
            return LevelReportCommand.NothingFlagged;
        }
        if (!TryParse(args, out var directory, out var metaPath, out var worker, out var error))
        {
            Console.Error.WriteLine("quarterturn-report: " + error);
            Console.Error.WriteLine(Usage);
            return LevelReportCommand.BadArguments;
        }
        return worker
            ? LevelReportCommand.RunWorker(directory, metaPath, Console.In, Console.Out)
            : LevelReportCommand.Run(directory, metaPath, () => WorkerStart(directory, metaPath), Console.Out, Console.Error);
    }

    /// <summary>Reads the report's command line; false with what is wrong.</summary>
    internal static bool TryParse(string[] args, out string directory, out string? metaPath, out bool worker, out string? error)
    {
        directory = "";
        metaPath = null;
        worker = false;
        error = null;
        var optionsEnded = false;
        for (var i = 0; i < args.Length; i++)
        {
            var argument = args[i];
            switch (optionsEnded ? "" : argument)
            {
                case "--meta" or "--report-levels" when i + 1 >= args.Length:
                    error = $"{argument} needs a value";
                    return false;
                case "--meta":
                    metaPath = args[++i];
                    break;
                case "--report-levels" when directory.Length > 0:
                    error = "one report directory at a time";
                    return false;
                case "--report-levels":
                    directory = args[++i];
                    break;
                case "--report-worker":
                    worker = true;
                    break;
                case "--":
                    // Whatever follows is a name, even one that starts with a dash.
                    optionsEnded = true;
                    break;
                default:
                    if (!optionsEnded && argument.StartsWith('-') && argument.Length > 1)
                    {
                        error = $"unknown option {argument}";
                        return false;
                    }
                    if (directory.Length > 0)
                    {
                        error = "one report directory at a time";
                        return false;
                    }
                    directory = argument;
                    break;
            }
        }
        if (directory.Length == 0)
        {
            error = "the report needs a directory to write into";
            return false;
        }
        if (metaPath is not null && !File.Exists(metaPath))
        {
            error = $"--meta \"{metaPath}\": no such file";
            return false;
        }
        return true;
    }

    /// <summary>
    /// How one of the report's workers is started: this executable again with the worker option (under
    /// "dotnet NAME.dll" the dll is passed on too). Serves the game's developer build as well, whose own
    /// command line takes the same options.
    /// </summary>
    public static ProcessStartInfo WorkerStart(string directory, string? metaPath)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "quarterturn-report")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet"
            && Assembly.GetEntryAssembly()?.GetName().Name is { } entry)
        {
            // A single-file build has no assembly paths; this one is a plain build beside its dll.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, entry + ".dll"));
        }
        start.ArgumentList.Add("--report-levels");
        start.ArgumentList.Add(directory);
        if (metaPath is not null)
        {
            start.ArgumentList.Add("--meta");
            start.ArgumentList.Add(metaPath);
        }
        start.ArgumentList.Add("--report-worker");
        return start;
    }
}
