using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Lorvanta.Server.Http;

/// <summary>
/// The request line and header limits, answered with the JSON error like every other refusal: 414 for a request line
/// over Kestrel's usual 8 KiB, 431 for headers over its usual 32 KiB or 100 fields. Kestrel refuses those itself with
/// an empty answer before any middleware runs, so its own limits are set to four times these, and this middleware holds
/// the usual ones; beyond Kestrel's, it still refuses alone.
/// </summary>
internal sealed class RequestSizeLimits(RequestDelegate next)
{
    public const int MaxRequestLine = 8 * 1024;
    public const int MaxHeaderBytes = 32 * 1024;
    public const int MaxHeaderCount = 100;
    private const int KestrelMargin = 4;

    public static void Raise(KestrelServerLimits limits)
    {
        limits.MaxRequestLineSize = KestrelMargin * MaxRequestLine;
        limits.MaxRequestHeadersTotalSize = KestrelMargin * MaxHeaderBytes;
        limits.MaxRequestHeaderCount = KestrelMargin * MaxHeaderCount;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path + request.QueryString;
        // As Kestrel counts the line: method, target and protocol with the two spaces between them.
        if (request.Method.Length + target.Length + request.Protocol.Length + 2 > MaxRequestLine)
        {
            await ApiError.WriteAsync(context, StatusCodes.Status414UriTooLong, "The request line is over 8 KiB.");
            return;
        }

        var headerBytes = 0;
        foreach (var (name, values) in request.Headers)
        {
            foreach (var value in values)
                headerBytes += name.Length + (value?.Length ?? 0) + 4;
        }

        if (request.Headers.Count > MaxHeaderCount || headerBytes > MaxHeaderBytes)
        {
            await ApiError.WriteAsync(context, StatusCodes.Status431RequestHeaderFieldsTooLarge, "The request's headers are over 32 KiB or 100 fields.");
            return;
        }

        await next(context);
    }
}
