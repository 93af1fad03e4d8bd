using System.Buffers;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Quarterturn.Server.Web;

/// <summary>
/// Reads a request's whole body before the request takes one of the server's slots: a body that trickles
/// in holds only its own connection (Kestrel closes it below the minimum data rate, and this gives up
/// after <see cref="ServerOptions.BodyTimeout"/> in any case), never the place of a player waiting behind
/// it. Bodies are bounded by <see cref="ServerOptions.MaxBodyBytes"/> whatever the server in front allows.
/// </summary>
public sealed class RequestBodies(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method) && !HttpMethods.IsPut(request.Method) && !HttpMethods.IsPatch(request.Method))
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        if (request.ContentLength > ServerOptions.MaxBodyBytes)
        {
            await Refuse(context, TooLarge()).ConfigureAwait(false);
            return;
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        timeout.CancelAfter(ServerOptions.BodyTimeout);
        // From the shared pool, given back once the request is answered: the game's bodies are a few
        // hundred bytes, and a body sent in chunks (no length given) starts small and grows as it comes.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(ServerOptions.MaxBodyBytes + 1, (int)(request.ContentLength ?? 512) + 1));
        try
        {
            var length = 0;
            try
            {
                while (true)
                {
                    if (length == buffer.Length)
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, ServerOptions.MaxBodyBytes + 1));
                        buffer.AsSpan(0, length).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                    // Never more than one byte past the limit: that byte is what tells a body too large.
                    var room = Math.Min(buffer.Length, ServerOptions.MaxBodyBytes + 1) - length;
                    var read = await request.Body.ReadAsync(buffer.AsMemory(length, room), timeout.Token).ConfigureAwait(false);
                    if (read == 0)
                    {
                        break;
                    }
                    length += read;
                    if (length > ServerOptions.MaxBodyBytes)
                    {
                        await Refuse(context, TooLarge()).ConfigureAwait(false);
                        return;
                    }
                }
            }
            catch (BadHttpRequestException e)
            {
                // Too large, too slow (below the minimum data rate) or cut off: the connection is closed after the answer.
                await Refuse(context, ClientEndpoints.Error(e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge
                    ? TooLargeText : "the request body did not arrive")).ConfigureAwait(false);
                return;
            }
            catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
            {
                context.Response.Headers.Connection = "close";
                await Refuse(context, ClientEndpoints.Error(StatusCodes.Status408RequestTimeout,
                    $"the request body took longer than {ServerOptions.BodyTimeout.TotalSeconds:0} s")).ConfigureAwait(false);
                return;
            }
            context.Features.Set(new BufferedBody(buffer.AsMemory(0, length)));
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static readonly string TooLargeText = $"the body is larger than {ServerOptions.MaxBodyBytes} bytes";

    private static JsonHttpResult<ClientEndpoints.ErrorBody> TooLarge() => ClientEndpoints.Error(StatusCodes.Status413PayloadTooLarge, TooLargeText);

    private static Task Refuse(HttpContext context, JsonHttpResult<ClientEndpoints.ErrorBody> answer) =>
        context.Response.HasStarted ? Task.CompletedTask : answer.ExecuteAsync(context);
}

/// <summary>The body of the request, read in full by <see cref="RequestBodies"/>; its memory is the pool's again once the request is answered.</summary>
public sealed record BufferedBody(ReadOnlyMemory<byte> Content);
