/*
 * Checks against a real folder under the test environment's root which runs a ReplayStore holds on
 * to and how it copes with a damaged file or an unusable folder. Replays built by Run go in
 * through Keep, and the tests read them back with ReplayFile from the paths the store gives. xUnit
 * makes a new instance for each test, so the tests do not share an environment.
 */
using Quarterturn.Game.Replays;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Replays;

public sealed class ReplayStoreTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();

    public void Dispose() => environment.Dispose();

    private static Replay Run(int level, ReplayOutcome outcome, int endStep, int gems = 0) =>
        new() { metaHash = "0123456789abcdef", levelId = level, outcome = outcome, endStep = endStep, gems = gems };

    [Fact]
    public void A_level_keeps_its_last_few_failed_runs_and_its_best_run()
    {
        var store = new ReplayStore(environment.Root);
        // The end steps rise from 100 to 500 in the order kept, so the runs that ended at 100 and
        // 200 are the ones that must be gone afterwards.
        for (var i = 1; i <= 5; i++)
        {
            store.Keep(Run(4, ReplayOutcome.Failed, endStep: 100 * i));
        }
        store.Keep(Run(9, ReplayOutcome.Failed, endStep: 50));

        var failed = store.FailedPaths(4);
        Assert.Equal(ReplayStore.FailedPerLevel, failed.Count);
        Assert.Equal([500, 400, 300], failed.Select(static p => ReplayFile.Read(p).endStep));
        Assert.Single(store.FailedPaths(9));
        // Of failed runs the one that got farthest is the best so far.
        Assert.Equal(500, ReplayFile.Read(store.BestPath(4)).endStep);

        // Three finishes split the ranking: 850 beats 900 at equal gems, and 800 loses to both
        // although it is quickest, because it has no gem. Gems therefore count before steps.
        store.Keep(Run(4, ReplayOutcome.Finished, endStep: 900, gems: 1));
        store.Keep(Run(4, ReplayOutcome.Finished, endStep: 800, gems: 0));
        store.Keep(Run(4, ReplayOutcome.Finished, endStep: 850, gems: 1));
        var best = ReplayFile.Read(store.BestPath(4));
        Assert.Equal((ReplayOutcome.Finished, 850, 1), (best.outcome, best.endStep, best.gems));
        // Finished runs must not push failed ones out, so the three from before are still listed.
        Assert.Equal(3, store.FailedPaths(4).Count);
    }

    [Fact]
    public void A_damaged_best_run_gives_way_and_a_folder_that_cannot_be_made_loses_nothing_else()
    {
        var store = new ReplayStore(environment.Root);
        // WriteAllText does not create missing folders, so the folder has to exist before the
        // unreadable best run is planted.
        Directory.CreateDirectory(store.Directory);
        File.WriteAllText(store.BestPath(2), "garbage");
        store.Keep(Run(2, ReplayOutcome.Failed, endStep: 10));
        Assert.Equal(10, ReplayFile.Read(store.BestPath(2)).endStep);

        // A file where the folder should be: the run is not kept, and nothing is thrown at the game.
        var blocked = Path.Combine(environment.Root, "blocked");
        Directory.CreateDirectory(blocked);
        File.WriteAllText(Path.Combine(blocked, ReplayStore.FolderName), "in the way");
        new ReplayStore(blocked).Keep(Run(2, ReplayOutcome.Failed, endStep: 10));
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(blocked, ReplayStore.FolderName)));

        // A link planted where the folder goes: nothing is written where it points.
        var planted = Path.Combine(environment.Root, "planted");
        var elsewhere = Directory.CreateDirectory(Path.Combine(environment.Root, "elsewhere")).FullName;
        Directory.CreateDirectory(planted);
        Directory.CreateSymbolicLink(Path.Combine(planted, ReplayStore.FolderName), elsewhere);
        new ReplayStore(planted).Keep(Run(2, ReplayOutcome.Failed, endStep: 10));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
    }
}
