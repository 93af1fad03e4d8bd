using Quarterturn.Desktop.CommandLine;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// Makes the data directory and takes its lock before anything in it is opened, so that a second game on
/// the same directory says so in one line and ends (exit code 4) instead of writing over the first one's
/// progress; a windowed second start also asks the first window to come to the front.
/// </summary>
internal static class DataDirectoryGuard
{
    /// <summary>The lock, or null with the exit code to end with (the line is already printed).</summary>
    public static DataDirectoryLock? Take(HostOptions options, out int exitCode)
    {
        var shown = options.DataDirectory ?? AppDirectories.DataDirectory;
        try
        {
            AppDirectories.Override(options.DataDirectory);
            shown = options.DataDirectory ?? AppDirectories.DataDirectory;
            Directory.CreateDirectory(AppDirectories.DataDirectory);
            var held = DataDirectoryLock.TryAcquire(AppDirectories.DataDirectory, out var holder);
            if (held is null)
            {
                var who = holder > 0 ? $" (process {holder})" : "";
                var forward = !options.Headless && DataDirectoryLock.AskToComeForward(holder) ? "; its window was brought to the front" : "";
                Console.Error.WriteLine($"quarterturn: already running on {shown}{who}{forward}");
                exitCode = ExitCodes.AlreadyRunning;
                return null;
            }
            exitCode = ExitCodes.Ok;
            return held;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"quarterturn: cannot use the data directory {shown}: {exception.Message}");
            exitCode = ExitCodes.Failure;
            return null;
        }
    }
}
