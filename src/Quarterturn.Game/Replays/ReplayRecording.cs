using System.Globalization;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>Writes the replay of every run into one directory (--record DIR), each in a file of its own named by when it ended.</summary>
public sealed class ReplayRecording(string directory)
{
    private int count;

    /// <summary>The directory written to.</summary>
    public string Directory => directory;

    /// <summary>Files written so far.</summary>
    public int Written { get; private set; }

    /// <summary>Writes <paramref name="replay"/> as "run-20270105-041500-00001-level-007-failed.replay"; a failed write is logged.</summary>
    public void Write(Replay replay)
    {
        count++;
        var outcome = replay.outcome == ReplayOutcome.Finished ? "finished" : "failed";
        var name = string.Create(CultureInfo.InvariantCulture,
            $"run-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{count:D5}-level-{replay.levelId:D3}-{outcome}{ReplayFile.Extension}");
        var path = Path.Combine(directory, name);
        try
        {
            ReplayFile.Write(path, replay);
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"replays: could not write {path}: {e.Message}");
        }
    }
}
