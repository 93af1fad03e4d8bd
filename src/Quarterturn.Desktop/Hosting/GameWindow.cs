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

    private GameWindow()
    {
    }

    /// <summary>Opens the window, or returns null when no window could be made on this display.</summary>
    public static GameWindow? Open(int width, int height, bool fullscreen, bool verbose)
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

    /// <summary>Keeps <see cref="Screen"/>, the frame rate and the focus state current; once per frame.</summary>
    public void Track()
    {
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
            EngineLoop.SendApplicationPause(!nowFocused);
        }
    }

    public void ToggleFullscreen()
    {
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

    private void ApplyFrameRate()
    {
        frameRate = Application.targetFrameRate;
        Raylib.SetTargetFPS(frameRate <= 0 ? 0 : frameRate);
    }
}
