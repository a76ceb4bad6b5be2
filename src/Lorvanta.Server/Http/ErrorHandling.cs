using System.Data.Common;
using Lorvanta.Leaderboard;
using Lorvanta.Server.Operations;

namespace Lorvanta.Server.Http;

/// <summary>Turns every refusal into the JSON error answer; anything unexpected is logged and answered 500 without details.</summary>
internal sealed class ErrorHandling(RequestDelegate next, ILogger<ErrorHandling> logger, ServerMetrics metrics)
{
    private const string RetryAfterSeconds = "1";
    private readonly OncePerSecond outageLog = new();

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception exception) when (!context.Response.HasStarted && Answer(exception) is var (status, message))
        {
            if (status == StatusCodes.Status503ServiceUnavailable)
            {
                metrics.Refused(status, OutageOf(exception));
                // The database or Redis is down or the index is being rebuilt: a moment's wait is enough. An outage
                // refuses thousands of calls a second, so the log says so once a second with the count.
                if (outageLog.Count() is { } refused)
                    logger.LogWarning("{Count} calls answered 503 in the last second, the latest {Method} {Path}: {Cause}", refused, context.Request.Method, context.Request.Path, exception.InnerException?.Message);
                context.Response.Headers.RetryAfter = RetryAfterSeconds;
            }
            else if (exception is LeaderboardException { Error: LeaderboardError.TooManyRequests } limited)
            {
                metrics.Refused(status, limited.Limit ?? "unknown");
                context.Response.Headers.RetryAfter = FloodGuard.RetryAfterHeader(limited.RetryAfter ?? TimeSpan.FromMinutes(1));
            }
            else if (status >= 500)
            {
                logger.LogError(exception, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            }

            await ApiError.WriteAsync(context, status, message);
        }
    }

    /// <summary>What was down: the database, Redis, or the rank index (being rebuilt, or refusing until it is).</summary>
    private static string OutageOf(Exception exception) => exception.InnerException switch
    {
        DbException => "database",
        { InnerException: DbException } => "database",
        StackExchange.Redis.RedisException or TimeoutException => "redis",
        { InnerException: StackExchange.Redis.RedisException } => "redis",
        _ => "index",
    };

    private static (int Status, string Message)? Answer(Exception exception) => exception switch
    {
        OperationCanceledException => null,
        LeaderboardException refused => (ApiError.StatusOf(refused.Error), refused.Message),
        ClientInputException refused => (refused.Status, refused.Message),
        BadHttpRequestException bad => (bad.StatusCode, bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? ApiError.DefaultMessage(bad.StatusCode) : "The request could not be read."),
        _ => (StatusCodes.Status500InternalServerError, "The service failed; the request may be tried again."),
    };
}
