/*
 * Exercises window placements against real files in a temporary folder: saving, reading back,
 * refusing bad content and getting past things that are not plain files. The on-screen check and
 * the choice of start-up window are tested on values alone, with no file. Loading with a screen
 * size also cuts the size down, and its reasons are read back from the recent log lines. xUnit
 * builds a new instance for each case, so the constructor resets the engine loop and a fresh
 * folder exists before each one, and Dispose removes that folder afterwards.
 */
using Quarterturn.Desktop.Hosting;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Quarterturn.Desktop.Tests.Reliability;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>The window place kept between runs: what is read back, what is refused, where it may go, and who wins.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Belongs to one test case alone, which is why tests may assert the folder's exact contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-place-").FullName;

    public WindowPlacementTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_saved_placement_reads_back_the_same_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(folder, WindowPlacement.FileName);
        // A negative x is a valid stored value: a window can hang over the left edge of a screen.
        var placement = new WindowPlacement(-20, 35, 800, 600, true);
        Assert.True(placement.Save(path));
        // The second and third saves find a file already there, so both must replace it; the load
        // below has to give the values of the last one.
        Assert.True(new WindowPlacement(1, 2, 300, 400, false).Save(path));
        Assert.True(placement.Save(path));

        Assert.Equal(placement, WindowPlacement.Load(path));
        // Assert.Single returns the sole element, so this checks the count and the name together;
        // a leftover ".tmp" file would make two.
        Assert.Equal(Path.Combine(folder, WindowPlacement.FileName), Assert.Single(Directory.GetFiles(folder)));
    }

    /// <summary>
    /// Each case breaks one rule: a missing field, a string for a boolean, a fraction for a whole
    /// number, a width of 80 under the smallest window's 160, a height of 99999, an unclosed
    /// object, an array, and an x beyond the int maximum of 2147483647. Parse must answer each with
    /// null, since an exception would fail the case.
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
    /// What is planted at the placement's file name before it is loaded.
    /// </summary>
    public enum AtTheName
    {
        NamedPipe,
        LinkToAPipe,
        EndlessDevice,
        SparseThreeGigabytes,
        OverTheCap,
    }

    [Theory]
    [InlineData(AtTheName.NamedPipe, "a named pipe")]
    [InlineData(AtTheName.LinkToAPipe, "a named pipe")]
    [InlineData(AtTheName.EndlessDevice, "a device")]
    [InlineData(AtTheName.SparseThreeGigabytes, "is 3221225472 bytes, more than the 4096 it may be")]
    [InlineData(AtTheName.OverTheCap, "is 4097 bytes, more than the 4096 it may be")]
    public async Task A_pipe_a_device_or_a_huge_file_at_the_name_gives_the_default_place_without_waiting_or_reading_it(AtTheName kind, string reason)
    {
        var path = Path.Combine(folder, WindowPlacement.FileName);
        switch (kind)
        {
            case AtTheName.NamedPipe:
                Planted.NamedPipe(path);
                break;
            case AtTheName.LinkToAPipe:
                // The pipe sits under another name and only a link stands at the placement's path,
                // so the expected reason, "a named pipe", requires the check to look at what the
                // link leads to.
                Planted.NamedPipe(Path.Combine(folder, "pipe"));
                File.CreateSymbolicLink(path, Path.Combine(folder, "pipe"));
                break;
            case AtTheName.EndlessDevice:
                // Reading /dev/zero never reaches an end, so a read until end of file would not
                // return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // OverTheCap is the smallest refused size, 4096 + 1 = 4097 bytes. The other is 3 x
                // 1073741824 = 3221225472 bytes, and needs the L because the shift would overflow
                // an int.
                Planted.SparseFile(path, kind == AtTheName.OverTheCap ? WindowPlacement.MaxFileBytes + 1 : 3L << 30);
                break;
        }

        // On a worker, so that a read that waits on the pipe fails the test instead of hanging the run.
        var load = Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings and the load between
            // them must stay in this one synchronous lambda.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var placement = WindowPlacement.Load(path, (1920, 1080));
            return (Placement: placement, Allocated: GC.GetAllocatedBytesForCurrentThread() - before);
        });
        // WhenAny returns whichever task ended first, so getting the delay back means the load is
        // stuck. Awaiting the load afterwards yields its result or rethrows its exception.
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(60))) == load, "the start is still waiting on " + kind);
        var (placement, allocated) = await load;

        Assert.Null(placement);
        // The bound is 1048576 bytes, far below what holding the three-gigabyte file in memory
        // would take.
        Assert.True(allocated < 1 << 20, $"{allocated} bytes taken: the file was read before it was refused");
        var line = Assert.Single(Log.RecentLines(), l => l.StartsWith("window: ", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.EndsWith("the window opens at its default place", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// What stands at the placement's path and at its temporary path before the save.
    /// </summary>
    public enum InTheWay
    {
        NamedPipe,
        LinkToAFileOutside,
        LinkToNowhere,
    }

    [Theory]
    [InlineData(InTheWay.NamedPipe)]
    [InlineData(InTheWay.LinkToAFileOutside)]
    [InlineData(InTheWay.LinkToNowhere)]
    public async Task Saving_replaces_a_pipe_or_a_link_at_the_file_and_at_its_temporary_file_and_writes_nothing_through_them(InTheWay kind)
    {
        var path = Path.Combine(folder, WindowPlacement.FileName);
        // Kept apart from the test folder so that the listing at the end can demand the placement
        // file and nothing else.
        var outside = Directory.CreateTempSubdirectory("quarterturn-outside-").FullName;
        try
        {
            // Both names are blocked, because a save that only cleared the final path could still
            // wait on, or write through, the temporary one.
            foreach (var name in new[] { path, path + ".tmp" })
            {
                var target = Path.Combine(outside, Path.GetFileName(name));
                switch (kind)
                {
                    case InTheWay.NamedPipe:
                        Planted.NamedPipe(name);
                        break;
                    case InTheWay.LinkToAFileOutside:
                        File.WriteAllText(target, "not the game's");
                        File.CreateSymbolicLink(name, target);
                        break;
                    default:
                        // The target is not created, so a write through this link would make a new
                        // file outside.
                        File.CreateSymbolicLink(name, target);
                        break;
                }
            }
            var placement = new WindowPlacement(10, 20, 800, 600, false);

            var save = Task.Run(() => placement.Save(path));
            // Opening a pipe for writing normally blocks until a reader comes, and none does here;
            // the time limit turns that into a failure.
            Assert.True(await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(60))) == save, "the exit is still waiting on " + kind);

            Assert.True(await save);
            // LinkTarget is null for anything but a link, so the path must now be a file of its
            // own.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(placement, WindowPlacement.Load(path));
            Assert.Equal([path], Directory.GetFileSystemEntries(folder));
            var outsideFiles = Directory.GetFiles(outside);
            // Two targets were written for LinkToAFileOutside, one per name. The other kinds start
            // with none, so any file found there came through a link.
            Assert.Equal(kind == InTheWay.LinkToAFileOutside ? 2 : 0, outsideFiles.Length);
            Assert.All(outsideFiles, file => Assert.Equal("not the game's", File.ReadAllText(file)));
        }
        finally
        {
            // Dispose covers only the test folder, so this one must go even when an assertion
            // fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Each side is cut on its own and the proportions are not kept: 4000x600 on 1280x1024 becomes
    /// 1280x600. The minimum is applied last: 800 cut to a screen width of 120 is raised to 160.
    /// </summary>
    [Theory]
    // stored width x height, the screen's width x height -> the size the window opens at
    [InlineData(16384, 16384, 1920, 1080, 1920, 1080)]
    [InlineData(4000, 600, 1280, 1024, 1280, 600)]
    [InlineData(800, 600, 1280, 1024, 800, 600)]
    [InlineData(1280, 1024, 1280, 1024, 1280, 1024)]
    // A screen smaller than the smallest window still gets the smallest window.
    [InlineData(800, 600, 120, 100, 160, 160)]
    public void A_stored_size_larger_than_the_screen_is_cut_down_to_it(int width, int height, int screenWidth, int screenHeight, int expectedWidth, int expectedHeight)
    {
        var path = Path.Combine(folder, WindowPlacement.FileName);
        // Saving accepts the oversized values as they are; the cut happens on loading, where the
        // screen is known.
        Assert.True(new WindowPlacement(5, 6, width, height, true).Save(path));

        var loaded = WindowPlacement.Load(path, (screenWidth, screenHeight));

        Assert.Equal(new WindowPlacement(5, 6, expectedWidth, expectedHeight, true), loaded);
        // The log line must appear exactly when a side changed, so 800x600 on 1280x1024 must leave
        // none.
        Assert.Equal(expectedWidth != width || expectedHeight != height, Log.RecentLines().Exists(l => l.Contains("is larger than the screen's", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first screen ends at x = 1920. At x = 1800, 120 pixels of the window's width show and
    /// the place is usable; at 1900 only 20 show and it is not. On the left, -400 leaves 140 pixels
    /// and passes, while -480 leaves 60 and fails. A top above the screen, as at y = -20, fails
    /// too.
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
        // Each screen is x, y, width, height. The second starts at y = 300, so a window at
        // 2100,200 has its top above it and is refused, while 2100,400 passes.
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
        // The given, default and stored sizes all differ, so the described size shows which source
        // won. A given size also drops the stored full screen but keeps the stored position.
        var width = sizeGiven ? 400 : 540;
        var height = sizeGiven ? 500 : 960;
        WindowPlacement? place = stored ? new WindowPlacement(30, 40, 1000, 700, true) : null;
        var start = WindowStart.Choose(width, height, sizeGiven, fullscreen, place);
        var described = $"{start.Width}x{start.Height} {(start.Fullscreen ? "full screen" : "window")}"
            + (start.Position is { } at ? $" at {at.X},{at.Y}" : "");
        Assert.Equal(expected, described);
    }
}
