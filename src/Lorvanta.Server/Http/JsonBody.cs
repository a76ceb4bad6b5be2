/*
 * Reads a request body into a T in three steps: the declared length, the bytes that arrive, then
 * the parse, each turning bad input into a ClientInputException.
 */
using System.Text.Json;

namespace Lorvanta.Server.Http;

/// <summary>Reads a request body of at most 16 KiB as strict JSON of the expected shape.</summary>
internal static class JsonBody
{
    public const int MaxBytes = 16 * 1024;

    public static async Task<T> ReadAsync<T>(HttpContext context)
        where T : class
    {
        if (context.Request.ContentLength > MaxBytes)
            throw new ClientInputException(StatusCodes.Status413PayloadTooLarge, ApiError.DefaultMessage(StatusCodes.Status413PayloadTooLarge));

        // One byte over the limit, so a body that declares no length still shows itself as too
        // large: 16384 bytes pass, 16385 are refused.
        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
            length += read;
        if (length > MaxBytes)
            throw new ClientInputException(StatusCodes.Status413PayloadTooLarge, ApiError.DefaultMessage(StatusCodes.Status413PayloadTooLarge));

        try
        {
            // The JSON text null parses without error but gives a null reference, hence its own
            // 400.
            return JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), ApiJson.Options)
                ?? throw new ClientInputException(StatusCodes.Status400BadRequest, "The body must be a JSON object.");
        }
        catch (JsonException exception)
        {
            // A path of just $ is the root and tells the caller nothing.
            var where = exception.Path is { Length: > 1 } path ? $" at {path}" : "";
            throw new ClientInputException(StatusCodes.Status400BadRequest, $"The body is not JSON of the expected shape{where}.");
        }
    }
}
