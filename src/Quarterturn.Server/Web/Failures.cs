using System.Data.Common;

namespace Quarterturn.Server.Web;

/// <summary>
/// Whatever a request's handling throws ends as an answer and one log line, never a trace: a database
/// that fails (gone, full, locked too long, damaged) is a 503 the game retries later, anything else a 500.
/// A caller that went away gets nothing.
/// </summary>
public sealed class Failures(RequestDelegate next, ILogger<Failures> logger, ServerMetrics metrics)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller hung up (whatever broke on the way out because of it); there is no one to answer.
        }
        catch (BadHttpRequestException e)
        {
            await AnswerAsync(context, e.StatusCode, "the request could not be read").ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or IOException or TimeoutException)
        {
            StoreLog.StoreFailed(logger, context.Request.Method, Shown(context), Printable.Escape(e.Message));
            metrics.DatabaseFailed("request");
            context.Response.Headers.RetryAfter = "30";
            await AnswerAsync(context, StatusCodes.Status503ServiceUnavailable, "the server's store is not answering; try again later").ConfigureAwait(false);
        }
        catch (Exception e)
        {
            StoreLog.Failed(logger, context.Request.Method, Shown(context), e.GetType().Name, Printable.Escape(e.Message));
            await AnswerAsync(context, StatusCodes.Status500InternalServerError, "the server could not answer; try again later").ConfigureAwait(false);
        }
    }

    /// <summary>The request's path as a log line shows it: escaped and at most 200 characters.</summary>
    public static string Shown(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        return Printable.Escape(path.Length > 200 ? path[..200] : path);
    }

    private static Task AnswerAsync(HttpContext context, int status, string text)
    {
        if (context.Response.HasStarted)
        {
            context.Abort();
            return Task.CompletedTask;
        }
        context.Response.Clear();
        return ClientEndpoints.Error(status, text).ExecuteAsync(context);
    }
}
