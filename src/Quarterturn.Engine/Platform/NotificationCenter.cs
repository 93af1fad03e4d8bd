namespace Quarterturn.Engine.Platform;

/// <summary>A reminder to show later: who it is (its id), what it says, when, and whether it comes back.</summary>
/// <param name="Id">The caller's id of the reminder; scheduling the same id again replaces it.</param>
/// <param name="Title">The first line.</param>
/// <param name="Text">The message.</param>
/// <param name="DelayMilliseconds">How long from now it is shown (0: at once).</param>
/// <param name="Repeats">When true it is shown again every <paramref name="DelayMilliseconds"/>.</param>
/// <param name="Icon">Name of the icon to show with it (empty: the application's own).</param>
/// <param name="PlaySound">Whether the desktop's default notification sound plays.</param>
public sealed record NotificationRequest(int Id, string Title, string Text, long DelayMilliseconds, bool Repeats, string Icon, bool PlaySound);

/// <summary>
/// A notification service that also knows ids, repeating reminders and shown notifications. Hosts that
/// can offer this implement it; the game falls back to the plain <see cref="INotificationService"/>.
/// </summary>
public interface INotificationCenter : INotificationService
{
    /// <summary>Schedules <paramref name="request"/>, replacing a scheduled one with the same id; returns its id.</summary>
    int Schedule(NotificationRequest request);

    /// <summary>Takes away the notifications already shown, as far as the desktop allows.</summary>
    void ClearDelivered();
}
