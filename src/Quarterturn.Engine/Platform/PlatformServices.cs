namespace Quarterturn.Engine.Platform;

/// <summary>The device's vibrator (a gamepad's rumble on the desktop).</summary>
public interface IVibrator
{
    /// <summary>Whether there is something to vibrate (a gamepad with rumble).</summary>
    bool HasVibrator { get; }

    /// <summary>Vibrates for <paramref name="milliseconds"/>; nothing where there is no vibrator.</summary>
    void Vibrate(long milliseconds);
}

/// <summary>Opens web and mail addresses.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> with the desktop's own tool.</summary>
    void Open(string url);
}

/// <summary>Local notifications shown by the desktop.</summary>
public interface INotificationService
{
    /// <summary>Schedules a notification <paramref name="delayMilliseconds"/> from now; returns its id.</summary>
    int Schedule(string title, string text, long delayMilliseconds);

    /// <summary>Withdraws every notification scheduled so far.</summary>
    void CancelAll();

    /// <summary>False where notifications cannot be shown on this machine (the desktop has no tool for them).</summary>
    bool IsAvailable => true;
}

/// <summary>The platform stand-ins the host plugs in; each does nothing until it is set.</summary>
public static class PlatformServices
{
    /// <summary>The vibrator the game uses (by default none that vibrates).</summary>
    public static IVibrator Vibrator { get; set; } = new SilentVibrator();

    /// <summary>The link opener the game uses (by default one that ignores links).</summary>
    public static IUrlOpener UrlOpener { get; set; } = new IgnoringUrlOpener();

    /// <summary>The notification service the game uses (by default one that shows nothing).</summary>
    public static INotificationService Notifications { get; set; } = new IgnoringNotifications();

    internal static void Reset()
    {
        Vibrator = new SilentVibrator();
        UrlOpener = new IgnoringUrlOpener();
        Notifications = new IgnoringNotifications();
    }

    private sealed class SilentVibrator : IVibrator
    {
        public bool HasVibrator => false;

        public void Vibrate(long milliseconds)
        {
        }
    }

    private sealed class IgnoringUrlOpener : IUrlOpener
    {
        public void Open(string url) => Log.Write("cannot open " + url);
    }

    private sealed class IgnoringNotifications : INotificationService
    {
        public int Schedule(string title, string text, long delayMilliseconds) => 0;

        public void CancelAll()
        {
        }
    }
}
