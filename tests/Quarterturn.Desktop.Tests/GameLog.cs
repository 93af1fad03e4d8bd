using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Tests;

/// <summary>The game's log file read back as its messages (each line without its time and level).</summary>
internal static class GameLog
{
    /// <summary>The messages of the log at <paramref name="path"/>, read while the game may still be writing it; empty when there is none.</summary>
    public static string[] Messages(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return Array.ConvertAll(reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries), Message);
    }

    /// <summary>The message of one line; a line that is not a log line as it is (so that a test shows it).</summary>
    public static string Message(string line) => LogLine.TryParse(line, out _, out _, out var message) ? message : line;
}
