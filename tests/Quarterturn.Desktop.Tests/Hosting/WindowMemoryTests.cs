using System.Globalization;
using Quarterturn.Desktop.Hosting;
using Quarterturn.Desktop.Tests.Reliability;
using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Rendering;
using Quarterturn.Game.Content;

namespace Quarterturn.Desktop.Tests.Hosting;

/// <summary>
/// The window as a desktop player expects it between runs, in real windows under a window manager: it comes
/// back where it was left, at the size it had and in full screen if it was; the command line wins; a
/// damaged or off-screen stored place gives the default window. It carries the game's icon.
/// </summary>
public sealed class WindowMemoryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarterturn-window-memory-").FullName;

    public WindowMemoryTests() => EngineLoop.Reset();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PlacementFile => Path.Combine(folder, "data", WindowPlacement.FileName);

    [XSessionFact]
    public void The_window_comes_back_with_its_place_size_and_full_screen_and_the_command_line_wins()
    {
        using var session = XSession.Start();

        var (window, game) = Open(session);
        AssertHasIcon(session, window);
        WaitFor(() => session.Size(window), (540, 960));
        session.Xdo("windowsize", "--sync", window, "600", "700");
        session.Xdo("windowmove", "--sync", window, "200", "30");
        var left = WaitFor(() => Geometry(session, window), g => (g.Width, g.Height) == (600, 700));
        // The game notes where its window is at its next frame.
        Thread.Sleep(1000);
        Close(session, window, game);
        Assert.False(WindowPlacement.Load(PlacementFile)!.Value.Fullscreen);

        // Back where it was, as big as it was; then into full screen before closing.
        (window, game) = Open(session);
        WaitFor(() => Geometry(session, window), left);
        session.Press("F11");
        WaitFor(() => session.Size(window), (1280, 1024));
        Thread.Sleep(500);
        Close(session, window, game);

        // Opens in full screen, and F11 gives back the window as it was before.
        (window, game) = Open(session);
        WaitFor(() => session.Size(window), (1280, 1024));
        session.Press("F11");
        WaitFor(() => session.Size(window), (600, 700));
        Thread.Sleep(500);
        Close(session, window, game);

        // --size wins over the stored size.
        (window, game) = Open(session, "--size", "400x500");
        WaitFor(() => session.Size(window), (400, 500));
        Close(session, window, game);
        Assert.Equal((400, 500), (WindowPlacement.Load(PlacementFile)!.Value.Width, WindowPlacement.Load(PlacementFile)!.Value.Height));
    }

    [XSessionFact]
    public void A_damaged_or_off_screen_stored_place_gives_a_window_the_player_can_see()
    {
        using var session = XSession.Start();
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        var cases = new (string Stored, (int, int) Size, string Logged)[]
        {
            ("{\"x\": 10, \"y\": \0\0\0", (540, 960), "holds no usable window place"),
            ("{\"x\": 5000, \"y\": 4000, \"width\": 600, \"height\": 700, \"fullscreen\": false}\n", (600, 700), "is off every screen"),
            ("{\"x\": 10, \"y\": 10, \"width\": 20, \"height\": 20000, \"fullscreen\": false}\n", (540, 960), "holds no usable window place"),
        };
        foreach (var (stored, size, logged) in cases)
        {
            File.WriteAllText(PlacementFile, stored);
            var (window, game) = Open(session);
            var (x, y, _, _) = WaitFor(() => Geometry(session, window), g => (g.Width, g.Height) == size);
            Assert.InRange(x, 0, 1280 - 100);
            Assert.InRange(y, 0, 1024 - 50);
            Close(session, window, game);
            Assert.Contains(GameLog.Messages(game.LogPath), line => line.Contains(logged, StringComparison.Ordinal));
            // The next run finds a good file again.
            Assert.NotNull(WindowPlacement.Load(PlacementFile));
        }
    }

    // Reads a window's state until it is what the test waits for (a window manager under load takes its time).
    private static T WaitFor<T>(Func<T> read, T expected) where T : IEquatable<T> => WaitFor(read, value => value.Equals(expected));

    private static T WaitFor<T>(Func<T> read, Func<T, bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        var value = read();
        while (!done(value))
        {
            Assert.True(DateTime.UtcNow < until, $"the window is still {value}");
            Thread.Sleep(200);
            value = read();
        }
        return value;
    }

    private (string Window, WindowedGame Game) Open(XSession session, params string[] arguments)
    {
        var game = WindowedGame.Start(session, folder, arguments);
        var window = session.Xdo("search", "--sync", "--onlyvisible", "--name", "^Quarterturn$").Split('\n')[0];
        session.Xdo("windowactivate", "--sync", window);
        Thread.Sleep(1500);
        return (window, game);
    }

    private static void Close(XSession session, string window, WindowedGame game)
    {
        session.Xdo("windowactivate", "--sync", window);
        session.Press("alt+F4");
        var exitCode = session.CloseAgainIfStillOpen(game, window);
        Assert.True(exitCode == 0, $"exit code {exitCode?.ToString(CultureInfo.InvariantCulture) ?? "none (still running)"}: {game.Error}; the log ends: {game.LogTail()}");
        Assert.Empty(game.UnexpectedLogLines());
        game.Dispose();
    }

    private static (int X, int Y, int Width, int Height) Geometry(XSession session, string window)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in session.Xdo("getwindowgeometry", "--shell", window).Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                values[parts[0]] = value;
            }
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    // The window manager's icon property: every size the game offers, each a picture with an opaque middle
    // and see-through corners (a rounded tile).
    private static void AssertHasIcon(XSession session, string window)
    {
        var property = XProp(session, window);
        var numbers = Array.ConvertAll(property[(property.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries),
            text => long.Parse(text, CultureInfo.InvariantCulture));
        var sizes = new List<int>();
        for (var i = 0; i + 1 < numbers.Length;)
        {
            var (width, height) = ((int)numbers[i], (int)numbers[i + 1]);
            Assert.Equal(width, height);
            var pixels = numbers.AsSpan(i + 2, width * height);
            Assert.Equal(0xFF, (pixels[height / 2 * width + width / 2] >> 24) & 0xFF);
            Assert.Equal(0, (pixels[0] >> 24) & 0xFF);
            sizes.Add(width);
            i += 2 + width * height;
        }
        GameContent.Register();
        Assert.Equal(SpriteCatalog.WindowIcons.Select(icon => icon.Width), sizes);
    }

    private static string XProp(XSession session, string window)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = session.Display;
        foreach (var argument in new[] { "-id", window, "-notype", "32c", "_NET_WM_ICON" })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Replace("\n", "", StringComparison.Ordinal);
    }
}
