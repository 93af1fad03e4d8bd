using System.Threading.RateLimiting;

namespace Quarterturn.Server.Web;

/// <summary>
/// How many requests are handled at once: at most <see cref="ServerOptions.ConcurrentRequests"/> in all
/// and a quarter of that for any one address block, each with a queue of the same size; the rest are
/// turned away with 429 while the requests already taken finish. The health check takes no slot. A
/// request reaches this only once its body is in (<see cref="RequestBodies"/>).
/// </summary>
public sealed class RequestSlots(RequestDelegate next, ServerOptions options) : IDisposable
{
    private readonly PartitionedRateLimiter<HttpContext> slots = Create(options);

    public async Task InvokeAsync(HttpContext context)
    {
        using var lease = await slots.AcquireAsync(context, 1, context.RequestAborted).ConfigureAwait(false);
        if (!lease.IsAcquired)
        {
            context.Response.Headers.RetryAfter = "10";
            await ClientEndpoints.Error(StatusCodes.Status429TooManyRequests, "too many requests; try again later").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        await next(context).ConfigureAwait(false);
    }

    public void Dispose() => slots.Dispose();

    private static PartitionedRateLimiter<HttpContext> Create(ServerOptions options)
    {
        var share = Math.Max(1, options.ConcurrentRequests / 4);
        var perBlock = PartitionedRateLimiter.Create<HttpContext, string>(context => options.RequestsPerMinute == 0 || ServerApp.IsHealth(context)
            ? RateLimitPartition.GetNoLimiter("off")
            : RateLimitPartition.GetConcurrencyLimiter(ServerApp.Block(context), _ => new ConcurrencyLimiterOptions
            {
                PermitLimit = share,
                QueueLimit = share,
                QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
            }));
        var all = PartitionedRateLimiter.Create<HttpContext, string>(context => ServerApp.IsHealth(context)
            ? RateLimitPartition.GetNoLimiter("health")
            : RateLimitPartition.GetConcurrencyLimiter("all", _ => new ConcurrencyLimiterOptions
            {
                PermitLimit = options.ConcurrentRequests,
                QueueLimit = options.ConcurrentRequests,
                QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
            }));
        return PartitionedRateLimiter.CreateChained(perBlock, all);
    }
}
