using System.Diagnostics;

namespace Quarterturn.Server.Web;

/// <summary>
/// One structured log line per request: method, path, status, time taken and the caller's address. No
/// header, query or body is logged, so tickets and ids never reach the log.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            if (logger.IsEnabled(LogLevel.Information))
            {
                var path = context.Request.Path.Value ?? "";
                var shownPath = path.Length > 200 ? path[..200] : path;
                var elapsedMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                var remote = context.Connection.RemoteIpAddress?.ToString() ?? "-";
                Served(logger, context.Request.Method, shownPath, context.Response.StatusCode, elapsedMs, remote);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {ElapsedMs:0.0} ms from {Remote}")]
    private static partial void Served(ILogger logger, string method, string path, int status, double elapsedMs, string remote);
}
