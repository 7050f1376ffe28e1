/*
 * Turns a request body into a parsed JSON object or into the refusal to send back. The declared
 * size and content type are checked before any of the body is read, then the bytes are counted as
 * they arrive, and a body within the cap is parsed. The caller returns the refusal if there is
 * one, and otherwise owns the document and must dispose it once it has taken its members out.
 */
using System.Text.Json;

namespace Tavrik.Server.Api;

/// <summary>Reads a request's JSON body, at most the body cap of it: an answer when it is refused.</summary>
public static class JsonBody
{
    public static async Task<(JsonDocument? Json, IResult? Refused)> ReadAsync(HttpContext context, int maxBytes)
    {
        var request = context.Request;
        // Without a declared length this compares null, which is false, and the count after the
        // loop decides instead.
        if (request.ContentLength > maxBytes) return (null, TooLarge(context, maxBytes));
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Refusal.Answer(context, StatusCodes.Status415UnsupportedMediaType, "not_json", "The body must be JSON (Content-Type: application/json)."));
        // The spare byte shows an overrun: with a cap of 100, a body of 100 bytes passes, while a
        // longer one fills all 101 and is refused without reading on.
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            // One read may bring only part of the body, so the loop goes on until the end (0) or a
            // full buffer.
            var read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted).ConfigureAwait(false);
            if (read == 0) break;
            length += read;
        }
        if (length > maxBytes) return (null, TooLarge(context, maxBytes));
        try
        {
            // The document keeps reading from this buffer, so the buffer must not be reused. An
            // empty body or nesting deeper than 8 throws JsonException and is answered as
            // bad_json.
            var json = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = 8 });
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller never gets this document, so it has to be disposed here.
                json.Dispose();
                return (null, BadJson(context, "The body must be a JSON object."));
            }
            return (json, null);
        }
        catch (JsonException)
        {
            return (null, BadJson(context, "The body is not valid JSON."));
        }
    }

    private static IResult TooLarge(HttpContext context, int maxBytes) =>
        Refusal.Answer(context, StatusCodes.Status413PayloadTooLarge, "too_large", $"The body is over {maxBytes} bytes.");

    private static IResult BadJson(HttpContext context, string message) =>
        Refusal.Answer(context, StatusCodes.Status400BadRequest, "bad_json", message);

    /// <summary>A member that is a JSON string, or null.</summary>
    public static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
