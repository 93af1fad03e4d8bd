using System.Collections;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarterturn.Game.Remote;

/// <summary>
/// The game's own small backend client over HTTPS and JSON. Requests run in the background; their
/// results are handed to the caller's handlers on the main thread by <see cref="DeliverResults"/>, which
/// the routine <see cref="Pump"/> calls once a frame. Each request is bounded by <see cref="RequestTimeout"/>.
/// </summary>
public sealed class BackendClient : IDisposable
{
    /// <summary>Time limit of one request, and of the connection it needs.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromMilliseconds(10000);

    /// <summary>Largest answer the client reads.</summary>
    public const int MaxAnswerBytes = 1 << 20;

    private const string TitleHeader = "X-Title-Id";
    private const string TicketHeader = "X-Session-Ticket";

    private readonly HttpClient http;
    private readonly Uri baseAddress;
    private readonly string titleId;
    private readonly List<IPendingCall> pending = new(4);
    private string? sessionTicket;

    /// <summary>A client for the backend at <paramref name="baseAddress"/> (https, or http on this machine) and title <paramref name="titleId"/>.</summary>
    public BackendClient(Uri baseAddress, string titleId)
    {
        this.baseAddress = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        this.titleId = titleId;
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Each redirect is checked before it is followed (see Redirects).
            AllowAutoRedirect = false,
            ConnectTimeout = RequestTimeout,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        http = new HttpClient(handler)
        {
            Timeout = RequestTimeout,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        http.DefaultRequestHeaders.ConnectionClose = false;
        http.DefaultRequestHeaders.Add(TitleHeader, titleId);
    }

    /// <summary>The base address of the backend.</summary>
    public Uri BaseAddress => baseAddress;

    /// <summary>True after a successful sign-in.</summary>
    public bool IsClientLoggedIn => sessionTicket is not null;

    /// <summary>The HTTP client, shared with the meta download.</summary>
    internal HttpClient Http => http;

    /// <summary>True when a request is still waiting for its answer to be handed over.</summary>
    public bool HasPendingCalls => pending.Count > 0;

    /// <summary>Signs in with a custom id, creating the account when it is missing.</summary>
    public void LoginWithCustomId(string customId, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var body = new JsonObject { ["titleId"] = titleId, ["customId"] = customId, ["createAccount"] = createAccount };
        var task = PostAsync("client/login-with-custom-id", body, null, ReadLogin);
        pending.Add(new PendingCall<LoginAnswer>(task, answer =>
        {
            sessionTicket = answer.Ticket;
            onSuccess(answer.Result);
        }, onError));
    }

    /// <summary>All title data of the game.</summary>
    public void GetTitleData(Action<TitleDataResult> onSuccess, Action<BackendError> onError)
    {
        var task = sessionTicket is null
            ? Task.FromResult(BackendReply<TitleDataResult>.Fail("not signed in"))
            : PostAsync("client/get-title-data", new JsonObject { ["keys"] = null }, sessionTicket, ReadTitleData);
        pending.Add(new PendingCall<TitleDataResult>(task, onSuccess, onError));
    }

    /// <summary>
    /// A download link for the content file <paramref name="key"/>. <paramref name="customData"/> stays on this
    /// machine and comes back with the result; the backend never sees it.
    /// </summary>
    public void GetContentDownloadUrl(string key, string httpMethod, bool throughCdn, string customData, Action<ContentDownloadUrlResult> onSuccess, Action<BackendError> onError)
    {
        var body = new JsonObject { ["key"] = key, ["httpMethod"] = httpMethod, ["throughCdn"] = throughCdn };
        var task = sessionTicket is null
            ? Task.FromResult(BackendReply<ContentDownloadUrlResult>.Fail("not signed in"))
            : PostAsync("client/get-content-download-url", body, sessionTicket, json => ReadDownloadUrl(json, customData));
        pending.Add(new PendingCall<ContentDownloadUrlResult>(task, onSuccess, onError));
    }

    /// <summary>Hands the finished requests' results to their handlers, in the order the requests were made.</summary>
    public void DeliverResults()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var call = pending[i];
            if (!call.IsDone)
            {
                continue;
            }
            pending.RemoveAt(i);
            i--;
            call.Deliver();
        }
    }

    /// <summary>A frame routine that delivers results once a frame, for as long as its host lives.</summary>
    public IEnumerator Pump()
    {
        while (true)
        {
            DeliverResults();
            yield return null;
        }
    }

    public void Dispose() => http.Dispose();

    private async Task<BackendReply<T>> PostAsync<T>(string path, JsonObject body, string? ticket, Func<JsonElement, T?> read)
        where T : class
    {
        try
        {
            using var response = await Redirects.SendAsync(http, new Uri(baseAddress, path), HttpMethod.Post, (address, method) =>
            {
                var request = new HttpRequestMessage(method, address);
                if (method == HttpMethod.Post)
                {
                    request.Content = new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
                }
                // The ticket goes to the backend's own address only, never to wherever a redirect points.
                if (ticket is not null && Redirects.MayCarryTicket(address, baseAddress))
                {
                    request.Headers.Add(TicketHeader, ticket);
                }
                return request;
            }, HttpCompletionOption.ResponseContentRead, CancellationToken.None).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return BackendReply<T>.Fail(ErrorText(response.StatusCode, text));
            }
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return BackendReply<T>.Fail("the backend's answer is not a JSON object");
            }
            var result = read(document.RootElement);
            return result is null ? BackendReply<T>.Fail("the backend's answer lacks what was asked for") : BackendReply<T>.Ok(result);
        }
        catch (TaskCanceledException)
        {
            return BackendReply<T>.Fail("the backend did not answer in time");
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            return BackendReply<T>.Fail(e.Message);
        }
    }

    private static string ErrorText(HttpStatusCode status, string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("error", out var error)
                && error.ValueKind == JsonValueKind.String)
            {
                return error.GetString() ?? status.ToString();
            }
        }
        catch (JsonException)
        {
            // Not JSON: the status says enough.
        }
        return $"{(int)status} {status}";
    }

    private static LoginAnswer? ReadLogin(JsonElement root)
    {
        var playerId = Text(root, "playerId");
        var ticket = Text(root, "sessionTicket");
        if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(ticket))
        {
            return null;
        }
        UserAccountInfo? account = null;
        if (root.TryGetProperty("accountInfo", out var info) && info.ValueKind == JsonValueKind.Object)
        {
            account = new UserAccountInfo(playerId, Text(info, "displayName") ?? "", Text(info, "created") ?? "");
        }
        return new LoginAnswer(new LoginResult(playerId, account), ticket);
    }

    private static TitleDataResult? ReadTitleData(JsonElement root)
    {
        if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in data.EnumerateObject())
        {
            map[property.Name] = property.Value.ValueKind == JsonValueKind.String
                ? property.Value.GetString() ?? ""
                : property.Value.GetRawText();
        }
        return new TitleDataResult(map);
    }

    private static ContentDownloadUrlResult? ReadDownloadUrl(JsonElement root, string customData)
    {
        var url = Text(root, "url");
        return string.IsNullOrEmpty(url) ? null : new ContentDownloadUrlResult(url, customData);
    }

    private static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private sealed record LoginAnswer(LoginResult Result, string Ticket);
}
