using System.Text.Json;
using System.Text.Json.Serialization;
using Lorvanta.Contracts;

namespace Lorvanta.Server.Http;

internal static class ApiJson
{
    /// <summary>camelCase in and out; numbers only as JSON numbers, so <c>"12"</c> is refused rather than read as 12.</summary>
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        NumberHandling = JsonNumberHandling.Strict,
        AllowTrailingCommas = false,

        // {"value":1,"value":2000000} must not mean whichever the reader happens to keep.
        AllowDuplicateProperties = false,

        // The contracts' serializers, generated at build time.
        TypeInfoResolver = LeaderboardJson.Default,
    };
}
