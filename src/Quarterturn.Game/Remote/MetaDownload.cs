using System.Net.Http.Headers;
using Quarterturn.Game.App;

namespace Quarterturn.Game.Remote;

/// <summary>The end of a download: the bytes received, or why there are none.</summary>
public sealed record DownloadOutcome(byte[]? Bytes, string? Error)
{
    public bool Succeeded => Bytes is not null;
}

/// <summary>
/// Fetches one file with a GET, bounded in time and size. Only https addresses are fetched (http only on
/// this machine), and every redirect is checked the same way before it is followed. It never throws: every failure becomes an outcome with an error.
/// </summary>
public static class MetaDownload
{
    /// <summary>Whether a link handed out by the backend may be fetched.</summary>
    public static bool IsAllowedLink(string link) => GameSettings.IsBackendAddress(link);

    /// <summary>Starts the download of <paramref name="link"/>; the task ends within about <paramref name="timeLimit"/>.</summary>
    public static Task<DownloadOutcome> Start(HttpClient http, string link, TimeSpan timeLimit, int maxBytes)
    {
        if (!IsAllowedLink(link))
        {
            return Task.FromResult(new DownloadOutcome(null, "the download link is not an https address"));
        }
        return FetchAsync(http, new Uri(link), timeLimit, maxBytes);
    }

    private static async Task<DownloadOutcome> FetchAsync(HttpClient http, Uri link, TimeSpan timeLimit, int maxBytes)
    {
        using var deadline = new CancellationTokenSource(timeLimit);
        try
        {
            using var response = await Redirects.SendAsync(http, link, HttpMethod.Get, static (address, _) =>
            {
                var request = new HttpRequestMessage(HttpMethod.Get, address);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/plain"));
                return request;
            }, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return new DownloadOutcome(null, $"the download failed with {(int)response.StatusCode} {response.StatusCode}");
            }
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                return new DownloadOutcome(null, $"the file is larger than {maxBytes} bytes");
            }
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                var read = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }
                if (buffer.Length + read > maxBytes)
                {
                    return new DownloadOutcome(null, $"the file is larger than {maxBytes} bytes");
                }
                buffer.Write(chunk, 0, read);
            }
            return new DownloadOutcome(buffer.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            return new DownloadOutcome(null, $"the download took longer than {timeLimit.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return new DownloadOutcome(null, e.Message);
        }
    }
}
