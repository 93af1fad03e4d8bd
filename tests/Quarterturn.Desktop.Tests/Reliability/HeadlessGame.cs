using System.Diagnostics;
using Quarterturn.Engine.Storage;
using Quarterturn.Game.App;
using Quarterturn.Game.Persistence;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>The real game without a window (the bot playing), started as a process of its own on a data folder, for signals, second starts and hostile files.</summary>
internal sealed class HeadlessGame : IDisposable
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "quarterturn.dll");

    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> error;

    private HeadlessGame(Process process, string folder)
    {
        this.process = process;
        Folder = folder;
        output = process.StandardOutput.ReadToEndAsync();
        error = process.StandardError.ReadToEndAsync();
    }

    public string Folder { get; }

    public string LogPath => Path.Combine(Folder, "data", "quarterturn.log");

    public string StorePath => Path.Combine(Folder, "data", "prefs.json");

    public int ProcessId => process.Id;

    public string Error => process.HasExited ? error.Result : "";

    /// <summary>Starts `quarterturn --data-dir FOLDER --headless --autoplay --frames FRAMES`.</summary>
    public static HeadlessGame Start(string folder, long frames = 1_000_000_000)
    {
        var start = GameStart();
        foreach (var argument in new[] { GameDll, "--data-dir", folder, "--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }
        return new HeadlessGame(Process.Start(start)!, folder);
    }

    /// <summary>Runs to the end and gives the exit code; null (and the game killed) when it did not end within <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (process.WaitForExit(timeout))
        {
            return process.ExitCode;
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return null;
    }

    /// <summary>
    /// `dotnet` with its output read by the test and the quit signals at their defaults: a test run started in
    /// the background or under nohup hands its games SIGINT and SIGHUP ignored, and the game rightly leaves an
    /// ignored signal ignored, so the signal tests would wait in vain. env gives the game the player's start.
    /// </summary>
    public static ProcessStartInfo GameStart()
    {
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        start.ArgumentList.Add("dotnet");
        return start;
    }

    /// <summary>Sends a signal by name (TERM, INT, HUP, ...) to <paramref name="pid"/>.</summary>
    public static void Signal(int pid, string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>Waits until <paramref name="condition"/> holds or the time is up; polls every 50 ms.</summary>
    public static bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
            {
                return false;
            }
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The number of starts the store at <paramref name="storePath"/> has counted; null when there is no store.</summary>
    public static int? StoredSessions(string storePath) => StoredInt(storePath, GameConstants.Sessions);

    /// <summary>
    /// A whole number the game stored, read with its own <see cref="DatabaseManager"/> from a copy of the store,
    /// so that a running game's file is never touched; null while there is no store.
    /// </summary>
    public static int? StoredInt(string storePath, string key)
    {
        if (!File.Exists(storePath))
        {
            return null;
        }
        var copy = Directory.CreateTempSubdirectory("quarterturn-store-").FullName;
        var previous = Preferences.Storage;
        try
        {
            File.Copy(storePath, Path.Combine(copy, "prefs.json"));
            Preferences.Storage = new FilePreferenceStorage(Path.Combine(copy, "prefs.json"));
            return DatabaseManager.GetInt(key, 0);
        }
        catch (IOException)
        {
            // Caught between two saves; the next look finds the file.
            return null;
        }
        finally
        {
            Preferences.Storage = previous;
            Directory.Delete(copy, recursive: true);
        }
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
