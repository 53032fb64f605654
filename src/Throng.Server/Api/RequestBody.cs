using System.Buffers;
using System.Text.Json;

namespace Throng.Server.Api;

/// <summary>
/// Reads a request's JSON object within the size limit, whatever its content type says, and
/// the typed fields out of it. A failure is the "error" code to answer with.
/// </summary>
public static class RequestBody
{
    public static async Task<(JsonDocument? Document, string? Error)> ReadObjectAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength > maxBytes)
        {
            return (null, ApiErrors.BodyTooLarge);
        }

        var buffer = ArrayPool<byte>.Shared.Rent(maxBytes + 1);
        try
        {
            var length = 0;
            int read;
            do
            {
                read = await request.Body.ReadAsync(buffer.AsMemory(length, maxBytes + 1 - length), request.HttpContext.RequestAborted);
                length += read;
            }
            while (read > 0 && length <= maxBytes);

            return length > maxBytes ? (null, ApiErrors.BodyTooLarge) : Parse(buffer.AsMemory(0, length));
        }
        catch (BadHttpRequestException exception) when (exception.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, ApiErrors.BodyTooLarge);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The string field, when present, a string, and 1 to <paramref name="maxLength"/> characters long.</summary>
    public static string? String(JsonElement body, string name, int maxLength)
    {
        if (!body.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        string? text;
        try
        {
            text = value.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate is valid JSON but no text.
            return null;
        }

        return text is { Length: > 0 } && text.Length <= maxLength ? text : null;
    }

    /// <summary>The field as a whole number from 0 to int.MaxValue; 1.5, "3", -1 and 2^31 are not.</summary>
    public static int? NonNegativeInt32(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= 0
            ? number
            : null;

    private static (JsonDocument?, string?) Parse(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            var document = JsonDocument.Parse(bytes.ToArray());
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return (document, null);
            }

            document.Dispose();
        }
        catch (JsonException)
        {
        }

        return (null, ApiErrors.InvalidJson);
    }
}
