using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Quarterturn.Desktop.CommandLine;
using Quarterturn.Desktop.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Scenes;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Desktop;

/// <summary>The quarterturn executable: reads the command line, prepares the data directory and log, and runs the game.</summary>
internal static class Program
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run";

    private static int Main(string[] args)
    {
        var options = QuickCommandLine.Parse(args);
        if (options is null && !ParseFully(args, out options, out var exit))
        {
            return exit;
        }
        if (options.ValidateMetaPath is not null)
        {
            return GameBridge.ValidateMeta(options.ValidateMetaPath, Console.Out);
        }
        if (options.ReportLevelsDirectory is not null)
        {
            return GameBridge.ReportLevels(options.ReportLevelsDirectory, options.ReportMetaPath, options.ReportWorker);
        }
        if (options.BackendUrl is not null && !GameBridge.UseBackend(options.BackendUrl, out var backendError))
        {
            Console.Error.WriteLine($"quarterturn: {backendError}");
            return ExitCodes.BadArguments;
        }
        if (!options.Headless && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        HostSignals.Install();
        HostSignals.LoopRunning = options.Levels is null;
        using var dataLock = DataDirectoryGuard.Take(options, out var lockExit);
        if (dataLock is null)
        {
            return lockExit;
        }
        using var logFile = OpenDataDirectory(options, out var failure);
        if (logFile is null)
        {
            Console.Error.WriteLine($"quarterturn: {failure}");
            return ExitCodes.Failure;
        }
        try
        {
            return Run(options);
        }
        catch (Exception exception)
        {
            // The player gets one line; the whole story goes to the log.
            Log.Error("stopped by an unexpected error: " + exception);
            Log.Flush();
            Console.Error.WriteLine($"quarterturn stopped: {exception.Message} (details in {Path.Combine(AppDirectories.DataDirectory, LogFileName)})");
            return ExitCodes.Failure;
        }
        finally
        {
            Log.Flush();
        }
    }

    private const string LogFileName = "quarterturn.log";

    // The full parser, for what the quick reader declines: false with the exit code after help, the version
    // or the line saying what is wrong. Kept apart so that a usual start never loads the parser.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool ParseFully(string[] args, [NotNullWhen(true)] out HostOptions? options, out int exit)
    {
        // Three outcomes: an error gives BadArguments, neither error nor options means the
        // parser's own action runs and supplies the code, and options alone let Main go on.
        var parsed = new HostCommandLine().Parse(args, out options, out var error);
        exit = ExitCodes.Ok;
        if (error is not null)
        {
            Console.Error.WriteLine($"quarterturn: {error}");
            exit = ExitCodes.BadArguments;
            return false;
        }
        if (options is null)
        {
            // --help or --version.
            exit = parsed.Invoke();
            return false;
        }
        return true;
    }

    private static int Run(HostOptions options)
    {
        var seed = options.Seed ?? Environment.TickCount;
        GameRandom.InitState(seed);
        Log.Write($"{Application.productName} {Application.version}, seed {seed}");
        Screen.SetSize(options.Width, options.Height);
        GameBridge.PlayWhatTheCameraShows(!options.Headless);
        var first = GameBridge.RegisterScenes();
        SceneManager.LoadSceneImmediate(first);
        var autoplay = options.Autoplay ? GameBridge.StartAutoplay() : null;
        GameBridge.KeepRuns(options.Headless || options.ReplayPath is not null ? null : AppDirectories.DataDirectory, options.RecordDirectory);
        if (options.ReplayPath is not null && !options.Headless)
        {
            autoplay = GameBridge.WatchReplay(options.ReplayPath, Console.Out, Console.Error, out var refusal);
            if (autoplay is null)
            {
                Console.Error.WriteLine($"quarterturn: --replay {options.ReplayPath}: {refusal}");
                return ExitCodes.Failure;
            }
        }
        return options.Headless ? HeadlessRun.Run(options, autoplay) : DesktopHost.Run(options, autoplay);
    }

    // Points the app directories at --data-dir, makes them, opens the log file there and the store.
    private static FileLogSink? OpenDataDirectory(HostOptions options, out string? failure)
    {
        failure = null;
        try
        {
            AppDirectories.Override(options.DataDirectory);
            Directory.CreateDirectory(AppDirectories.DataDirectory);
            Directory.CreateDirectory(AppDirectories.CacheDirectory);
            var sink = new FileLogSink(Path.Combine(AppDirectories.DataDirectory, LogFileName));
            Log.AddSink(sink);
            if (options.Verbose)
            {
                // --verbose shows everything, the per-frame lines too, in the file and on the console.
                Log.MinimumLevel = LogLevel.Debug;
                Log.AddSink(new ConsoleLogSink());
            }
            if (sink.OpenProblem is not null)
            {
                // Played around like a directory at the saved game's name: the game runs, without a log file.
                Console.Error.WriteLine($"quarterturn: no log file this time: {sink.OpenProblem}");
                Log.Warn($"no log file this time: {sink.OpenProblem}");
            }
            Preferences.Storage = new FilePreferenceStorage(Path.Combine(AppDirectories.DataDirectory, "prefs.json"));
            return sink;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"cannot use the data directory {options.DataDirectory ?? AppDirectories.DataDirectory}: {exception.Message}";
            return null;
        }
    }
}
