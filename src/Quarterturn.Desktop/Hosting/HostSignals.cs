using System.Runtime.InteropServices;
using Quarterturn.Engine.Platform;
using Quarterturn.Engine.Storage;

namespace Quarterturn.Desktop.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way the close button does: the frame loop sees
/// <see cref="QuitRequested"/>, tells the game it is quitting, writes the store and the log, closes the
/// window and exits with 0. A second such signal while that is under way ends the process at once.
/// Where no frame loop is running (a --levels run) the signal flushes the log and exits with 0 itself.
/// SIGUSR1 from a second start asks the window to come to the front.
/// </summary>
internal static class HostSignals
{
    private static readonly List<PosixSignalRegistration> Registrations = new(4);
    private static volatile bool quitRequested;
    private static volatile bool comeForward;
    private static volatile string? signalName;

    /// <summary>Set by every signal, so that a loop waiting between frames (a minimised window) wakes at once.</summary>
    public static readonly AutoResetEvent Wake = new(false);

    /// <summary>A frame loop that honours <see cref="QuitRequested"/> is running.</summary>
    public static volatile bool LoopRunning;

    /// <summary>True once a quit signal arrived.</summary>
    public static bool QuitRequested => quitRequested;

    /// <summary>Starts listening; safe to call once at start-up.</summary>
    public static void Install()
    {
        if (Registrations.Count > 0 || OperatingSystem.IsWindows())
        {
            return;
        }
        Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuit));
        Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuit));
        Registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnQuit));
        if (OperatingSystem.IsLinux())
        {
            Registrations.Add(PosixSignalRegistration.Create((PosixSignal)DataDirectoryLock.ComeForwardSignal, static context =>
            {
                context.Cancel = true;
                comeForward = true;
                Wake.Set();
            }));
        }
    }

    /// <summary>True once after a second start asked this window to come to the front.</summary>
    public static bool TakeComeForward()
    {
        if (!comeForward)
        {
            return false;
        }
        comeForward = false;
        return true;
    }

    /// <summary>Writes the one log line of a signal quit (on the main thread, from the frame loop).</summary>
    public static void LogQuit()
    {
        if (signalName is { } name)
        {
            Log.Write($"{name} received: saving and quitting");
            signalName = null;
        }
    }

    private static void OnQuit(PosixSignalContext context)
    {
        if (quitRequested)
        {
            // Asked twice: the default ending, at once.
            return;
        }
        context.Cancel = true;
        signalName = context.Signal.ToString();
        quitRequested = true;
        Wake.Set();
        if (!LoopRunning)
        {
            Log.Write($"{signalName} received: quitting");
            Log.Flush();
            Environment.Exit(ExitCodes.Ok);
        }
    }
}
