/*
 * Builds the JSON error answers of the HTTP layer, so that a refusal looks alike whether
 * middleware, the rate limiter or an authentication scheme makes it. Code with its own message
 * calls WriteAsync, while problem details the framework makes pass through Customize. Both end in
 * AddGameMembers, which derives the error word from the status alone. Nothing here keeps state
 * between calls.
 */
using Lorvanta.Leaderboard;
using Microsoft.AspNetCore.Mvc;

namespace Lorvanta.Server.Http;

/// <summary>Every error answer is a ProblemDetails body (<c>application/problem+json</c>) that also carries the two
/// members the game reads, <c>{"error":"word","message":"text"}</c>.</summary>
internal static class ApiError
{
    private const string ErrorMember = "error";
    private const string MessageMember = "message";

    /// <summary>
    /// Writes body and status together, so the response must not have started; ErrorHandling checks
    /// that before it calls.
    /// </summary>
    public static Task WriteAsync(HttpContext context, int status, string message)
    {
        var problem = new ProblemDetails { Status = status, Detail = message };
        AddGameMembers(problem, status);
        // The problem result writes through the problem details service, and as plain JSON where the caller's Accept
        // header names neither JSON type (a browser on the public pages): an error body is answered either way.
        return TypedResults.Problem(problem).ExecuteAsync(context);
    }

    /// <summary>For the problem details the framework makes itself (AddProblemDetails' customization).</summary>
    public static void Customize(ProblemDetailsContext context)
    {
        var status = context.ProblemDetails.Status ?? context.HttpContext.Response.StatusCode;
        // Filled before the members are added, so that detail and message carry the same text; a
        // detail already set is kept.
        context.ProblemDetails.Detail ??= DefaultMessage(status);
        AddGameMembers(context.ProblemDetails, status);
    }

    private static void AddGameMembers(ProblemDetails problem, int status)
    {
        // TryAdd keeps a member that is already there, so a problem that passes through here twice
        // neither throws nor changes.
        problem.Extensions.TryAdd(ErrorMember, Word(status));
        problem.Extensions.TryAdd(MessageMember, problem.Detail ?? DefaultMessage(status));
    }

    /// <summary>
    /// The status chosen here also steers ErrorHandling: a 503 is counted as an outage and gets
    /// Retry-After. An error without an arm becomes 400.
    /// </summary>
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

    /// <summary>
    /// Also the text for a moderators' call when no token is set, which therefore reads like an
    /// unknown path.
    /// </summary>
    public static string DefaultMessage(int status) => status switch
    {
        StatusCodes.Status404NotFound => "There is no such call.",
        StatusCodes.Status405MethodNotAllowed => "This call does not take that method.",
        StatusCodes.Status413PayloadTooLarge => "The body is over 16 KiB.",
        StatusCodes.Status415UnsupportedMediaType => "The body must be JSON.",
        StatusCodes.Status429TooManyRequests => "Too many requests; try again shortly.",
        _ => "The request was refused.",
    };

    /// <summary>
    /// Named statuses win over the range: 503 gives "unavailable", 502 gives "internal", and 418
    /// falls through to "refused".
    /// </summary>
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
