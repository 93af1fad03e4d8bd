using Quarterturn.Desktop.Tests.Reliability;

namespace Quarterturn.Desktop.Tests.Input;

/// <summary>
/// The game in a real window on its own X display, played with the keyboard alone: keys go to the game's
/// window through xdotool, the mouse is never touched. What the game did is read back from its log.
/// </summary>
internal sealed class KeyboardSession : IDisposable
{
    private readonly XSession session;

    private KeyboardSession(XSession session, WindowedGame game, string window)
    {
        this.session = session;
        Game = game;
        Window = window;
    }

    public WindowedGame Game { get; }

    /// <summary>The game window's X id.</summary>
    public string Window { get; }

    public XSession X => session;

    /// <summary>Starts the game in <paramref name="folder"/> (with the two tap-free first levels) and waits for its main menu.</summary>
    public static KeyboardSession Start(string folder, params string[] arguments)
    {
        EasyLevels.WriteInto(folder);
        return Begin(folder, arguments);
    }

    /// <summary>Starts the game in <paramref name="folder"/> with tap-free level rows of the caller's own and waits for its main menu.</summary>
    public static KeyboardSession StartWithLevels(string folder, string[] levelRows, params string[] arguments)
    {
        EasyLevels.WriteInto(folder, levelRows);
        return Begin(folder, arguments);
    }

    private static KeyboardSession Begin(string folder, string[] arguments)
    {
        var session = XSession.Start();
        // The runner's steps are debug lines: the settings switch them on, as a developer tracking a fault would.
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "settings.json"), "{ \"logLevel\": \"debug\" }");
        var game = WindowedGame.Start(session, folder, arguments);
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        var keyboard = new KeyboardSession(session, game, window);
        keyboard.Activate();
        // The boot bar and the loading overlay take a few seconds; the menu is up a little after the meta file
        // is read. A log still held in its buffer shows nothing yet, so after a while the wait ends anyway.
        var started = DateTime.UtcNow;
        keyboard.WaitUntil(
            () => DateTime.UtcNow - started > TimeSpan.FromSeconds(10) || keyboard.Count("Loading data from downloaded meta file") > 0,
            TimeSpan.FromSeconds(30), "the meta file read");
        Thread.Sleep(TimeSpan.FromSeconds(3));
        return keyboard;
    }

    /// <summary>
    /// Brings the game's window to the front with the focus. A window manager still starting on a loaded
    /// machine may not take the request yet; it is asked again for a few seconds.
    /// </summary>
    public void Activate()
    {
        for (var tries = 0; ; tries++)
        {
            try
            {
                session.Xdo("windowactivate", "--sync", Window);
                return;
            }
            catch (InvalidOperationException) when (tries < 20)
            {
                Thread.Sleep(250);
            }
        }
    }

    /// <summary>A key press and release sent at once, as a quick finger on a fast keyboard gives it: both can fall between two frames.</summary>
    public void Tap(string key) => session.Xdo("key", "--window", Window, key);

    /// <summary>The log lines written so far.</summary>
    public string[] LogLines() => GameLog.Messages(Game.LogPath);

    /// <summary>How many log lines are exactly <paramref name="line"/>.</summary>
    public int Count(string line)
    {
        var count = 0;
        foreach (var logged in LogLines())
        {
            count += logged == line ? 1 : 0;
        }
        return count;
    }

    /// <summary>Waits until a log line starts with <paramref name="start"/>; fails the test when none does in time.</summary>
    public void WaitForLog(string start, TimeSpan limit) =>
        WaitUntil(() => Array.Exists(LogLines(), line => line.StartsWith(start, StringComparison.Ordinal)), limit, $"no log line \"{start}\"");

    /// <summary>Waits until <paramref name="condition"/> holds; fails the test with <paramref name="what"/> when it does not in time.</summary>
    public void WaitUntil(Func<bool> condition, TimeSpan limit, string what)
    {
        var until = DateTime.UtcNow + limit;
        while (!condition())
        {
            Assert.False(Game.HasExited, $"the game ended early ({what}): {Game.Error}");
            Assert.True(DateTime.UtcNow < until, $"{what} within {limit.TotalSeconds} s");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Takes two screenshots with F12 a second apart and counts the pixels that differ between them in the
    /// bands above and below the middle of the window, where a dialog stands: the world the camera follows.
    /// </summary>
    public int WorldPixelsMovedInASecond()
    {
        var pictures = Path.Combine(Game.DataDirectory, "data");
        var before = new HashSet<string>(Directory.GetFiles(pictures, "screenshot-*.png"), StringComparer.Ordinal);
        Tap("F12");
        Thread.Sleep(TimeSpan.FromSeconds(1.2));
        Tap("F12");
        string[] taken = [];
        WaitUntil(() => (taken = Array.FindAll(Directory.GetFiles(pictures, "screenshot-*.png"), file => !before.Contains(file))).Length == 2,
            TimeSpan.FromSeconds(5), "two screenshots");
        Thread.Sleep(300);
        var first = PngImage.Read(taken[0]);
        var second = PngImage.Read(taken[1]);
        var moved = 0;
        foreach (var (from, to) in new[] { (0.12, 0.25), (0.78, 0.9) })
        {
            for (var y = (int)(first.Height * from); y < (int)(first.Height * to); y++)
            {
                for (var x = 0; x < first.Width; x++)
                {
                    moved += first.Pixel(x, y) == second.Pixel(x, y) ? 0 : 1;
                }
            }
        }
        return moved;
    }

    public void Dispose()
    {
        Game.Dispose();
        session.Dispose();
    }
}
