using System.Net;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Remote;

/// <summary>
/// Follows redirects by hand, so that each hop is checked before anything is sent to it: only https
/// addresses (http only on this machine) without user names are followed, at most <see cref="MaxHops"/> of
/// them, and the caller learns where each request goes so that the session ticket only ever goes to the
/// backend's own address. A refused hop ends with a <see cref="HttpRequestException"/> that says why.
/// </summary>
internal static class Redirects
{
    /// <summary>Most redirects followed for one request.</summary>
    public const int MaxHops = 5;

    /// <summary>
    /// Sends the request <paramref name="make"/> builds for <paramref name="address"/>, then for each
    /// redirect target in turn (with the method a browser would use: 307 and 308 keep it, the others turn
    /// into GET); returns the first answer that is not a redirect.
    /// </summary>
    public static async Task<HttpResponseMessage> SendAsync(
        HttpClient http,
        Uri address,
        HttpMethod firstMethod,
        Func<Uri, HttpMethod, HttpRequestMessage> make,
        HttpCompletionOption completion,
        CancellationToken token)
    {
        var method = firstMethod;
        for (var hop = 0; ; hop++)
        {
            using var request = make(address, method);
            var response = await http.SendAsync(request, completion, token).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode))
            {
                return response;
            }
            var location = response.Headers.Location;
            var status = response.StatusCode;
            response.Dispose();
            if (hop >= MaxHops)
            {
                throw new HttpRequestException($"more than {MaxHops} redirects");
            }
            var next = Resolve(address, location)
                ?? throw new HttpRequestException("a redirect without an address that can be read");
            if (!IsAllowed(next))
            {
                throw new HttpRequestException($"a redirect to {Describe(next)} was refused: only https addresses are followed");
            }
            if (status is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect))
            {
                method = HttpMethod.Get;
            }
            address = next;
        }
    }

    /// <summary>True when <paramref name="address"/> may be fetched: https, or http on this machine, without a user name.</summary>
    public static bool IsAllowed(Uri address) => address.IsAbsoluteUri && GameSettings.IsBackendAddress(address.AbsoluteUri);

    /// <summary>True when the session ticket may go to <paramref name="address"/>: the backend's own scheme, host and port, and never in the clear off this machine.</summary>
    public static bool MayCarryTicket(Uri address, Uri backend) =>
        IsAllowed(address)
        && string.Equals(address.Scheme, backend.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(address.IdnHost, backend.IdnHost, StringComparison.OrdinalIgnoreCase)
        && address.Port == backend.Port;

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static Uri? Resolve(Uri from, Uri? location)
    {
        if (location is null)
        {
            return null;
        }
        if (location.IsAbsoluteUri)
        {
            return location;
        }
        return Uri.TryCreate(from, location, out var resolved) ? resolved : null;
    }

    // The scheme and host only: a redirect's address may carry what does not belong in a log.
    private static string Describe(Uri address) => address.Scheme + (address.Host.Length > 0 ? "://" + address.Host : ":");
}
