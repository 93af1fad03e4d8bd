using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Quarterturn.Server.Storage;
using Quarterturn.Server.Web;

namespace Quarterturn.Server;

/// <summary>Builds and runs the web server.</summary>
public static class ServerApp
{
    /// <summary>Where the server listens when no address is given: this machine only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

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
        var plain = PlainHttpOutsideLoopback(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (plain is not null && !options.AllowPlainHttp)
        {
            await Console.Error.WriteLineAsync($"{plain}: plain http is served on this machine only; use https (or --allow-plain-http true behind a proxy that ends TLS)").ConfigureAwait(false);
            return 2;
        }
        Configure(builder);
        await using var app = builder.Build();
        Map(app);
        try
        {
            await app.RunAsync().ConfigureAwait(false);
            return 0;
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
        });

        var services = builder.Services;
        services.AddSingleton(provider =>
        {
            var options = ServerOptions.Read(provider.GetRequiredService<IConfiguration>(), out var error);
            return error is null ? options : throw new InvalidOperationException(error);
        });
        services.AddSingleton(provider => ContentStore.Open(provider.GetRequiredService<ServerOptions>()));
        services.AddSingleton(TimeProvider.System);
        services.AddHostedService<StoreLifetime>();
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
        // Only from the proxies named: anyone else's X-Forwarded-For is ignored. (With empty lists the
        // middleware would believe every caller, so without a proxy it is not used at all.)
        if (app.Services.GetRequiredService<ServerOptions>().TrustedProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }
        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler(failed => failed.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return context.Response.WriteAsJsonAsync(new ClientEndpoints.ErrorBody("the server could not answer; try again later"));
        }));
        app.UseRateLimiter();
        ClientEndpoints.Map(app);
    }

    // Sign-ins are limited per address; every request (the health check aside) shares a bound on how many
    // run at once, so a flood is turned away with 429 while the requests already taken finish.
    private static void ConfigureLimits(RateLimiterOptions limits, ServerOptions options)
    {
        limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limits.OnRejected = async (rejected, cancel) =>
        {
            rejected.HttpContext.Response.Headers.RetryAfter = "10";
            await rejected.HttpContext.Response.WriteAsJsonAsync(new ClientEndpoints.ErrorBody("too many requests; try again later"), cancel).ConfigureAwait(false);
        };
        limits.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            context.Request.Path.StartsWithSegments("/health")
                ? RateLimitPartition.GetNoLimiter("health")
                : RateLimitPartition.GetConcurrencyLimiter("all", _ => new ConcurrencyLimiterOptions
                {
                    PermitLimit = options.ConcurrentRequests,
                    QueueLimit = options.ConcurrentRequests,
                    QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
                }));
        limits.AddPolicy(ClientEndpoints.SignInPolicy, context =>
        {
            if (options.SignInsPerMinute == 0)
            {
                return RateLimitPartition.GetNoLimiter("off");
            }
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            return RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = options.SignInsPerMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            });
        });
    }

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
