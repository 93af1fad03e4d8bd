/*
 * Starts quarterturn.dll from the test output directory, directly with dotnet or wrapped in
 * xvfb-run, and returns the exit code with both output streams. The two attributes at the end ask
 * XvfbAvailable, which searches PATH once, and skip their tests when the tool is missing.
 */
using System.Diagnostics;

namespace Quarterturn.Desktop.Tests;

/// <summary>Starts the built game as a player would (dotnet quarterturn.dll ...), optionally under Xvfb.</summary>
internal static class GameProcess
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "quarterturn.dll");

    public static bool XvfbAvailable { get; } = FindOnPath("xvfb-run") is not null;

    public const string NoXvfb = "xvfb-run is not installed (scripts/test installs it where it can)";

    /// <summary>
    /// The adjust callback runs last, just before the start, so it can change anything set up here,
    /// the environment included.
    /// </summary>
    public static Result Run(IEnumerable<string> arguments, bool underXvfb, Action<ProcessStartInfo>? adjust = null)
    {
        var start = new ProcessStartInfo(underXvfb ? "xvfb-run" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (underXvfb)
        {
            // Picks a free display number with -a, while -s hands the server its options as one
            // argument, spaces included. The command becomes xvfb-run -a -s "-screen 0
            // 1280x1024x24" dotnet quarterturn.dll and the game's arguments.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(GameDll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        adjust?.Invoke(start);
        using var process = Process.Start(start)!;
        // Both streams are drained while the game runs. Waiting for the exit first could hang,
        // since a child blocks once a pipe nobody reads is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The whole tree is killed because under xvfb-run the game and the X server are child
            // processes that would otherwise live on.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within two minutes");
        }
        // Each Result waits until its stream is closed, so text written just before the exit is
        // included.
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Goes through PATH in order and returns the first match; an unset PATH gives null.
    /// </summary>
    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(directory, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Output, string Error);
}

/// <summary>A fact that needs Xvfb; skipped, saying why, when xvfb-run is missing.</summary>
internal sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xUnit report the test as skipped with this reason
    /// instead of running it.
    /// </summary>
    public XvfbFactAttribute()
    {
        if (!GameProcess.XvfbAvailable)
        {
            Skip = GameProcess.NoXvfb;
        }
    }
}

/// <summary>A theory that needs Xvfb; skipped, saying why, when xvfb-run is missing.</summary>
internal sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!GameProcess.XvfbAvailable)
        {
            Skip = GameProcess.NoXvfb;
        }
    }
}
