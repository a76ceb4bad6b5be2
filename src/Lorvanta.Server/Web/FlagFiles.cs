using System.Collections.Frozen;
using Lorvanta.Resources;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Lorvanta.Server.Web;

/// <summary>The game's flag pictures (the set the window shows, from Lorvanta.Resources), one PNG per lower-case ISO 3166-1 code.</summary>
internal static class FlagFiles
{
    private static readonly FrozenDictionary<string, byte[]> Pictures = Load();

    /// <summary>The address of a country's flag, or null when the code has no picture.</summary>
    public static string? PathOf(string? country) =>
        country is { Length: 2 } && Pictures.ContainsKey(country.ToLowerInvariant()) ? $"/flags/{country.ToLowerInvariant()}.png" : null;

    public static void Map(WebApplication app) =>
        app.MapGet("/flags/{code:regex(^[a-z]{{2}}$)}.png", Results<FileContentHttpResult, NotFound> (string code, HttpContext context) =>
        {
            if (!Pictures.TryGetValue(code, out var png))
                return TypedResults.NotFound();
            // The set never changes while a build runs.
            context.Response.Headers.CacheControl = "public, max-age=86400";
            return TypedResults.Bytes(png, "image/png");
        });

    private static FrozenDictionary<string, byte[]> Load() =>
        SharedPictures.FlagCodes.ToFrozenDictionary(code => code, code => SharedPictures.Flag(code)!, StringComparer.Ordinal);
}
