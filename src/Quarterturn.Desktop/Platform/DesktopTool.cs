using System.ComponentModel;
using System.Diagnostics;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Platform;

/// <summary>
/// Starts one of the desktop's own tools (xdg-open, notify-send) with an argument list, never through a
/// shell, without waiting for it. A missing tool is reported once in the log.
/// </summary>
internal sealed class DesktopTool(string program)
{
    private bool reportedMissing;

    public string Program { get; } = program;

    /// <summary>True when an executable file named <paramref name="program"/> is in a folder of PATH.</summary>
    public static bool IsOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Starts the tool; false when it could not be started.</summary>
    public bool Start(params ReadOnlySpan<string> arguments)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception)
        {
            if (!reportedMissing)
            {
                reportedMissing = true;
                Log.Write($"{Program} is not available on this system");
            }
            return false;
        }
    }
}
