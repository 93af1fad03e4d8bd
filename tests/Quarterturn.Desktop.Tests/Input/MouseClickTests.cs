using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Input;

/// <summary>
/// Clicks as a touchpad's tap-to-click gives them: xdotool's "click" sends the press and the release at once,
/// so both fall between two frames. Every one must count, on a button and in play.
/// </summary>
public sealed class MouseClickTests : IDisposable
{
    // Where the menu's gear and the settings card's close button stand in the 540x960 window.
    private const int GearX = 59, GearY = 143;
    private const int CloseX = 467, CloseY = 133;

    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-mouse-").FullName;

    public MouseClickTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XSessionFact]
    public void A_click_shorter_than_a_frame_opens_the_settings_every_time_and_turns_the_bridges_in_play()
    {
        using var game = KeyboardSession.Start(folder);
        Assert.Contains("mouse clicks come from the X server's raw button events", game.LogLines());

        for (var round = 0; round < 4; round++)
        {
            Click(game, GearX, GearY);
            Thread.Sleep(900);
            Assert.True(SettingsCardShows(game), $"round {round}: the settings opened by a quick click");
            Click(game, CloseX, CloseY);
            Thread.Sleep(900);
            Assert.False(SettingsCardShows(game), $"round {round}: the settings closed by a quick click");
        }

        // In play: the first level's one bridge lies in line, so one quick click turns it across and the runner
        // walks off the edge (without the click it finishes, as the keyboard tests show).
        game.Tap("space");
        game.WaitUntil(() => game.Count("MovePlayer") > 5, TimeSpan.FromSeconds(10), "the runner walking");
        Click(game, 270, 700);
        game.WaitForLog("DropPlayer", TimeSpan.FromSeconds(20));
        game.Tap("alt+F4");
        Assert.Equal(0, game.Game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Empty(game.Game.UnexpectedLogLines());
    }

    private static void Click(KeyboardSession game, int x, int y)
    {
        game.X.Xdo("mousemove", "--window", game.Window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        game.X.Xdo("click", "1");
    }

    // The middle of the settings card is white or a switch's dark pill; over the menu it is sky, far bluer than red.
    private static bool SettingsCardShows(KeyboardSession game)
    {
        var pictures = Path.Combine(game.Game.DataDirectory, "data");
        var before = Directory.Exists(pictures) ? Directory.GetFiles(pictures, "screenshot-*.png").Length : 0;
        game.Tap("F12");
        string[] taken = [];
        game.WaitUntil(() => (taken = Directory.GetFiles(pictures, "screenshot-*.png")).Length > before, TimeSpan.FromSeconds(5), "a screenshot");
        Thread.Sleep(300);
        Array.Sort(taken, StringComparer.Ordinal);
        var newest = taken.OrderBy(File.GetLastWriteTimeUtc).Last();
        var picture = PngImage.Read(newest);
        var pixel = picture.Pixel(picture.Width / 2, picture.Height / 2);
        var red = (int)(pixel >> 24);
        var blue = (int)((pixel >> 8) & 0xFF);
        return blue - red < 60;
    }
}
