namespace Quarterturn.Game.Services;

/// <summary>A reminder as the game builds it before handing it to the desktop's notification service.</summary>
public sealed record LocalNotification(
    int id,
    string title,
    string message,
    string tickerText,
    int defaultEffects,
    bool alertOnlyOnce,
    long delayMilliseconds,
    bool repeating,
    bool autoCancel,
    string color,
    string smallIcon,
    string largeIcon)
{
    /// <summary>The flag value of the default notification sound.</summary>
    public const int DefaultSound = 1;

    /// <summary>
    /// <paramref name="seconds"/> in whole milliseconds, cut towards zero (1.5 s is 1500 ms, 0.0009 s is 0);
    /// a negative or non-number delay means at once, and a huge one is capped.
    /// </summary>
    public static long DelayFromSeconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0d)
        {
            return 0;
        }
        var milliseconds = seconds * 1000d;
        return milliseconds >= long.MaxValue ? long.MaxValue : (long)milliseconds;
    }
}
