using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Game.Workshop;

namespace Quarterturn.Desktop.Tests.Workshop;

/// <summary>The tap windows of a level being edited, worked out by the game's own report worker.</summary>
public sealed class TapWindowWorkerTests : IDisposable
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "quarterturn.dll");

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-windows-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static System.Diagnostics.ProcessStartInfo Worker(string directory, string meta)
    {
        var start = HeadlessGame.GameStart();
        start.RedirectStandardInput = true;
        foreach (var argument in new[] { GameDll, "--report-levels", directory, "--meta", meta, "--report-worker" })
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }

    [Fact]
    public void The_windows_follow_the_edits_of_a_level()
    {
        // Level 3 of this file: a plane, a bridge across, a plane, at speed 6.
        var text = "[LEVEL DATA]\nh\n3,0,1,2\n[END]\n[DIFFICULTY]\nh\n3,3,6,6,3,5\n[END]\n";
        var document = LevelDocument.FromText(Path.Combine(folder, "levels.csv"), text, out var error);
        Assert.True(document is not null, error);
        using var job = new TapWindowJob(Worker);

        // As the level report measures it: one tap, 1.72 s.
        job.Start(document, 3);
        Assert.True(job.Wait(TimeSpan.FromSeconds(60)));
        var first = job.Take(document);
        Assert.NotNull(first);
        Assert.Equal(1.72f, Assert.Single(first.Taps).Seconds, 2);

        // A bridge in line after it, which the first tap turns across: a second tap, and a narrower first one.
        Assert.Null(document.AddPiece(3, 1, 1));
        job.Start(document, 3);
        Assert.True(job.Wait(TimeSpan.FromSeconds(60)));
        var edited = job.Take(document);
        Assert.NotNull(edited);
        Assert.Null(edited.Problem);
        Assert.Equal(2, edited.Taps.Count);
        Assert.Equal(1.38f, edited.Taps.Min(t => t.Seconds), 2);
    }
}
