/*
 * Checks the sign and the file names by direct calls first, then the whole path from key press to
 * picture in a real window. The direct tests move the sign's time on by hand with Advance, so they
 * need no waiting. The window test starts the game on the test's own folder, presses F12 twice,
 * closes the window and only then reads the pictures and the log. xUnit builds a new instance for
 * each test, so each starts with a reset EngineLoop and an empty folder, deleted afterwards.
 */
using Quarterturn.Desktop.Hosting;
using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>The sign F12 puts up: what it says, how it fades, and that it never shows in a screenshot.</summary>
public sealed class ScreenshotSignTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-sign-").FullName;

    public ScreenshotSignTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_sign_names_the_file_and_stays_two_seconds_fading_over_the_last_half()
    {
        var sign = new ScreenshotSign();
        Assert.False(sign.Showing);
        sign.Show("/home/player/.local/share/quarterturn/screenshot-20260101-120000.png", saved: true);
        Assert.Equal("Screenshot saved: screenshot-20260101-120000.png", sign.Text);

        // The two steps add up to 2.1 seconds, so they fall on either side of the two-second end.
        sign.Advance(1.9f);
        Assert.True(sign.Showing);
        sign.Advance(0.2f);
        Assert.False(sign.Showing);

        Assert.StartsWith("in ", sign.Folder);

        sign.Show("/nowhere/screenshot.png", saved: false);
        Assert.Equal("Could not save the screenshot", sign.Text);
        // Opacity takes the seconds left: full down to 0.5, then in proportion, so 0.25 left gives
        // 0.5.
        Assert.Equal([1f, 1f, 0.5f, 0f], Array.ConvertAll([2f, 0.5f, 0.25f, 0f], ScreenshotSign.Opacity));
    }

    /// <summary>
    /// Home must match as a whole folder name: /home/playerx only begins like /home/player and
    /// stays as it is. A slash at the end of home makes no difference, and a null home shortens
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("/home/player/.local/share/quarterturn/shot.png", "/home/player", "~/.local/share/quarterturn")]
    [InlineData("/home/player/shot.png", "/home/player/", "~")]
    [InlineData("/home/playerx/shot.png", "/home/player", "/home/playerx")]
    [InlineData("/srv/games/shot.png", null, "/srv/games")]
    public void The_sign_names_the_folder_with_home_as_a_tilde(string path, string? home, string expected) =>
        Assert.Equal(expected, ScreenshotSign.ShortFolder(path, home));

    [Fact]
    public void Screenshots_of_one_second_get_numbered_instead_of_written_over()
    {
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        var first = ScreenshotFiles.NewPath(folder, now);
        Assert.Equal(Path.Combine(folder, "screenshot-20260101-120000.png"), first);
        // The time stays the same across the calls, so only the file now on disk can push the next
        // name to -2.
        File.WriteAllText(first, "");
        var second = ScreenshotFiles.NewPath(folder, now);
        File.WriteAllText(second, "");
        Assert.Equal(Path.Combine(folder, "screenshot-20260101-120000-2.png"), second);
        Assert.Equal(Path.Combine(folder, "screenshot-20260101-120000-3.png"), ScreenshotFiles.NewPath(folder, now));
    }

    [XSessionFact]
    public void A_screenshot_taken_while_the_sign_of_the_one_before_is_up_does_not_show_the_sign()
    {
        using var session = XSession.Start();
        using var game = WindowedGame.Start(session, folder);
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        session.Xdo("windowactivate", "--sync", window);
        Thread.Sleep(6000);

        session.Xdo("key", "--window", window, "F12");
        // Well under the sign's two seconds, so the second F12 comes while the first sign is still
        // up.
        Thread.Sleep(700);
        session.Xdo("key", "--window", window, "F12");
        Thread.Sleep(700);
        session.Press("alt+F4");
        Assert.Equal(0, session.CloseAgainIfStillOpen(game, window));

        var shots = Directory.GetFiles(Path.Combine(folder, "data"), "screenshot-*.png");
        // Without this count, a missing second picture would let the loop below pass unnoticed.
        Assert.Equal(2, shots.Length);
        // The sign is a dark pill across the middle of the window's bottom; the menu has nothing dark there.
        foreach (var shot in shots)
        {
            var image = PngImage.Read(shot);
            var dark = 0;
            for (var y = (int)(image.Height * 0.93f); y < (int)(image.Height * 0.96f); y++)
            {
                for (var x = image.Width / 2 - 120; x < image.Width / 2 + 120; x++)
                {
                    var pixel = image.Pixel(x, y);
                    // The top three bytes weigh 3, 6 and 1 tenths, which keeps luma within 0 to
                    // 255; the lowest byte is left out.
                    var luma = ((pixel >> 24) * 3 + ((pixel >> 16) & 0xFF) * 6 + ((pixel >> 8) & 0xFF)) / 10;
                    dark += luma < 80 ? 1 : 0;
                }
            }
            Assert.True(dark == 0, $"{dark} dark pixels where the sign would be in {Path.GetFileName(shot)}");
        }
        Assert.Contains(GameLog.Messages(game.LogPath), line => line.StartsWith("screenshot saved to ", StringComparison.Ordinal));
    }
}
