/*
 * Checks reminders, the support mail and the store page against a `RecordingDesktop` that stands
 * in for both the notification centre and the URL opener. The constructor installs it in the
 * static `PlatformServices`, after the field initialiser has built the environment. Text calls
 * land in one ordered list and full requests in another, so a test can tell which route a
 * controller took. One test swaps in `PlainNotifications`, which forwards to the same recorder but
 * offers the narrower interface.
 */
using Quarterturn.Engine.Platform;
using Quarterturn.Game.Services;
using Quarterturn.Game.Tests.App;

namespace Quarterturn.Game.Tests.Services;

/// <summary>Records what the game asks of the desktop's notification and URL tools.</summary>
internal sealed class RecordingDesktop : INotificationCenter, IUrlOpener
{
    public List<string> Calls { get; } = new();

    public List<NotificationRequest> Requests { get; } = new();

    /// <summary>
    /// Writes to `Calls`, while the request overload writes to `Requests`; the list that fills
    /// shows which overload was used.
    /// </summary>
    public int Schedule(string title, string text, long delayMilliseconds)
    {
        Calls.Add($"schedule {title}|{text}|{delayMilliseconds}");
        return 1;
    }

    public int Schedule(NotificationRequest request)
    {
        Requests.Add(request);
        // Hands back the caller's own id, unlike the text overload, which answers 1 whatever it is
        // given.
        return request.Id;
    }

    public void CancelAll() => Calls.Add("cancel");

    public void ClearDelivered() => Calls.Add("clear");

    public void Open(string url) => Calls.Add("open " + url);
}

/// <summary>A plain notification service, without the centre's extras.</summary>
internal sealed class PlainNotifications(RecordingDesktop desktop) : INotificationService
{
    public int Schedule(string title, string text, long delayMilliseconds) => desktop.Schedule(title, text, delayMilliseconds);

    public void CancelAll() => desktop.CancelAll();
}

public sealed class NotificationAndSupportTests : IDisposable
{
    private readonly GameTestEnvironment environment = new();
    private readonly RecordingDesktop desktop = new();

    public NotificationAndSupportTests()
    {
        PlatformServices.Notifications = desktop;
        PlatformServices.UrlOpener = desktop;
    }

    public void Dispose() => environment.Dispose();

    /// <summary>
    /// 0.0009 s is 0.9 ms and is cut to 0. Minus 3 s would be -3000 ms but is raised to 0, and NaN
    /// also becomes 0, so no case yields a negative delay.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1500)]
    [InlineData(0.0009, 0)]
    [InlineData(86400, 86_400_000)]
    [InlineData(-3, 0)]
    [InlineData(double.NaN, 0)]
    public void The_delay_is_whole_milliseconds_cut_towards_zero(double seconds, long milliseconds)
    {
        Assert.Equal(milliseconds, new LocalNotificationController().CreateAndroidNotification(3, "t", "m", seconds, false).delayMilliseconds);
        Assert.Equal(milliseconds, Assert.Single(desktop.Requests).DelayMilliseconds);
    }

    [Fact]
    public void A_reminder_carries_its_id_repeat_and_icon_and_creation_clears_old_ones_first()
    {
        var controller = new LocalNotificationController();
        var built = controller.CreateAndroidNotification(7, "Quarterturn", "The bridges miss you", 2, true);

        // There is no "schedule" entry here, so the reminder went through the request overload,
        // which can carry the id, repeat and icon.
        Assert.Equal(["cancel", "clear"], desktop.Calls);
        Assert.Equal(new NotificationRequest(7, "Quarterturn", "The bridges miss you", 2000, true, "ic_stat_sheep", true), Assert.Single(desktop.Requests));
        Assert.Equal(("The bridges miss you", "#FFFFFF00", "ic_launcher", true, true), (built.tickerText, built.color, built.largeIcon, built.alertOnlyOnce, built.autoCancel));
    }

    [Fact]
    public void A_plain_notification_service_gets_title_text_and_delay()
    {
        PlatformServices.Notifications = new PlainNotifications(desktop);
        new LocalNotificationController().CreateAndroidNotification(1, "Title", "Text", 1.5, true);

        // No "clear" entry appears, because the plain interface has no call for it. The repeat
        // asked for cannot be passed on either, so the controller logs that the reminder is shown
        // once.
        Assert.Equal(["cancel", "schedule Title|Text|1500"], desktop.Calls);
        Assert.True(Log.Contains("repeating reminders are not offered here; this one is shown once"));
    }

    [Fact]
    public void The_support_mail_escapes_the_device_texts_and_only_the_blanks_of_the_product_name()
    {
        // The values hold blanks, an ampersand and parentheses to tell the two kinds of escaping
        // apart. The product name only has its blank replaced and keeps "&", whereas "(Noble)"
        // from the system text becomes "%28Noble%29". The parentheses that the builder itself puts
        // around the device texts stay plain.
        var facts = new SupportDeviceFacts("Quarter Turn&Co", "1.2.0", "LinuxPlayer", "Ubuntu 24.04 (Noble)", "X64 desktop", "ab cd");

        var address = SupportController.BuildSupportMailAddress("mailto:help@example.com?subject=_AppName_%20Support&body=_Version_%20%7C%20_OS_%20%7C%20_Platform_%20%7C%20_DID_", facts);

        Assert.Equal(
            "mailto:help@example.com?subject=Quarter%20Turn&Co%20Support&body=Version%3A%201.2.0%20%7C%20"
            + "OS%3A%20LinuxPlayer%20(Ubuntu%2024.04%20%28Noble%29)%20(X64%20desktop)%20%7C%20Platform%3A%20LinuxPlayer%20%7C%20DID%3A%20ab%20cd",
            address);
    }

    [Fact]
    public void Support_mail_and_store_page_go_to_the_desktop_url_opener()
    {
        // Set here because the mail's subject is built from this static name.
        Application.productName = "Quarterturn";
        new SupportController().SendEmailToSupport();
        new SupportController().RateApplication();

        // Two controller calls but one entry: with no store page configured, `RateApplication`
        // opens nothing and only logs.
        var open = Assert.Single(desktop.Calls);
        Assert.StartsWith("open mailto:support@quarterturn.example?subject=Quarterturn%20Support&body=%0D%0A", open, StringComparison.Ordinal);
        Assert.EndsWith("DID%3A%20" + SystemInfo.deviceUniqueIdentifier, open, StringComparison.Ordinal);
        Assert.True(Log.Contains("no store page is configured for this build"));
    }
}
