using Quarterturn.Engine.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// Schedules and cancels reminders through the desktop's notification service (the host's tool, shown
/// while the game runs). Nothing in the game creates one yet: reminders stay off.
/// </summary>
public sealed class LocalNotificationController
{
    /// <summary>Clears every reminder left from before.</summary>
    public LocalNotificationController()
    {
        CancelNotifications();
    }

    public void Initialize() => CancelNotifications();

    /// <summary>Cancels every scheduled reminder, then takes away those already shown.</summary>
    public void CancelNotifications()
    {
        var service = PlatformServices.Notifications;
        service.CancelAll();
        if (service is INotificationCenter center)
        {
            center.ClearDelivered();
        }
    }

    public void RegisterNotifications()
    {
    }

    public void CreateLocalNotification(int id, string title, string message, double seconds, bool isRepeatable)
    {
    }

    /// <summary>Builds the reminder and schedules it <paramref name="seconds"/> from now.</summary>
    public LocalNotification CreateAndroidNotification(int id, string title, string msg, double seconds, bool isRepeatable)
    {
        var notification = Build(id, title, msg, seconds, isRepeatable);
        var service = PlatformServices.Notifications;
        if (service is INotificationCenter center)
        {
            center.Schedule(new NotificationRequest(
                notification.id,
                notification.title,
                notification.message,
                notification.delayMilliseconds,
                notification.repeating,
                notification.smallIcon,
                notification.defaultEffects == LocalNotification.DefaultSound));
        }
        else
        {
            if (isRepeatable)
            {
                Log.Write("repeating reminders are not offered here; this one is shown once");
            }
            service.Schedule(notification.title, notification.message, notification.delayMilliseconds);
        }
        return notification;
    }

    /// <summary>The reminder with every item the game sets on it.</summary>
    public static LocalNotification Build(int id, string title, string msg, double seconds, bool isRepeatable) => new(
        id,
        title,
        msg,
        tickerText: msg,
        defaultEffects: LocalNotification.DefaultSound,
        alertOnlyOnce: true,
        delayMilliseconds: LocalNotification.DelayFromSeconds(seconds),
        repeating: isRepeatable,
        autoCancel: true,
        color: "#FFFFFF00",
        smallIcon: ThirdPartyConstants.SmallIconName,
        largeIcon: ThirdPartyConstants.LargeIconName);
}
