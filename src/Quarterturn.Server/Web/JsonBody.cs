/*
 * Buffers a request body up to ServerOptions.MaxBodyBytes, parses it and insists on an object at
 * the root. ReadAsync gives back either a document, which the caller then owns and must dispose,
 * or an error result, never both. Text reads single properties from that object and treats a value
 * of another type like a missing one.
 */
using System.Text.Json;

namespace Quarterturn.Server.Web;

/// <summary>Reads a request's JSON object, bounded in size whatever the server in front allows.</summary>
public static class JsonBody
{
    /// <summary>The parsed object, or the error answer to give instead.</summary>
    public static async Task<(JsonDocument? Body, IResult? Problem)> ReadAsync(HttpContext context)
    {
        var request = context.Request;
        // A declared length is refused before anything is read. Without one the comparison with
        // null is false, and the count in the loop sets the limit.
        if (request.ContentLength > ServerOptions.MaxBodyBytes)
        {
            return (null, TooLarge());
        }
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        while (true)
        {
            int read;
            try
            {
                // The server can enforce its own limit in the middle of a read; that exception
                // becomes the same 413 answer.
                read = await request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return (null, TooLarge());
            }
            if (read == 0)
            {
                break;
            }
            // Tested before writing, so the buffer never outgrows the limit; a body of exactly
            // MaxBodyBytes passes.
            if (buffer.Length + read > ServerOptions.MaxBodyBytes)
            {
                return (null, TooLarge());
            }
            buffer.Write(chunk, 0, read);
        }
        try
        {
            // Nesting deeper than 8 throws JsonException, as an empty body does, so both are
            // answered as "not JSON".
            var document = JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller receives null here, so nobody else could dispose the document.
                document.Dispose();
                return (null, ClientEndpoints.Error(StatusCodes.Status400BadRequest, "the body must be a JSON object"));
            }
            return (document, null);
        }
        catch (JsonException)
        {
            return (null, ClientEndpoints.Error(StatusCodes.Status400BadRequest, "the body is not JSON"));
        }
    }

    /// <summary>The string value of <paramref name="name"/>, or null.</summary>
    public static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static Microsoft.AspNetCore.Http.HttpResults.JsonHttpResult<ClientEndpoints.ErrorBody> TooLarge() =>
        ClientEndpoints.Error(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {ServerOptions.MaxBodyBytes} bytes");
}
