using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Hosting.Systemd;
using Microsoft.Extensions.Logging.Console;
using OpenTelemetry.Metrics;
using Quarterturn.Server.Storage;
using Quarterturn.Server.Web;

namespace Quarterturn.Server;

/// <summary>Builds and runs the web server.</summary>
public static class ServerApp
{
    /// <summary>Where the server listens when no address is given: this machine only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The exit code of a server that stopped because its database file was deleted, moved or replaced.</summary>
    public const int DatabaseLostExitCode = 3;

    public static async Task<int> RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = ServerOptions.Read(builder.Configuration, out var error);
        if (error is not null)
        {
            await Console.Error.WriteLineAsync(error).ConfigureAwait(false);
            return 2;
        }
        var urls = builder.Configuration["urls"];
        if (string.IsNullOrWhiteSpace(urls))
        {
            builder.WebHost.UseUrls(DefaultUrl);
            urls = DefaultUrl;
        }
        var publicUrls = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var plain = PlainHttpOutsideLoopback(publicUrls) ?? PlainHttpOutsideLoopback(options.MetricsUrls);
        if (plain is not null && !options.AllowPlainHttp)
        {
            await Console.Error.WriteLineAsync($"{plain}: plain http is served on this machine only; use https (or --allow-plain-http true behind a proxy that ends TLS)").ConfigureAwait(false);
            return 2;
        }
        if (options.MetricsUrls.Count > 0)
        {
            var shared = options.MetricsPorts.FirstOrDefault(port => publicUrls.Any(url => ServerOptions.PortOf(url) == port));
            if (shared != 0)
            {
                await Console.Error.WriteLineAsync($"--metrics-urls needs a port of its own: {shared} is where players are served").ConfigureAwait(false);
                return 2;
            }
            // One Kestrel for both; a request is a scrape by the port it came in on (Map).
            builder.WebHost.UseUrls(string.Join(';', publicUrls.Concat(options.MetricsUrls)));
        }
        Configure(builder);
        await using var app = builder.Build();
        Map(app);
        // Taken now: running to the end disposes the app's services.
        var lifetime = app.Services.GetRequiredService<StoreLifetime>();
        try
        {
            await app.RunAsync().ConfigureAwait(false);
            // Stopped by itself (its database file lost): the line is in the log already. An exit code of its
            // own, so that a service manager does not start it again on a fresh, empty database.
            return lifetime.Failure is null ? 0 : DatabaseLostExitCode;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            // A database that cannot be reached or is too new, an address in use: one line, no trace.
            await Console.Error.WriteLineAsync("quarterturn-server: " + e.Message).ConfigureAwait(false);
            return 1;
        }
    }

    /// <summary>The services, limits and logging of the server; the tests build on the same.</summary>
    public static void Configure(WebApplicationBuilder builder)
    {
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // A start that fails (no database, a port in use) is told in one line by RunAsync, not as a trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        // JSON lines (--Logging:Console:FormatterName json) carry the time in UTC and, inside a request,
        // its id in their scope, so one player's calls can be told apart from the rest.
        builder.Services.Configure<JsonConsoleFormatterOptions>(json =>
        {
            json.IncludeScopes = true;
            json.UseUtcTimestamp = true;
            json.TimestampFormat ??= "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = ServerOptions.MaxBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestHeaderCount = 64;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(15);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromMinutes(1);
            kestrel.Limits.MaxConcurrentConnections = 10_000;
            // A body that trickles in is cut off: below 1 KB/s after its first three seconds, and after ten
            // seconds however it comes (RequestBodies).
            kestrel.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(ServerOptions.MinBodyBytesPerSecond, TimeSpan.FromSeconds(3));
            var cap = kestrel.ApplicationServices.GetRequiredService<ConnectionCap>();
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(cap.Wrap));
        });

        var services = builder.Services;
        services.AddSingleton(provider =>
        {
            var options = ServerOptions.Read(provider.GetRequiredService<IConfiguration>(), out var error);
            return error is null ? options : throw new InvalidOperationException(error);
        });
        services.AddSingleton(provider => ContentStore.Open(provider.GetRequiredService<ServerOptions>()));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<ConnectionCap>();
        services.AddSingleton<StoreLifetime>();
        services.AddHostedService(provider => provider.GetRequiredService<StoreLifetime>());
        services.AddSingleton<ServerMetrics>();
        // Under systemd: READY=1 once listening, STOPPING=1, journal levels; the watchdog's beats too.
        services.AddSystemd();
        services.AddSingleton<ISystemdNotifier, SystemdNotifier>();
        services.AddHostedService<SystemdWatchdog>();
        if (ServerOptions.Read(builder.Configuration, out _).MetricsUrls.Count > 0)
        {
            services.AddOpenTelemetry().WithMetrics(metrics => metrics
                .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.RateLimiting")
                // Each scrape is counted afresh: the listener is the operator's alone, scraped every few seconds.
                .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0));
        }
        services.AddOptions<ForwardedHeadersOptions>().Configure<ServerOptions>((forwarded, options) =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            forwarded.ForwardLimit = 1;
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in options.TrustedProxies)
            {
                forwarded.KnownProxies.Add(proxy);
            }
        });
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<ServerOptions>(ConfigureLimits);
    }

    /// <summary>The middleware and endpoints.</summary>
    public static void Map(WebApplication app)
    {
        // The metrics listener answers /metrics and nothing else, and the players' ports never answer it.
        var metricsPorts = app.Services.GetRequiredService<ServerOptions>().MetricsPorts;
        if (metricsPorts.Count > 0)
        {
            app.MapWhen(context => metricsPorts.Contains(context.Connection.LocalPort), metrics =>
            {
                metrics.UseOpenTelemetryPrometheusScrapingEndpoint(context => context.Request.Path == "/metrics");
                metrics.Run(context => ClientEndpoints.Error(StatusCodes.Status404NotFound, "not found").ExecuteAsync(context));
            });
        }
        // Only from the proxies named: anyone else's X-Forwarded-For is ignored. (With empty lists the
        // middleware would believe every caller, so without a proxy it is not used at all.)
        if (app.Services.GetRequiredService<ServerOptions>().TrustedProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<Failures>();
        app.UseRateLimiter();
        // The body is in before a request takes one of the places handled at once, so a slow one holds
        // only its own connection.
        app.UseMiddleware<RequestBodies>();
        app.UseMiddleware<RequestSlots>();
        ClientEndpoints.Map(app);
    }

    // Every route has a rate per address block (a /24 or a /56), and sign-ins a rate of their own per
    // block; both are asked before the body is read. How many run at once is RequestSlots' part.
    private static void ConfigureLimits(RateLimiterOptions limits, ServerOptions options)
    {
        limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limits.OnRejected = async (rejected, cancel) =>
        {
            rejected.HttpContext.Response.Headers.RetryAfter = "10";
            await rejected.HttpContext.Response.WriteAsJsonAsync(new ClientEndpoints.ErrorBody("too many requests; try again later"), cancel).ConfigureAwait(false);
        };
        var perBlock = options.RequestsPerMinute;
        limits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => perBlock == 0
            ? RateLimitPartition.GetNoLimiter("off")
            : RateLimitPartition.GetTokenBucketLimiter(Block(context), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, perBlock / 2),
                TokensPerPeriod = Math.Max(1, perBlock / 60),
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
            }));
        limits.AddPolicy(ClientEndpoints.SignInPolicy, context => options.SignInsPerMinute == 0
            ? RateLimitPartition.GetNoLimiter("off")
            : RateLimitPartition.GetFixedWindowLimiter(Block(context), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = options.SignInsPerMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            }));
    }

    /// <summary>The address block a request's limits are counted on.</summary>
    public static string Block(HttpContext context) => AddressPrefix.Of(context.Connection.RemoteIpAddress);

    /// <summary>True for the health check, which takes no request slot.</summary>
    public static bool IsHealth(HttpContext context) => context.Request.Path.StartsWithSegments("/health");

    /// <summary>The first address that serves plain http to other machines, or null.</summary>
    public static string? PlainHttpOutsideLoopback(IEnumerable<string> urls)
    {
        foreach (var url in urls)
        {
            if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            var host = url["http://".Length..].Split('/')[0];
            host = host.StartsWith('[') ? host[..(host.IndexOf(']') + 1)] : host.Split(':')[0];
            var loopback = host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
                || (System.Net.IPAddress.TryParse(host.Trim('[', ']'), out var address) && System.Net.IPAddress.IsLoopback(address));
            if (!loopback)
            {
                return url;
            }
        }
        return null;
    }
}
