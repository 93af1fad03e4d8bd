using System.Text.Json;
using System.Text.Unicode;

namespace Quarterturn.Server.Web;

/// <summary>Reads a request's JSON object from the body <see cref="RequestBodies"/> took in.</summary>
public static class JsonBody
{
    /// <summary>
    /// The parsed object, or the error answer to give instead: 400 for anything that is not a JSON object
    /// of well-formed text (bytes that are not UTF-8, or an escaped half of a character pair, included).
    /// </summary>
    public static (JsonDocument? Body, IResult? Problem) Read(HttpContext context)
    {
        var content = context.Features.Get<BufferedBody>()?.Content ?? ReadOnlyMemory<byte>.Empty;
        if (!Utf8.IsValid(content.Span))
        {
            return (null, NotText());
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(content, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            return (null, ClientEndpoints.Error(StatusCodes.Status400BadRequest, "the body is not JSON"));
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            return (null, ClientEndpoints.Error(StatusCodes.Status400BadRequest, "the body must be a JSON object"));
        }
        if (!WellFormed(document.RootElement))
        {
            document.Dispose();
            return (null, NotText());
        }
        return (document, null);
    }

    /// <summary>The string value of <paramref name="name"/>, or null.</summary>
    public static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // Every name and string turned into text once, so that an escape like "\ud800" standing alone is
    // refused here rather than failing wherever the value is read.
    private static bool WellFormed(JsonElement element)
    {
        try
        {
            return Check(element);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Check(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return !HasLoneSurrogate(element.GetString()!);
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (HasLoneSurrogate(property.Name) || !Check(property.Value))
                    {
                        return false;
                    }
                }
                return true;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (!Check(item))
                    {
                        return false;
                    }
                }
                return true;
            default:
                return true;
        }
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }
        return false;
    }

    private static Microsoft.AspNetCore.Http.HttpResults.JsonHttpResult<ClientEndpoints.ErrorBody> NotText() =>
        ClientEndpoints.Error(StatusCodes.Status400BadRequest, "the body is not JSON text (UTF-8, whole characters)");
}
