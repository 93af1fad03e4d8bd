using Quarterturn.Engine.Platform;

namespace Quarterturn.Desktop.Platform;

/// <summary>Opens web and mail addresses with xdg-open. Only http, https and mailto addresses are passed on.</summary>
internal sealed class XdgUrlOpener : IUrlOpener
{
    private readonly DesktopTool tool = new("xdg-open");

    public void Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Write("not opening an address that is not http, https or mailto");
            return;
        }
        tool.Start(url);
    }

    /// <summary>True for absolute http, https and mailto addresses (anything else could start a local program).</summary>
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
}
