using System.Diagnostics;
using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Platform;

/// <summary>
/// Local notifications through notify-send. The desktop has no scheduler, so a notification waits in the
/// game until it is due (the host polls once a frame) and is dropped if the game ends first.
/// </summary>
internal sealed class NotifySendNotifications : INotificationService
{
    private readonly DesktopTool tool = new("notify-send");
    private readonly List<Pending> pending = new();
    private long nextDue = long.MaxValue;
    private int lastId;

    /// <summary>notify-send is on the search path: without it no notification can show.</summary>
    public bool IsAvailable { get; } = DesktopTool.IsOnPath("notify-send");

    public int Schedule(string title, string text, long delayMilliseconds)
    {
        var due = Stopwatch.GetTimestamp() + Math.Max(0, delayMilliseconds) * Stopwatch.Frequency / 1000;
        pending.Add(new Pending(++lastId, title, text, due));
        nextDue = Math.Min(nextDue, due);
        return lastId;
    }

    public void CancelAll()
    {
        pending.Clear();
        nextDue = long.MaxValue;
    }

    /// <summary>Shows the notifications that are due; costs one comparison when none is.</summary>
    public void Poll()
    {
        var now = Stopwatch.GetTimestamp();
        if (now < nextDue)
        {
            return;
        }
        nextDue = long.MaxValue;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var item = pending[i];
            if (item.Due <= now)
            {
                pending.RemoveAt(i);
                // "--" ends the options, so a title starting with '-' is shown, not parsed.
                tool.Start("--app-name=" + Application.productName, "--", item.Title, item.Text);
            }
            else
            {
                nextDue = Math.Min(nextDue, item.Due);
            }
        }
    }

    private readonly record struct Pending(int Id, string Title, string Text, long Due);
}
