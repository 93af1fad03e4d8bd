using System.Diagnostics;

namespace Quarterturn.Server.Web;

/// <summary>
/// One structured log line per request: method, path (escaped: a CR LF in it cannot start a line of its
/// own), status, time taken and the caller's address. No header, query or body is logged, so tickets and
/// ids never reach the log. Refused requests (429) are logged up to a few a second; the rest are counted
/// and told in one line, so a flood cannot fill the disk with its own refusals.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    /// <summary>Refused requests logged one by one in any second.</summary>
    public const int RefusedLinesPerSecond = 10;

    private readonly Lock gate = new();
    private long second;
    private int refusedThisSecond;
    private long unlogged;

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
                Write(context, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
    }

    private void Write(HttpContext context, double elapsedMs)
    {
        var status = context.Response.StatusCode;
        long skipped = 0;
        if (status == StatusCodes.Status429TooManyRequests)
        {
            if (!TakeRefusedLine(out skipped))
            {
                return;
            }
        }
        else if (Interlocked.Read(ref unlogged) > 0)
        {
            // The flood is over (or pauses): its count is told before the next line.
            lock (gate)
            {
                skipped = unlogged;
                unlogged = 0;
            }
        }
        if (skipped > 0)
        {
            NotLogged(logger, skipped);
        }
        var method = Printable.Escape(context.Request.Method);
        var path = Failures.Shown(context);
        var remote = context.Connection.RemoteIpAddress?.ToString() ?? "-";
        Served(logger, method, path, status, elapsedMs, remote);
    }

    // True when this refusal may have its own line; skipped: the refusals left out since the last one.
    private bool TakeRefusedLine(out long skipped)
    {
        var now = Environment.TickCount64 / 1000;
        lock (gate)
        {
            if (now != second)
            {
                second = now;
                refusedThisSecond = 0;
            }
            if (refusedThisSecond < RefusedLinesPerSecond)
            {
                refusedThisSecond++;
                skipped = unlogged;
                unlogged = 0;
                return true;
            }
            unlogged++;
            skipped = 0;
            return false;
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {ElapsedMs:0.0} ms from {Remote}")]
    private static partial void Served(ILogger logger, string method, string path, int status, double elapsedMs, string remote);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Count} more refused requests (429) were not logged one by one")]
    private static partial void NotLogged(ILogger logger, long count);
}
