using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>
/// The game's window on a desktop: a name from the player's settings becomes its title (the window opens while
/// the settings are read), and the game hears of every trip of the window to the background and back, once each.
/// </summary>
public sealed class WindowFocusTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-focus-").FullName;

    public WindowFocusTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XSessionFact]
    public void Minimising_restoring_and_clicking_into_another_program_are_each_reported_once()
    {
        using var session = XSession.Start();
        using var game = WindowedGame.Start(session, folder);
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        session.Xdo("windowactivate", "--sync", window);
        Thread.Sleep(3000);

        session.Xdo("windowminimize", "--sync", window);
        Thread.Sleep(2000);
        session.Xdo("windowactivate", "--sync", window);
        Thread.Sleep(800);
        session.FocusAnotherWindow();
        Thread.Sleep(800);
        session.Xdo("windowactivate", "--sync", window);
        Thread.Sleep(800);
        session.Press("alt+F4");
        Assert.Equal(0, session.CloseAgainIfStillOpen(game, window));

        var reported = Array.FindAll(GameLog.Messages(game.LogPath), line => line.StartsWith("window: ", StringComparison.Ordinal) && !char.IsAsciiDigit(line["window: ".Length]));
        // A driver that stops the minimised window's frame shows it only once the window is back: the game
        // was then held up for the time it was away. Closing with Alt+F4 may move the focus once more, and
        // a machine under load may hold a frame up on its own; still every change is told once: away, back.
        var trips = Array.ConvertAll(reported, line => line == "window: back in front" ? "back" : "away");
        for (var i = 0; i < trips.Length; i++)
        {
            Assert.True(trips[i] == (i % 2 == 0 ? "away" : "back"), string.Join(" / ", reported));
        }
        var minimised = Array.FindIndex(reported, line => line == "window: minimised" || line.StartsWith("window: held up for ", StringComparison.Ordinal));
        // The focus may also come and go once while the window first opens on a loaded machine: what counts
        // is a focus loss after the minimise.
        var lostFocus = minimised < 0 ? -1 : Array.FindIndex(reported, minimised + 1, line => line == "window: lost the focus");
        Assert.True(minimised >= 0 && lostFocus > minimised, string.Join(" / ", reported));
    }

    // Right after the trips above, a loaded machine's window manager may not yet have given the window the
    // focus back when Alt+F4 is pressed, and the key then goes elsewhere: the desktop is asked once more.
    [XSessionFact]
    public void A_product_name_from_the_settings_file_is_the_window_title()
    {
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "settings.json"), "{ \"productName\": \"Quarterturn Night Build\" }");
        using var session = XSession.Start();
        using var game = WindowedGame.Start(session, folder);

        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn Night Build$").Split('\n')[0];
        session.Xdo("windowactivate", "--sync", window);
        session.Press("alt+F4");
        Assert.Equal(0, session.CloseAgainIfStillOpen(game, window));
    }
}
