/*
 * Checks how a window place is saved, parsed, judged against the screens and combined with the
 * command line, all without opening a window. The file tests work in a temporary folder made for
 * each test instance and deleted by Dispose; the others pass text, screen rectangles or flags
 * straight in. Unusable input is expected to come back as null, which is also how
 * WindowStart.Choose is told that no place is stored.
 */
using Quarterturn.Desktop.Hosting;
using Quarterturn.Engine.Hosting;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>The window place kept between runs: what is read back, what is refused, where it may go, and who wins.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-place-").FullName;

    public WindowPlacementTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_saved_placement_reads_back_the_same_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(folder, WindowPlacement.FileName);
        var placement = new WindowPlacement(-20, 35, 800, 600, true);
        Assert.True(placement.Save(path));
        // The second and third saves meet an existing file, so replacing is covered as well as the
        // first write.
        Assert.True(new WindowPlacement(1, 2, 300, 400, false).Save(path));
        Assert.True(placement.Save(path));

        Assert.Equal(placement, WindowPlacement.Load(path));
        Assert.Equal(Path.Combine(folder, WindowPlacement.FileName), Assert.Single(Directory.GetFiles(folder)));
    }

    /// <summary>
    /// Most rows spoil one thing in an otherwise good object: a missing or mistyped field, a
    /// fraction, a size out of range (80 wide, 99999 high), a lost closing brace, or an x too big
    /// for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800, \"height\": 600}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800, \"height\": 600, \"fullscreen\": \"yes\"}")]
    [InlineData("{\"x\": 1.5, \"y\": 2, \"width\": 800, \"height\": 600, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 80, \"height\": 600, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800, \"height\": 99999, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 800, \"height\": 600, \"fullscreen\": false")]
    [InlineData("[1, 2, 800, 600, false]")]
    [InlineData("{\"x\": 99999999999, \"y\": 2, \"width\": 800, \"height\": 600, \"fullscreen\": false}")]
    public void A_file_that_is_not_a_window_placement_is_refused(string text) => Assert.Null(WindowPlacement.Parse(text));

    [Fact]
    public void A_missing_file_gives_nothing_and_an_unreadable_one_gives_nothing_too()
    {
        Assert.Null(WindowPlacement.Load(Path.Combine(folder, "none.json")));
        // A directory where the file should be cannot be read as one.
        var directory = Path.Combine(folder, "dir.json");
        Directory.CreateDirectory(directory);
        Assert.Null(WindowPlacement.Load(directory));
    }

    /// <summary>
    /// The first screen spans x 0 to 1920. At x 1800 the window shows 120 pixels and passes, at
    /// 1900 only 20 and fails; at -400 it shows 140 and passes, at -480 only 60 and fails. A top
    /// edge above the screen (y -20) or 30 pixels from its bottom (y 1050) fails too.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 540, 960, true)]
    [InlineData(1800, 40, 540, 960, true)]
    [InlineData(1900, 40, 540, 960, false)]
    [InlineData(-400, 40, 540, 960, true)]
    [InlineData(-480, 40, 540, 960, false)]
    [InlineData(100, -20, 540, 960, false)]
    [InlineData(100, 1050, 540, 960, false)]
    [InlineData(5000, 5000, 540, 960, false)]
    // The second screen, to the right and lower down.
    [InlineData(2100, 400, 540, 960, true)]
    [InlineData(2100, 200, 540, 960, false)]
    public void A_place_is_usable_when_the_window_top_lies_on_a_screen(int x, int y, int width, int height, bool expected)
    {
        (int, int, int, int)[] screens = [(0, 0, 1920, 1080), (1920, 300, 1280, 1024)];
        Assert.Equal(expected, new WindowPlacement(x, y, width, height, false).IsOnScreen(screens));
    }

    [Fact]
    public void No_screen_at_all_means_no_usable_place() =>
        Assert.False(new WindowPlacement(0, 0, 540, 960, false).IsOnScreen([]));

    [Theory]
    // size given, --fullscreen given, stored placement present -> how the window opens
    [InlineData(false, false, false, "540x960 window")]
    [InlineData(false, true, false, "540x960 full screen")]
    [InlineData(false, false, true, "1000x700 full screen at 30,40")]
    [InlineData(true, false, true, "400x500 window at 30,40")]
    [InlineData(true, true, true, "400x500 full screen at 30,40")]
    [InlineData(false, true, true, "1000x700 full screen at 30,40")]
    public void The_command_line_wins_over_the_stored_placement(bool sizeGiven, bool fullscreen, bool stored, string expected)
    {
        // Choose receives 540x960 even when no size was asked for, so only sizeGiven lets the
        // stored 1000x700 replace it.
        var width = sizeGiven ? 400 : 540;
        var height = sizeGiven ? 500 : 960;
        // Stored as full screen so that the fourth row can show a given size cancelling it: the
        // result is a 400x500 window, still at the stored 30,40.
        WindowPlacement? place = stored ? new WindowPlacement(30, 40, 1000, 700, true) : null;
        var start = WindowStart.Choose(width, height, sizeGiven, fullscreen, place);
        var described = $"{start.Width}x{start.Height} {(start.Fullscreen ? "full screen" : "window")}"
            + (start.Position is { } at ? $" at {at.X},{at.Y}" : "");
        Assert.Equal(expected, described);
    }
}
