using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lorvanta.Contracts;

/// <summary>
/// The contracts' serializers, made at build time. Each side brings its own options (the server reads strictly, the
/// game refuses missing and null fields) with this as their type resolver; the names are camelCase on both.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(StatisticsRequest))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(EntriesResponse))]
[JsonSerializable(typeof(EmptyResponse))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HeldResponse))]
[JsonSerializable(typeof(PlayerResponse))]
[JsonSerializable(typeof(JsonElement))]
public sealed partial class LeaderboardJson : JsonSerializerContext;
