using System.Text.Json;
using Lorvanta.Contracts;
using Lorvanta.Leaderboard;

namespace Lorvanta.Server.Http;

/// <summary>Every error answer has the same shape, <c>{"error":"word","message":"text"}</c>.</summary>
internal static class ApiError
{
    public static Task WriteAsync(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        return JsonSerializer.SerializeAsync(context.Response.Body, new ErrorResponse { Error = Word(status), Message = message }, ApiJson.Options, context.RequestAborted);
    }

    public static int StatusOf(LeaderboardError error) => error switch
    {
        LeaderboardError.Unauthorized => StatusCodes.Status401Unauthorized,
        LeaderboardError.NotFound => StatusCodes.Status404NotFound,
        LeaderboardError.Forbidden => StatusCodes.Status403Forbidden,
        LeaderboardError.Conflict => StatusCodes.Status409Conflict,
        LeaderboardError.TooManyRequests => StatusCodes.Status429TooManyRequests,
        LeaderboardError.Unavailable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status400BadRequest,
    };

    public static string DefaultMessage(int status) => status switch
    {
        StatusCodes.Status404NotFound => "There is no such call.",
        StatusCodes.Status405MethodNotAllowed => "This call does not take that method.",
        StatusCodes.Status413PayloadTooLarge => "The body is over 16 KiB.",
        StatusCodes.Status415UnsupportedMediaType => "The body must be JSON.",
        StatusCodes.Status429TooManyRequests => "Too many requests; try again shortly.",
        _ => "The request was refused.",
    };

    private static string Word(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "badRequest",
        StatusCodes.Status401Unauthorized => "unauthorized",
        StatusCodes.Status403Forbidden => "forbidden",
        StatusCodes.Status409Conflict => "conflict",
        StatusCodes.Status404NotFound => "notFound",
        StatusCodes.Status405MethodNotAllowed => "methodNotAllowed",
        StatusCodes.Status413PayloadTooLarge => "payloadTooLarge",
        StatusCodes.Status414UriTooLong => "uriTooLong",
        StatusCodes.Status415UnsupportedMediaType => "unsupportedMediaType",
        StatusCodes.Status431RequestHeaderFieldsTooLarge => "headersTooLarge",
        StatusCodes.Status429TooManyRequests => "tooManyRequests",
        StatusCodes.Status503ServiceUnavailable => "unavailable",
        >= 500 => "internal",
        _ => "refused",
    };
}
