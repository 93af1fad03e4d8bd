using System.Diagnostics;

namespace Quarterturn.Desktop.Tests.Reliability;

/// <summary>
/// A private X display with a window manager (Xvfb and openbox), so that the game's window can be
/// resized, minimised, restored, focused and closed as on a desktop, driven by xdotool.
/// </summary>
internal sealed class XSession : IDisposable
{
    private static readonly string[] Tools = ["Xvfb", "openbox", "xdotool", "xmessage"];

    private readonly Process server;
    private readonly Process windowManager;
    private Process? other;

    private XSession(Process server, string display, Process windowManager)
    {
        this.server = server;
        Display = display;
        this.windowManager = windowManager;
    }

    /// <summary>Why these tests cannot run here, or null when every tool is installed.</summary>
    public static string? Missing { get; } = FindMissing();

    /// <summary>The display name, like ":3".</summary>
    public string Display { get; }

    /// <summary>Starts a 1280x1024 display on a free number (the server picks it) and a window manager on it.</summary>
    public static XSession Start()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }
        var server = Process.Start(start)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        var display = ":" + number.Result.Trim();
        var manager = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        manager.Environment["DISPLAY"] = display;
        var windowManager = Process.Start(manager)!;
        windowManager.OutputDataReceived += static (_, _) => { };
        windowManager.ErrorDataReceived += static (_, _) => { };
        windowManager.BeginOutputReadLine();
        windowManager.BeginErrorReadLine();
        Thread.Sleep(500);
        return new XSession(server, display, windowManager);
    }

    /// <summary>Runs xdotool on this display and returns what it printed; throws when it fails.</summary>
    public string Xdo(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not end");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {error.Result.Trim()}");
        }
        return output.Result.Trim();
    }

    /// <summary>Opens a small window of another program (once) and gives it the focus, as when the player clicks into another application.</summary>
    public void FocusAnotherWindow()
    {
        if (other is null)
        {
            var start = new ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = Display;
            foreach (var argument in new[] { "-geometry", "+0+0", "-name", "quarterturn-other", "another program" })
            {
                start.ArgumentList.Add(argument);
            }
            other = Process.Start(start)!;
            other.OutputDataReceived += static (_, _) => { };
            other.ErrorDataReceived += static (_, _) => { };
            other.BeginOutputReadLine();
            other.BeginErrorReadLine();
        }
        var window = Xdo("search", "--sync", "--onlyvisible", "--classname", "quarterturn-other").Split('\n')[0];
        Xdo("windowactivate", "--sync", window);
    }

    /// <summary>Presses and releases a key on the focused window, held long enough for a frame to see it.</summary>
    public void Press(string key)
    {
        Xdo("keydown", key);
        Thread.Sleep(150);
        Xdo("keyup", key);
    }

    /// <summary>
    /// Waits for a game asked to close with Alt+F4; when it is still open 10 s later (on a loaded machine the key
    /// may have gone to another window), the window is activated and asked once more. Returns the exit code.
    /// </summary>
    public int? CloseAgainIfStillOpen(WindowedGame game, string window)
    {
        if (game.WaitForExit(TimeSpan.FromSeconds(10)) is { } code)
        {
            return code;
        }
        try
        {
            Xdo("windowactivate", "--sync", window);
            Press("alt+F4");
        }
        catch (InvalidOperationException)
        {
            // The window is already gone: the game is ending on its own.
        }
        return game.WaitForExit(TimeSpan.FromSeconds(20));
    }

    /// <summary>The size of a window, as the X server has it.</summary>
    public (int Width, int Height) Size(string window)
    {
        var text = Xdo("getwindowgeometry", "--shell", window);
        int width = 0, height = 0;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal))
            {
                width = int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (line.StartsWith("HEIGHT=", StringComparison.Ordinal))
            {
                height = int.Parse(line.AsSpan(7), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return (width, height);
    }

    public void Dispose()
    {
        if (other is not null)
        {
            Stop(other);
        }
        Stop(windowManager);
        Stop(server);
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private static string? FindMissing()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var tool in Tools)
        {
            var found = false;
            foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                found |= File.Exists(Path.Combine(directory, tool));
            }
            if (!found)
            {
                return $"{tool} is not installed (scripts/test installs Xvfb, openbox, xdotool and x11-utils where it can)";
            }
        }
        return null;
    }
}

/// <summary>A fact that needs a private X display with a window manager; skipped, saying why, when a tool is missing.</summary>
internal sealed class XSessionFactAttribute : FactAttribute
{
    public XSessionFactAttribute()
    {
        if (XSession.Missing is { } reason)
        {
            Skip = reason;
        }
    }
}
