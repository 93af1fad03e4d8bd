namespace Quarterturn.Engine.Platform;

/// <summary>The device's vibrator (a gamepad's rumble on the desktop).</summary>
public interface IVibrator
{
    bool HasVibrator { get; }

    void Vibrate(long milliseconds);
}

/// <summary>Opens web and mail addresses.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Local notifications shown by the desktop.</summary>
public interface INotificationService
{
    /// <summary>Schedules a notification <paramref name="delayMilliseconds"/> from now; returns its id.</summary>
    int Schedule(string title, string text, long delayMilliseconds);

    void CancelAll();
}

/// <summary>The platform stand-ins the host plugs in; each does nothing until it is set.</summary>
public static class PlatformServices
{
    public static IVibrator Vibrator { get; set; } = new SilentVibrator();

    public static IUrlOpener UrlOpener { get; set; } = new IgnoringUrlOpener();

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
