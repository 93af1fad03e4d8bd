namespace Quarterturn.LevelReport.Tests;

/// <summary>
/// The search of one window edge against made-up outcomes: which frames pass, and which of those pass only
/// because the runner was held up while the bridges turned ("~" below; "+" plainly, "." fails).
/// </summary>
public sealed class EdgeSearchTests
{
    public static TheoryData<string, string, int, int, int?, int> Cases => new()
    {
        // Frames 0..; the bot tapped at frame 10; the edge is searched from there towards the failing end.
        { "latest, no guess", "++++++++++++++++~~~.........", 10, 27, null, 18 },
        { "latest, good guess", "++++++++++++++++~~~.........", 10, 27, 18, 18 },
        { "latest, guess far out", "++++++++++++++++~~~.........", 10, 27, 25, 18 },
        // A frame that fails just inside the held-up frames cuts the window there, whatever lies beyond.
        { "latest, a hole before held-up passes", "++++++++++++++~.~~~.........", 10, 27, 18, 14 },
        { "latest, guess in the pocket", "++++++++++++++~.~~~.........", 10, 27, 17, 14 },
        { "earliest", ".......~~+++++++++++", 15, 0, null, 7 },
        { "earliest, a lone lucky frame out", "...~...~~+++++++++++", 15, 0, 3, 7 },
        { "earliest, a hole among held-up passes", "......~.~~+++++++++++", 15, 0, 7, 8 },
        { "the bot's own frame is the edge", "...........+.........", 11, 0, 9, 11 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_edge_is_that_of_the_unbroken_run_around_the_bots_tap(string name, string outcomes, int bot, int fail, int? guess, int expected)
    {
        var edge = new WindowSearch.Edge(pass: bot, fail: fail == 0 ? -1 : fail, guess: guess);
        var tries = 0;
        while (!edge.Done)
        {
            var frame = edge.Next;
            Assert.True(frame >= 0 && frame < outcomes.Length, $"{name}: tried frame {frame}");
            edge.Record(frame, outcomes[frame] != '.', outcomes[frame] == '+');
            Assert.True(++tries < 40, name);
        }
        Assert.True(expected == edge.pass, $"{name}: edge at {edge.pass}");
    }
}
