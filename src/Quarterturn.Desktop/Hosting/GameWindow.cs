using Quarterturn.Engine.Hosting;
using Quarterturn.Engine.Platform;
using Raylib_cs;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// The game's window: opened resizable with 4x multisampling, kept in step with <see cref="Screen"/>, toggled to full screen, and watched for focus so that
/// the game hears when it goes to the background.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private bool focused = true;
    private bool everFocused;
    private int frameRate;
    private (int X, int Y, int Width, int Height) windowed;

    // Asking where the window stands is a round trip to the display server, so it is asked twice a second,
    // when the window goes to full screen and when the place is saved, not every frame.
    private float secondsSincePlaceAsked;

    private GameWindow()
    {
    }

    /// <summary>Opens the window, or returns null when no window could be made on this display.</summary>
    public static GameWindow? Open(int width, int height, bool fullscreen, bool verbose, (int X, int Y)? position = null)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        // Always run: otherwise a minimised window waits for the desktop's next event inside the frame, deaf to quit signals.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, Application.productName);
        if (!Raylib.IsWindowReady())
        {
            return null;
        }
        var window = new GameWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        if (position is { } at)
        {
            PlaceWindow(at, width, height);
        }
        window.RememberWindowed();
        window.ApplyFrameRate();
        if (fullscreen)
        {
            window.ToggleFullscreen();
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Log.Write($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        return window;
    }

    /// <summary>The window's close button (or the desktop) asked the game to end.</summary>
    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Where the window stands and how big it is outside full screen, and whether it is in full screen now.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (!Screen.fullScreen && !Raylib.IsWindowMinimized())
            {
                RememberWindowed();
            }
            return new(windowed.X, windowed.Y, windowed.Width, windowed.Height, Screen.fullScreen);
        }
    }

    /// <summary>How long the window's place may go unasked while the window is shown (and could be dragged).</summary>
    public const float PlaceAskSeconds = 0.5f;

    /// <summary>
    /// A frame that took this long means the game was held up outside its own doing: some drivers stop a
    /// minimised window in the middle of showing its frame and let it go only when it is restored, so the
    /// game never sees it minimised.
    /// </summary>
    public const float HeldUpSeconds = 1f;

    /// <summary>
    /// Keeps <see cref="Screen"/>, the frame rate and the focus state current; once per frame, given how long
    /// the frame before took.
    /// </summary>
    public void Track(float frameSeconds)
    {
        if (frameSeconds >= HeldUpSeconds && focused && everFocused)
        {
            // The trip to the background is told after the fact, so that a level in play is paused all the same.
            Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window: held up for {frameSeconds:0.0} s, as when minimised"));
            EngineLoop.SendApplicationPause(true);
            Log.Write("window: back in front");
            EngineLoop.SendApplicationPause(false);
        }
        secondsSincePlaceAsked += frameSeconds;
        if (secondsSincePlaceAsked >= PlaceAskSeconds && !Screen.fullScreen && !Raylib.IsWindowMinimized())
        {
            RememberWindowed();
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width != Screen.width || height != Screen.height)
        {
            Screen.SetSize(width, height);
        }
        if (Application.targetFrameRate != frameRate)
        {
            ApplyFrameRate();
        }
        var nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        everFocused |= nowFocused;
        // A window that never had the focus (as under a bare X server) is not sent to the background.
        if (nowFocused != focused && (everFocused || Raylib.IsWindowMinimized()))
        {
            focused = nowFocused;
            Log.Write(nowFocused ? "window: back in front" : Raylib.IsWindowMinimized() ? "window: minimised" : "window: lost the focus");
            EngineLoop.SendApplicationPause(!nowFocused);
        }
    }

    public void ToggleFullscreen()
    {
        if (!Screen.fullScreen && !Raylib.IsWindowMinimized())
        {
            RememberWindowed();
        }
        Raylib.ToggleBorderlessWindowed();
        Screen.fullScreen = !Screen.fullScreen;
    }

    /// <summary>Restores the window if it is minimised and asks the desktop to give it the focus.</summary>
    public void ComeForward()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }
        Raylib.SetWindowFocused();
        Log.Write("a second start asked the window to come to the front");
    }

    public void Dispose() => Raylib.CloseWindow();

    // Moves the window to a stored place, unless that place is off every screen now (a screen unplugged).
    private static void PlaceWindow((int X, int Y) at, int width, int height)
    {
        var count = Math.Max(0, Raylib.GetMonitorCount());
        var screens = new (int X, int Y, int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            screens[i] = ((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        if (new WindowPlacement(at.X, at.Y, width, height, false).IsOnScreen(screens))
        {
            Raylib.SetWindowPosition(at.X, at.Y);
        }
        else
        {
            Log.Write($"window: the stored place {at.X},{at.Y} is off every screen; the window opens at its default place");
        }
    }

    private void RememberWindowed()
    {
        secondsSincePlaceAsked = 0f;
        var position = Raylib.GetWindowPosition();
        windowed = ((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>A frame rate that wins over the game's own target (--fps); null leaves the game's.</summary>
    public int? FrameRateCap
    {
        get => frameRateCap;
        set
        {
            frameRateCap = value;
            ApplyFrameRate();
        }
    }

    private int? frameRateCap;

    private void ApplyFrameRate()
    {
        frameRate = Application.targetFrameRate;
        var rate = frameRateCap ?? frameRate;
        Raylib.SetTargetFPS(rate <= 0 ? 0 : rate);
    }
}
