using System.Globalization;
using Quarterturn.Game.App;

namespace Quarterturn.Server;

/// <summary>
/// Everything the server and its commands are configured with: from the command line (<c>--data-dir DIR</c>,
/// <c>--postgres CONNECTION</c>, ...), from <c>QUARTERTURN_SERVER_*</c> environment variables, or from the
/// "Server" section of the ASP.NET configuration.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>Where the embedded database lives when no PostgreSQL connection is given.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>A PostgreSQL connection string; empty means the embedded SQLite database in <see cref="DataDirectory"/>.</summary>
    public string PostgresConnection { get; init; } = "";

    /// <summary>The game's title id; sign-ins for any other title are refused.</summary>
    public string TitleId { get; init; } = GameSettings.Current.BackendTitleId;

    /// <summary>How long a session ticket stays valid.</summary>
    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Sign-ins one address may make per minute (0: no limit, for load tests only).</summary>
    public int SignInsPerMinute { get; init; } = 60;

    /// <summary>Requests handled at once; more wait in a queue of the same size, and the rest are refused.</summary>
    public int ConcurrentRequests { get; init; } = 256;

    /// <summary>
    /// Requests one address block (a /24 of IPv4, a /56 of IPv6) may make per minute on any route, with half
    /// a minute's worth at once; such a block also holds at most a quarter of <see cref="ConcurrentRequests"/>.
    /// 0: neither limit, for load tests only.
    /// </summary>
    public int RequestsPerMinute { get; init; } = 1200;

    /// <summary>Connections one address block may hold open at once (0: no cap, for load tests only).</summary>
    public int ConnectionsPerAddress { get; init; } = 256;

    /// <summary>The longest a request body may take to arrive, however steadily it comes.</summary>
    public static readonly TimeSpan BodyTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The slowest a body may come once its first seconds are past (Kestrel closes the connection below it).</summary>
    public const int MinBodyBytesPerSecond = 1024;

    /// <summary>The address players reach this server at, for the download links (empty: taken from each request).</summary>
    public string PublicUrl { get; init; } = "";

    /// <summary>Serve plain http on addresses other than loopback (only behind a proxy that ends TLS).</summary>
    public bool AllowPlainHttp { get; init; }

    /// <summary>
    /// Addresses of the load balancers in front: from them the caller's address and scheme are taken from
    /// X-Forwarded-For and X-Forwarded-Proto, so that the sign-in limit counts players, not the balancer.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>
    /// Where /metrics is served (each with a port of its own, none of the players'); empty: no metrics.
    /// Nothing else is answered there, and /metrics nowhere else.
    /// </summary>
    public IReadOnlyList<string> MetricsUrls { get; init; } = [];

    /// <summary>The ports of <see cref="MetricsUrls"/>: a request that came in on one of them is a scrape.</summary>
    public IReadOnlyList<int> MetricsPorts { get; init; } = [];

    /// <summary>Largest request body taken.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>Largest meta file that can be published: the most the game downloads.</summary>
    public const int MaxMetaFileBytes = 1 << 20;

    /// <summary>The SQLite database file.</summary>
    public string SqlitePath => Path.Combine(DataDirectory, "quarterturn-server.db");

    public bool UsesPostgres => PostgresConnection.Length > 0;

    /// <summary>Reads the options; a value that cannot be read gives an error text instead.</summary>
    public static ServerOptions Read(IConfiguration configuration, out string? error)
    {
        error = null;
        string? Value(string name, string environment) =>
            NonEmpty(configuration[name]) ?? NonEmpty(configuration["Server:" + name]) ?? NonEmpty(Environment.GetEnvironmentVariable(environment));

        var defaults = new ServerOptions();
        var dataDir = Value("data-dir", "QUARTERTURN_SERVER_DATA_DIR");
        var hours = Value("ticket-hours", "QUARTERTURN_SERVER_TICKET_HOURS");
        var signIns = Value("sign-ins-per-minute", "QUARTERTURN_SERVER_SIGN_INS_PER_MINUTE");
        var concurrent = Value("concurrent-requests", "QUARTERTURN_SERVER_CONCURRENT_REQUESTS");
        var requests = Value("requests-per-minute", "QUARTERTURN_SERVER_REQUESTS_PER_MINUTE");
        var connections = Value("connections-per-address", "QUARTERTURN_SERVER_CONNECTIONS_PER_ADDRESS");
        var publicUrl = Value("public-url", "QUARTERTURN_SERVER_PUBLIC_URL") ?? "";
        var plainHttp = Value("allow-plain-http", "QUARTERTURN_SERVER_ALLOW_PLAIN_HTTP");

        double ticketHours = defaults.TicketLifetime.TotalHours;
        if (hours is not null && (!double.TryParse(hours, NumberStyles.Float, CultureInfo.InvariantCulture, out ticketHours) || ticketHours <= 0 || ticketHours > 24 * 365))
        {
            error = $"--ticket-hours must be a number of hours above 0, not \"{hours}\"";
        }
        var perMinute = defaults.SignInsPerMinute;
        if (signIns is not null && (!int.TryParse(signIns, NumberStyles.None, CultureInfo.InvariantCulture, out perMinute)))
        {
            error = $"--sign-ins-per-minute must be a whole number (0: no limit), not \"{signIns}\"";
        }
        var atOnce = defaults.ConcurrentRequests;
        if (concurrent is not null && (!int.TryParse(concurrent, NumberStyles.None, CultureInfo.InvariantCulture, out atOnce) || atOnce < 1))
        {
            error = $"--concurrent-requests must be a whole number above 0, not \"{concurrent}\"";
        }
        var perAddress = defaults.RequestsPerMinute;
        if (requests is not null && !int.TryParse(requests, NumberStyles.None, CultureInfo.InvariantCulture, out perAddress))
        {
            error = $"--requests-per-minute must be a whole number (0: no limit), not \"{requests}\"";
        }
        var connectionCap = defaults.ConnectionsPerAddress;
        if (connections is not null && !int.TryParse(connections, NumberStyles.None, CultureInfo.InvariantCulture, out connectionCap))
        {
            error = $"--connections-per-address must be a whole number (0: no cap), not \"{connections}\"";
        }
        if (publicUrl.Length > 0 && !GameSettings.IsBackendAddress(publicUrl))
        {
            error = $"--public-url must be an https address (http only for this machine), not \"{publicUrl}\"";
        }
        var proxies = new List<System.Net.IPAddress>();
        foreach (var text in (Value("trusted-proxy", "QUARTERTURN_SERVER_TRUSTED_PROXY") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (System.Net.IPAddress.TryParse(text, out var proxy))
            {
                proxies.Add(proxy);
            }
            else
            {
                error = $"--trusted-proxy takes IP addresses separated by commas, not \"{text}\"";
            }
        }
        var metricsUrls = (Value("metrics-urls", "QUARTERTURN_SERVER_METRICS_URLS") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var metricsPorts = new List<int>();
        foreach (var url in metricsUrls)
        {
            if (PortOf(url) is { } port)
            {
                metricsPorts.Add(port);
            }
            else
            {
                error = $"--metrics-urls takes addresses with a port of their own (http://127.0.0.1:9464), not \"{url}\"";
            }
        }
        var allowHttp = false;
        if (plainHttp is not null && !bool.TryParse(plainHttp, out allowHttp))
        {
            error = $"--allow-plain-http must be true or false, not \"{plainHttp}\"";
        }

        return new ServerOptions
        {
            DataDirectory = dataDir is null ? defaults.DataDirectory : Path.GetFullPath(dataDir),
            PostgresConnection = Value("postgres", "QUARTERTURN_SERVER_POSTGRES") ?? "",
            TitleId = configuration["title-id"] ?? configuration["Server:title-id"] ?? Environment.GetEnvironmentVariable("QUARTERTURN_SERVER_TITLE_ID") ?? defaults.TitleId,
            TicketLifetime = TimeSpan.FromHours(ticketHours),
            SignInsPerMinute = perMinute,
            ConcurrentRequests = atOnce,
            RequestsPerMinute = perAddress,
            ConnectionsPerAddress = connectionCap,
            PublicUrl = publicUrl.Length == 0 || publicUrl.EndsWith('/') ? publicUrl : publicUrl + "/",
            AllowPlainHttp = allowHttp,
            TrustedProxies = proxies,
            MetricsUrls = metricsUrls,
            MetricsPorts = metricsPorts,
        };
    }

    /// <summary>The port written in <paramref name="url"/> (http://host:PORT/...), or null when it has none or it is 0.</summary>
    public static int? PortOf(string url)
    {
        var scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0)
        {
            return null;
        }
        var hostAndPort = url[(scheme + 3)..].Split('/')[0];
        var colon = hostAndPort.LastIndexOf(':');
        return colon > 0 && colon > hostAndPort.LastIndexOf(']')
            && int.TryParse(hostAndPort[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and <= 65535
            ? port
            : null;
    }

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text.Trim();

    private static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "quarterturn-server");
    }
}
