using System.Text.Json;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Engine.Storage;

/// <summary>
/// The store as one JSON file of texts, each kept exactly (lone surrogates too). Every change rewrites it
/// whole and atomically: the new text goes to a temporary file beside it, is flushed to the disk and then
/// renamed over the old file, so a crash or a power loss leaves either the old store or the new one, never
/// a half-written one. A file that cannot be read as a store is kept beside as "prefs.bad" and the store
/// starts empty. A write that fails (a full or read-only disk) leaves the old file in place, keeps the
/// values in memory for the next write and says so in one log line until a write succeeds again.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly string path;
    private bool lastWriteFailed;

    /// <summary>
    /// A store kept in the file at <paramref name="path"/>, read at once (an unreadable file is set aside and the store
    /// starts empty).
    /// </summary>
    public FilePreferenceStorage(string path)
    {
        this.path = path;
        Load();
    }

    /// <summary>The file the store is kept in.</summary>
    public string FilePath => path;

    /// <summary>Whether there is an entry for <paramref name="key"/>.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The entry for <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Sets the entry for <paramref name="key"/>; when that changes it, the file is replaced.</summary>
    public void SetString(string key, string value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        Write();
    }

    /// <summary>Removes the entry for <paramref name="key"/> and replaces the file.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Write();
        }
    }

    /// <summary>Removes every entry and replaces the file.</summary>
    public void DeleteAll()
    {
        values.Clear();
        Write();
    }

    /// <summary>Replaces the file with the entries as they are.</summary>
    public void Save() => Write();

    private void Load()
    {
        // A temporary file left by an interrupted write is never the truth: the rename did not happen.
        TryDelete(path + ".tmp");
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var parsed = PreferenceFileFormat.Read(File.ReadAllBytes(path));
            foreach (var pair in parsed)
            {
                values[pair.Key] = pair.Value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            var bad = Path.Combine(Path.GetDirectoryName(path) ?? ".", "prefs.bad");
            try
            {
                File.Move(path, bad, overwrite: true);
                Log.Write($"preference file {path} could not be read ({e.GetType().Name}); kept as {bad}, starting with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Write($"preference file {path} could not be read ({e.GetType().Name}); starting with defaults");
            }
            values.Clear();
        }
    }

    /// <summary>True when the last write reached the disk.</summary>
    public bool IsSaved => !lastWriteFailed;

    private void Write()
    {
        var temporary = path + ".tmp";
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
            var bytes = PreferenceFileFormat.Write(values);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (!lastWriteFailed)
            {
                Log.Write($"preference file {path} could not be written ({e.Message}); changes are kept until the next write");
            }
            lastWriteFailed = true;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
            {
                File.Delete(file);
            }
        }
        catch (IOException)
        {
            // Left for the next write to replace.
        }
    }
}
