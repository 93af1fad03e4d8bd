using System.Diagnostics;
using Quarterturn.Game.App;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>The real game in a window on an <see cref="XSession"/>, started as a player would, with its data in a folder of its own.</summary>
internal sealed class WindowedGame : IDisposable
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "quarterturn.dll");

    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> error;

    private WindowedGame(Process process, string dataDirectory)
    {
        this.process = process;
        DataDirectory = dataDirectory;
        output = process.StandardOutput.ReadToEndAsync();
        error = process.StandardError.ReadToEndAsync();
    }

    public string DataDirectory { get; }

    public string LogPath => Path.Combine(DataDirectory, "data", "quarterturn.log");

    public string StorePath => Path.Combine(DataDirectory, "data", "prefs.json");

    /// <summary>Starts the game on <paramref name="session"/>'s display with <paramref name="arguments"/> and --data-dir.</summary>
    public static WindowedGame Start(XSession session, string dataDirectory, params string[] arguments)
    {
        var start = HeadlessGame.GameStart();
        start.Environment["DISPLAY"] = session.Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(GameDll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDirectory);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return new WindowedGame(Process.Start(start)!, dataDirectory);
    }

    public bool HasExited => process.HasExited;

    /// <summary>The game's process id.</summary>
    public int ProcessId => process.Id;

    /// <summary>Waits for the game to end by itself; null when it did not within <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout) ? process.ExitCode : null;

    public string Output => process.HasExited ? output.Result : "";

    public string Error => process.HasExited ? error.Result : "";

    /// <summary>
    /// The level the store says the player is on, read from a copy of the store so that the running game's
    /// file is never touched; null while there is no store yet.
    /// </summary>
    public int? StoredLevel() => HeadlessGame.StoredInt(StorePath, GameConstants.CurrentLevel);

    /// <summary>The log lines that are not part of a normal run on a machine without sound or a GPU.</summary>
    public List<string> UnexpectedLogLines()
    {
        var lines = new List<string>();
        foreach (var line in File.ReadAllLines(LogPath))
        {
            var parsed = Quarterturn.Engine.Platform.LogLine.TryParse(line, out _, out var level, out var message);
            if (!parsed || level == Quarterturn.Engine.Platform.LogLevel.Error
                || message.Contains("error", StringComparison.OrdinalIgnoreCase)
                || message.Contains("exception", StringComparison.OrdinalIgnoreCase)
                || message.Contains("stopped", StringComparison.OrdinalIgnoreCase)
                || message.Contains("   at ", StringComparison.Ordinal))
            {
                lines.Add(line);
            }
        }
        return lines;
    }

    /// <summary>The last lines of the game's log so far, for a failure message (empty when there is no log yet).</summary>
    public string LogTail(int count = 12)
    {
        if (!File.Exists(LogPath))
        {
            return "";
        }
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", lines[Math.Max(0, lines.Length - count)..]);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}
