/*
 * Starts the game on an X display with a settings file that names the product, and finds its
 * window by that title. The file has to be in the folder before the game starts there.
 */
using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>The window opens while the settings are read; a name from the player's settings file still becomes its title.</summary>
public sealed class WindowTitleTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-title-").FullName;

    public WindowTitleTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XSessionFact]
    public void A_product_name_from_the_settings_file_is_the_window_title()
    {
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "settings.json"), "{ \"productName\": \"Quarterturn Night Build\" }");
        using var session = XSession.Start();
        using var game = WindowedGame.Start(session, folder);

        // With --sync the search waits for a visible window whose whole title matches, so a title
        // set after opening is still found.
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn Night Build$").Split('\n')[0];
        session.Xdo("windowactivate", "--sync", window);
        session.Press("alt+F4");
        // A game still running after 20 seconds gives null, which fails here like a non-zero code.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }
}
