using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Game.Content;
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
        var document = LevelDocument.FromText(Path.Combine(folder, "levels.csv"), EmbeddedFiles.ReadText(GameContent.MetaFileResource), out var error);
        Assert.True(document is not null, error);
        using var job = new TapWindowJob(Worker);

        // The shipped level 1, as the report measures it: two taps, the narrower 1.20 s.
        job.Start(document, 1);
        Assert.True(job.Wait(TimeSpan.FromSeconds(60)));
        var shipped = job.Take(document);
        Assert.NotNull(shipped);
        Assert.Equal(2, shipped.Taps.Count);
        Assert.Equal(1.20f, shipped.Taps.Min(t => t.Seconds), 2);

        // One more straight across, then in line, at the end: two more taps.
        Assert.Null(document.AddPiece(1, document.Level(1)!.levelLength, 4));
        job.Start(document, 1);
        Assert.True(job.Wait(TimeSpan.FromSeconds(60)));
        var edited = job.Take(document);
        Assert.NotNull(edited);
        Assert.Null(edited.Problem);
        Assert.Equal(4, edited.Taps.Count);
    }
}
