using System.Diagnostics;
using System.Text.Json;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Game.Workshop;

/// <summary>One tap of a level and the frames (60 a second, 0 the level's first) in which it may come with the level still finished.</summary>
/// <param name="Index">The tap's number, 0 first.</param>
/// <param name="Earliest">First frame the tap may come in.</param>
/// <param name="Latest">Last frame the tap may come in.</param>
/// <param name="From">Where the runner is (x, z) at the earliest frame.</param>
/// <param name="To">Where the runner is at the latest frame.</param>
public readonly record struct TapSpan(int Index, int Earliest, int Latest, System.Numerics.Vector2 From, System.Numerics.Vector2 To)
{
    /// <summary>The window in seconds.</summary>
    public float Seconds => (Latest - Earliest + 1) / 60f;
}

/// <summary>The tap windows of one level of one version of a document.</summary>
/// <param name="LevelId">The level.</param>
/// <param name="Version">The document's <see cref="LevelDocument.Version"/> they were worked out for.</param>
/// <param name="Taps">Every tap's window, in order; empty when the level needs no tap or the bot cannot finish it.</param>
/// <param name="Problem">Why there are no windows when the level could not be measured; null otherwise.</param>
public sealed record TapWindows(int LevelId, int Version, IReadOnlyList<TapSpan> Taps, string? Problem);

/// <summary>
/// Works out the tap windows of the level being edited away from the frame: the level report's own window
/// search, in a worker process of its own (the game's world is one per process), fed the document as it
/// stands. An edit while one runs makes it stale: <see cref="Start"/> again stops the old worker, and a
/// stale answer is never handed out.
/// </summary>
public sealed class TapWindowJob : IDisposable
{
    private readonly Func<string, string, ProcessStartInfo> workerStart;
    private readonly string folder;
    private Process? worker;
    private Task<TapWindows?>? running;
    private int runningVersion = -1;

    /// <summary>
    /// <paramref name="workerStart"/> makes the start of a report worker for a report directory and a meta
    /// file (the game's executable with --report-levels DIR --meta FILE --report-worker).
    /// </summary>
    public TapWindowJob(Func<string, string, ProcessStartInfo> workerStart)
    {
        this.workerStart = workerStart;
        folder = Directory.CreateTempSubdirectory("quarterturn-workshop-").FullName;
    }

    /// <summary>True while a search runs.</summary>
    public bool Busy => running is { IsCompleted: false };

    /// <summary>Starts working out level <paramref name="levelId"/> of the document as it stands now, giving up any search still running.</summary>
    public void Start(LevelDocument document, int levelId)
    {
        StopWorker();
        var version = document.Version;
        var meta = Path.Combine(folder, "levels-" + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".csv");
        SafeFile.WriteAtomically(meta, System.Text.Encoding.UTF8.GetBytes(document.Text));
        var process = Process.Start(workerStart(folder, meta)) ?? throw new InvalidOperationException("the tap window worker did not start");
        worker = process;
        runningVersion = version;
        running = Task.Run(() => Ask(process, levelId, version));
    }

    /// <summary>
    /// The windows once the search is done and still fit the document (the version it was started for is the
    /// document's); null while it runs, when it is stale or when there is none. Called once a frame; it never waits.
    /// </summary>
    public TapWindows? Take(LevelDocument document)
    {
        if (running is not { IsCompleted: true } done)
        {
            return null;
        }
        running = null;
        var result = done.IsCompletedSuccessfully ? done.Result : null;
        return result is not null && runningVersion == document.Version ? result : null;
    }

    /// <summary>Waits for the search to finish, for tests and tools; false on a time-out.</summary>
    public bool Wait(TimeSpan timeout) => running is null || running.Wait(timeout);

    public void Dispose()
    {
        StopWorker();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind does no harm.
        }
    }

    private static TapWindows? Ask(Process process, int levelId, int version)
    {
        try
        {
            process.StandardInput.WriteLine(levelId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            process.StandardInput.Close();
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("level-result ", StringComparison.Ordinal))
                {
                    return Parse(line["level-result ".Length..], levelId, version);
                }
                if (line.StartsWith("error ", StringComparison.Ordinal))
                {
                    return new TapWindows(levelId, version, [], line["error ".Length..]);
                }
            }
            return new TapWindows(levelId, version, [], "the worker ended without a result");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads one result line of a report worker.</summary>
    internal static TapWindows Parse(string json, int levelId, int version)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var taps = new List<TapSpan>();
        if (root.TryGetProperty("windows", out var windows))
        {
            foreach (var window in windows.EnumerateArray())
            {
                taps.Add(new TapSpan(
                    window.GetProperty("index").GetInt32(),
                    window.GetProperty("earliest").GetInt32(),
                    window.GetProperty("latest").GetInt32(),
                    new System.Numerics.Vector2(window.GetProperty("earliestX").GetSingle(), window.GetProperty("earliestZ").GetSingle()),
                    new System.Numerics.Vector2(window.GetProperty("latestX").GetSingle(), window.GetProperty("latestZ").GetSingle())));
            }
        }
        var problem = root.TryGetProperty("problem", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString() : null;
        return new TapWindows(levelId, version, taps, problem);
    }

    private void StopWorker()
    {
        var process = worker;
        worker = null;
        if (process is null)
        {
            return;
        }
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Gone already.
        }
        // The reading task ends with the process's output; the process object goes with it.
        running?.ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
        if (running is null)
        {
            process.Dispose();
        }
    }
}
