using System.Text.Json;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Engine.Storage;

/// <summary>
/// The store as one JSON file of texts, each kept exactly (lone surrogates too). Changes are kept in memory
/// during a frame; at the frame's end (<see cref="EndFrame"/>) the whole state is handed to a background
/// writer, which replaces the file atomically (temporary file, flushed, renamed, directory flushed). Frames
/// handed over while a write runs are folded into the next write, so the file always holds the state of
/// some frame's end, never a mix, and never older than the last completed write. <see cref="Save"/> writes
/// synchronously (quit, pause, focus loss, a signal). A file that cannot be read as a store is kept beside
/// as "prefs.bad" and the store starts empty. A write that fails (a full or read-only disk, a directory in
/// the way) leaves the old file, keeps the values in memory, retries every few seconds and reports the
/// trouble through <see cref="SaveProblem"/> until a write succeeds again.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage
{
    /// <summary>How long a failed write waits before the state is written again.</summary>
    public const int RetryMilliseconds = 2000;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly object gate = new();
    private bool dirty;
    private Dictionary<string, string>? pending;
    private long committed;
    private long pendingGeneration;
    private long attempted;
    private long written;
    private bool writerRunning;
    private volatile string? problem;
    private string? reportedProblem;
    private long retryAt;

    /// <summary>A store kept in the file at <paramref name="path"/>, read at once (an unreadable file is set aside and the store starts empty).</summary>
    public FilePreferenceStorage(string path)
    {
        this.path = path;
        Load();
    }

    /// <summary>The file the store is kept in.</summary>
    public string FilePath => path;

    /// <summary>True when the last write reached the disk.</summary>
    public bool IsSaved => problem is null;

    /// <summary>Why the last write failed, or null when it succeeded.</summary>
    public string? SaveProblem => problem;

    /// <summary>Frame ends handed to the writer so far (each one a generation of the file).</summary>
    public long CommittedGeneration => Interlocked.Read(ref committed);

    /// <summary>The newest generation known to be on the disk.</summary>
    public long WrittenGeneration => Interlocked.Read(ref written);

    /// <inheritdoc/>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        dirty = true;
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    /// <inheritdoc/>
    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    /// <summary>Hands this frame's changes to the background writer (nothing when nothing changed); retries a failed write now and then.</summary>
    public void EndFrame()
    {
        ReportProblem();
        if (problem is not null)
        {
            // While writes fail (a full disk), the state is tried again now and then, not every frame.
            if (Environment.TickCount64 >= retryAt)
            {
                Commit();
            }
            return;
        }
        if (dirty)
        {
            Commit();
        }
    }

    /// <summary>
    /// Writes the whole store to the disk before returning (or until the write has failed). With nothing
    /// changed since an earlier hand-over and no failed write to retry, it only waits for that hand-over's write.
    /// </summary>
    public void Save()
    {
        var last = Interlocked.Read(ref committed);
        var target = dirty || problem is not null || last == 0 ? Commit() : last;
        lock (gate)
        {
            while (attempted < target)
            {
                Monitor.Wait(gate);
            }
        }
        ReportProblem();
    }

    private long Commit()
    {
        dirty = false;
        retryAt = Environment.TickCount64 + RetryMilliseconds;
        var snapshot = new Dictionary<string, string>(values, StringComparer.Ordinal);
        long generation;
        bool start;
        lock (gate)
        {
            generation = ++committed;
            pending = snapshot;
            pendingGeneration = generation;
            start = !writerRunning;
            writerRunning = true;
        }
        if (start)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteLoop(), this, preferLocal: false);
        }
        return generation;
    }

    // The writer: takes the newest state handed over, writes it, and stops when nothing is left.
    private void WriteLoop()
    {
        while (true)
        {
            Dictionary<string, string> snapshot;
            long generation;
            lock (gate)
            {
                if (pending is null)
                {
                    writerRunning = false;
                    return;
                }
                snapshot = pending;
                generation = pendingGeneration;
                pending = null;
            }
            var error = TryWrite(snapshot);
            lock (gate)
            {
                attempted = generation;
                if (error is null)
                {
                    Interlocked.Exchange(ref written, generation);
                }
                problem = error;
                Monitor.PulseAll(gate);
            }
        }
    }

    private string? TryWrite(Dictionary<string, string> snapshot)
    {
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            SafeFile.WriteAtomically(path, PreferenceFileFormat.Write(snapshot), privateToUser: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    // The log is the main thread's: the writer only records what happened, and it is told here.
    private void ReportProblem()
    {
        var now = problem;
        if (now == reportedProblem)
        {
            return;
        }
        if (now is not null && reportedProblem is null)
        {
            Log.Warn($"preference file {path} could not be written ({now}); changes are kept until the next write");
        }
        else if (now is null)
        {
            Log.Write($"preference file {path} written again");
        }
        reportedProblem = now;
    }

    private void Load()
    {
        // A temporary file left by an interrupted write is never the truth: the rename did not happen.
        SafeFile.TryRemove(path + ".tmp");
        if (!SafeFile.EntryExists(path))
        {
            return;
        }
        try
        {
            var parsed = PreferenceFileFormat.Read(SafeFile.ReadAllBytes(path));
            foreach (var pair in parsed)
            {
                values[pair.Key] = pair.Value;
            }
        }
        catch (FileNotFoundException)
        {
            // Gone between the look and the read: a fresh store.
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            values.Clear();
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
            {
                Log.Warn($"preference file {path} is a directory; starting with defaults, and nothing can be saved until it is moved away");
                return;
            }
            var bad = Path.Combine(Path.GetDirectoryName(path) ?? ".", "prefs.bad");
            try
            {
                SafeFile.TryRemove(bad);
                File.Move(path, bad, overwrite: true);
                Log.Warn($"preference file {path} could not be read ({Reason(e)}); kept as {bad}, starting with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"preference file {path} could not be read ({Reason(e)}); starting with defaults");
            }
        }
    }

    private static string Reason(Exception e) => e is IOException ? e.Message : e.GetType().Name;
}
