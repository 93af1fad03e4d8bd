/*
 * Maps the HTTP routes the game client calls and answers each from the content store. Sign-in
 * checks the title and custom id, stores a hash of a new ticket and hands the ticket itself to the
 * caller. The title data and download link calls go through SignedInAsync, which admits a request
 * by that ticket before its JSON body is read. The link returned leads to the content route, which
 * asks for no ticket and serves the file with caching headers. Handlers keep no state here: what
 * they share comes in as parameters, and refusals are returned as results.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Quarterturn.Server.Storage;

namespace Quarterturn.Server.Web;

/// <summary>
/// What the game's backend client calls: sign-in with a custom id, title data, a download link for a
/// content file, and the file itself. Calls after the sign-in carry the session ticket in a header.
/// Errors answer with a status and {"error": text}.
/// </summary>
public static class ClientEndpoints
{
    public const string TitleHeader = "X-Title-Id";
    public const string TicketHeader = "X-Session-Ticket";
    public const string SignInPolicy = "sign-in";

    /// <summary>Longest custom id taken.</summary>
    public const int MaxCustomIdLength = 128;

    private const string JsonType = "application/json; charset=utf-8";

    /// <summary>
    /// The link built in DownloadUrlAsync is "content/" plus ContentStore.MetaKey, so the content
    /// route's pattern and that key format have to change together. The sign-in route needs a rate
    /// limiter policy registered under SignInPolicy.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapPost("/client/login-with-custom-id", SignInAsync).RequireRateLimiting(SignInPolicy);
        app.MapPost("/client/get-title-data", TitleDataAsync);
        app.MapPost("/client/get-content-download-url", DownloadUrlAsync);
        app.MapMethods("/content/metaData/{version}", ["GET", "HEAD"], ContentAsync);
        app.MapGet("/health", HealthAsync);
        app.MapFallback(() => Error(StatusCodes.Status404NotFound, "not found"));
    }

    /// <summary>An error answer.</summary>
    public static JsonHttpResult<ErrorBody> Error(int status, string text) => TypedResults.Json(new ErrorBody(text), statusCode: status);

    private static async Task<IResult> SignInAsync(HttpContext context, ContentStore store, ServerOptions options, TimeProvider clock, ServerMetrics metrics)
    {
        // Only one half of the pair is used: a problem ends the call, otherwise body is taken as
        // non-null and disposed here.
        var (body, problem) = JsonBody.Read(context);
        if (problem is not null)
        {
            return problem;
        }
        using var document = body!;
        var root = document.RootElement;
        // The header counts only when the body yields no titleId; a missing header becomes empty
        // text, not null.
        var titleId = JsonBody.Text(root, "titleId") ?? context.Request.Headers[TitleHeader].ToString();
        if (!string.Equals(titleId, options.TitleId, StringComparison.Ordinal))
        {
            return Error(StatusCodes.Status403Forbidden, "unknown title");
        }
        var customId = JsonBody.Text(root, "customId");
        // Length counts UTF-16 units, so 128 pass, 129 do not, and a character outside the basic
        // plane counts as two. A tab or line break anywhere refuses the id.
        if (string.IsNullOrEmpty(customId) || customId.Length > MaxCustomIdLength || customId.Any(char.IsControl))
        {
            return Error(StatusCodes.Status400BadRequest, $"customId must be 1 to {MaxCustomIdLength} printable characters");
        }
        // Only the JSON literal true asks for a new account; "true" in quotes, 1 or a missing
        // property all mean false.
        var create = root.TryGetProperty("createAccount", out var flag) && flag.ValueKind == JsonValueKind.True;

        // The plain ticket goes only into the answer; the store gets its hash, and
        // CheckSessionAsync hashes the header the same way to find the session again.
        var ticket = SessionTickets.Create();
        var now = clock.GetUtcNow();
        var player = await store.SignInAsync(customId, create, SessionTickets.Hash(ticket), now, now + options.TicketLifetime, context.RequestAborted).ConfigureAwait(false);
        // Counted before the null check, so that sign-ins without a matching player are recorded
        // as well.
        metrics.SignedIn(player is not null, player?.IsNew == true);
        if (player is null)
        {
            return Error(StatusCodes.Status404NotFound, "no player with this id");
        }
        // T and Z are quoted as literal text, and Z is true only because UtcDateTime is formatted.
        // The invariant culture keeps the separators and calendar the same on every machine.
        return TypedResults.Json(new SignInBody(player.PlayerId, ticket, new AccountInfoBody("", player.Created.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)), player.IsNew));
    }

    /// <summary>
    /// An array in "keys" narrows the answer to those names: unknown names are left out without an
    /// error, duplicates collapse in the set, and an empty array gives empty data. Without an array
    /// the snapshot's ready JSON bytes are sent whole.
    /// </summary>
    private static Task<IResult> TitleDataAsync(HttpContext context, ContentStore store, ServerOptions options, TimeProvider clock, ServerMetrics metrics) =>
        SignedInAsync(context, store, options, clock, async root =>
        {
            var snapshot = await store.SnapshotAsync(context.RequestAborted).ConfigureAwait(false);
            metrics.Serving(snapshot.CurrentVersion);
            if (root.TryGetProperty("keys", out var keys) && keys.ValueKind == JsonValueKind.Array)
            {
                var wanted = new HashSet<string>(StringComparer.Ordinal);
                foreach (var key in keys.EnumerateArray())
                {
                    if (key.ValueKind == JsonValueKind.String)
                    {
                        wanted.Add(key.GetString()!);
                    }
                }
                return TypedResults.Json(new TitleDataBody(snapshot.TitleData.Where(pair => wanted.Contains(pair.Key)).ToDictionary(StringComparer.Ordinal)));
            }
            return TypedResults.Bytes(snapshot.TitleDataJson, JsonType);
        });

    private static Task<IResult> DownloadUrlAsync(HttpContext context, ContentStore store, ServerOptions options, TimeProvider clock, ServerMetrics metrics) =>
        SignedInAsync(context, store, options, clock, async root =>
        {
            var method = JsonBody.Text(root, "httpMethod") ?? "GET";
            if (method is not ("GET" or "HEAD"))
            {
                return Error(StatusCodes.Status400BadRequest, "httpMethod must be GET or HEAD");
            }
            var key = JsonBody.Text(root, "key") ?? "";
            // Version 0 stands for a key that names no file. The link is built from the parsed
            // number, not from the key text as sent.
            var version = ContentStore.VersionOfKey(key);
            var current = (await store.SnapshotAsync(context.RequestAborted).ConfigureAwait(false)).CurrentVersion;
            metrics.Serving(current);
            // The current version is accepted without asking the store; only another version costs
            // a lookup.
            if (version == 0 || (version != current
                && !await store.HasMetaFileAsync(version, context.RequestAborted).ConfigureAwait(false)))
            {
                return Error(StatusCodes.Status404NotFound, "no such file");
            }
            return TypedResults.Json(new DownloadUrlBody(BaseUrl(context.Request, options) + "content/" + ContentStore.MetaKey(version)));
        });

    /// <summary>Answers a call that needs a live session: the ticket first, then the body, then <paramref name="answer"/>.</summary>
    private static async Task<IResult> SignedInAsync(HttpContext context, ContentStore store, ServerOptions options, TimeProvider clock, Func<JsonElement, Task<IResult>> answer)
    {
        // The session is checked first, so a caller without a live one is refused before its body
        // is parsed.
        var refused = await CheckSessionAsync(context, store, options, clock).ConfigureAwait(false);
        if (refused is not null)
        {
            return refused;
        }
        var (body, problem) = JsonBody.Read(context);
        if (problem is not null)
        {
            return problem;
        }
        // The answer is awaited inside the using because its JsonElement reads from this document.
        // A result must not hold on to that element, since it is written after the document is
        // disposed.
        using (body)
        {
            return await answer(body!.RootElement).ConfigureAwait(false);
        }
    }

    // A published version never changes, so its link may be cached for good; the ETag lets a cache ask
    // whether its copy is current without the file being sent again.
    private static async Task<IResult> ContentAsync(HttpContext context, string version, ContentStore store, ServerMetrics metrics)
    {
        // NumberStyles.None takes digits only: "+5", "-5" and " 5" fail, as does a number too
        // large for a long, while "007" is version 7.
        if (!long.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number <= 0)
        {
            return Error(StatusCodes.Status404NotFound, "not found");
        }
        // The current version (nearly every download) comes from memory.
        var snapshot = await store.SnapshotAsync(context.RequestAborted).ConfigureAwait(false);
        metrics.Serving(snapshot.CurrentVersion);
        // Version, content and hash are read from one snapshot, so a publish during the request
        // cannot mix two versions.
        var file = snapshot.CurrentVersion == number && snapshot.CurrentFile is { } current
            ? (current, snapshot.CurrentSha256!)
            : await store.MetaFileAsync(number, context.RequestAborted).ConfigureAwait(false);
        if (file is null)
        {
            return Error(StatusCodes.Status404NotFound, "not found");
        }
        // The quotes are part of an ETag. CurrentETag has to follow this same form, or cached
        // copies would stop matching once their version is no longer the current one.
        var etag = snapshot.CurrentVersion == number && snapshot.CurrentETag is { } known ? known : "\"" + file.Value.Sha256[..32] + "\"";
        var response = context.Response;
        response.Headers.ETag = etag;
        response.Headers.CacheControl = "public, max-age=31536000, immutable";
        var asked = context.Request.Headers.IfNoneMatch.ToString();
        // The header may list several tags, and W/ marks a weak one: W/"a", "b" matches a file
        // tagged "a" or "b". The test stands before the HEAD branch, so HEAD can get a 304 too.
        if (asked.Length > 0 && (asked.Trim() == "*" || asked.Split(',').Any(tag => tag.Trim() == etag || tag.Trim() == "W/" + etag)))
        {
            metrics.Downloaded(sent: false);
            return TypedResults.StatusCode(StatusCodes.Status304NotModified);
        }
        // HEAD reports the length GET would send but no body, and is not counted as a sent
        // download.
        if (HttpMethods.IsHead(context.Request.Method))
        {
            response.ContentType = "text/plain; charset=us-ascii";
            response.ContentLength = file.Value.Content.Length;
            return TypedResults.Empty;
        }
        metrics.Downloaded(sent: true);
        return TypedResults.Bytes(file.Value.Content, "text/plain; charset=us-ascii");
    }

    // A real check: the database file is still the one the server opened, and a read and a write go
    // through. The answer names the kind of fault only; the log line says which file and why.
    private static async Task<IResult> HealthAsync(HttpContext context, ContentStore store, ILogger<ContentStore> logger, ServerMetrics metrics)
    {
        var problem = await store.CheckHealthAsync(context.RequestAborted).ConfigureAwait(false);
        if (problem is null)
        {
            return TypedResults.Json(new HealthBody("ok"));
        }
        // Detail can carry a file path and an exception's message, so it is escaped before it
        // reaches the log.
        StoreLog.Unhealthy(logger, Printable.Escape(problem.Detail));
        metrics.DatabaseFailed("health");
        return TypedResults.Json(new HealthBody(problem.Status), statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Null means the session is live; anything else is the refusal to send. The title header is
    /// optional here, but when present it must match exactly.
    /// </summary>
    private static async Task<IResult?> CheckSessionAsync(HttpContext context, ContentStore store, ServerOptions options, TimeProvider clock)
    {
        var title = context.Request.Headers[TitleHeader];
        if (title.Count > 0 && !string.Equals(title.ToString(), options.TitleId, StringComparison.Ordinal))
        {
            return Error(StatusCodes.Status403Forbidden, "unknown title");
        }
        var ticket = context.Request.Headers[TicketHeader].ToString();
        if (ticket.Length == 0)
        {
            return Error(StatusCodes.Status401Unauthorized, "sign in first");
        }
        // An overlong ticket is turned away before any hashing or store lookup is spent on it.
        if (ticket.Length > SessionTickets.MaxLength)
        {
            return Error(StatusCodes.Status401Unauthorized, "the session ticket is not valid");
        }
        var session = await store.FindSessionAsync(SessionTickets.Hash(ticket), clock.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
        // A null PlayerId means no session was found for the hash; a session found but expired
        // gets its own text telling the client to sign in again.
        if (session.PlayerId is null)
        {
            return Error(StatusCodes.Status401Unauthorized, "the session ticket is not valid");
        }
        if (session.Expired)
        {
            return Error(StatusCodes.Status401Unauthorized, "the session ticket has expired; sign in again");
        }
        return null;
    }

    /// <summary>
    /// Callers append "content/..." directly, so PublicUrl has to end in a slash. Without it the
    /// base comes from the request: a path base of /game gives a link under /game/content/.
    /// </summary>
    private static string BaseUrl(HttpRequest request, ServerOptions options) =>
        options.PublicUrl.Length > 0 ? options.PublicUrl : $"{request.Scheme}://{request.Host}{request.PathBase}/";

    /// <summary>
    /// The parameter names of these records become the JSON property names, so renaming one changes
    /// what clients receive.
    /// </summary>
    public sealed record ErrorBody(string error);

    public sealed record SignInBody(string playerId, string sessionTicket, AccountInfoBody accountInfo, bool newlyCreated);

    public sealed record AccountInfoBody(string displayName, string created);

    public sealed record TitleDataBody(Dictionary<string, string> data);

    public sealed record DownloadUrlBody(string url);

    public sealed record HealthBody(string status);
}
