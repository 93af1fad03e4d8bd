using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>
/// The game's window treated as players and desktops treat it: resized to tiny and huge sizes, minimised
/// and restored, sent to full screen and back, its focus taken away, and closed while the game moves on
/// to the next level. The game must not crash, must end with exit code 0, and must keep the level reached.
/// </summary>
public sealed class WindowAbuseTests : IDisposable
{
    private static readonly TimeSpan LevelLimit = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-window-").FullName;

    public WindowAbuseTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XSessionFact]
    public void A_window_pushed_around_while_the_bot_plays_then_closed_in_the_level_transition_keeps_the_level_reached()
    {
        using var session = XSession.Start();
        using var game = WindowedGame.Start(session, folder, "--autoplay");
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        Assert.Equal(0, WaitForStoredLevel(game, 0, TimeSpan.FromSeconds(20)));

        // The window is kept at least 160x160; a huge one is taken as it is.
        session.Xdo("windowsize", "--sync", window, "80", "60");
        Pause(0.7);
        Assert.Equal((160, 160), session.Size(window));
        session.Xdo("windowsize", "--sync", window, "4000", "3000");
        Pause(0.7);
        session.Xdo("windowsize", "--sync", window, "540", "960");
        Pause(0.3);

        session.Xdo("windowminimize", "--sync", window);
        Pause(1);
        session.Xdo("windowactivate", "--sync", window);
        Pause(0.5);

        session.FocusAnotherWindow();
        Pause(0.5);
        Assert.NotEqual(window, session.Xdo("getwindowfocus"));
        session.Xdo("windowactivate", "--sync", window);
        Pause(0.3);

        session.Press("F11");
        Pause(1);
        Assert.Equal((1280, 1024), session.Size(window));
        session.Press("F11");
        Pause(1);
        Assert.False(game.HasExited, "the game ended while its window was pushed around");

        // The bot finishes level 0: the stored level moves on as the transition to level 1 begins; close now.
        Assert.Equal(1, WaitForStoredLevel(game, 1, LevelLimit));
        session.Xdo("windowactivate", "--sync", window);
        session.Press("alt+F4");

        var exitCode = game.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(exitCode == 0, $"exit code {exitCode?.ToString() ?? "none (still running)"}: {game.Error}");
        Assert.Empty(game.UnexpectedLogLines());
        Assert.Equal(1, game.StoredLevel());
    }

    private static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>Polls the store until it holds <paramref name="level"/> or the game ends; returns what it last read.</summary>
    private static int? WaitForStoredLevel(WindowedGame game, int level, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        int? stored = null;
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            stored = game.StoredLevel();
            if (stored == level)
            {
                return stored;
            }
            Thread.Sleep(100);
        }
        return stored;
    }
}
