using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lorvanta.Engine;

/// <summary>
/// The layout reader, made at build time: reading the layouts by reflection cost the start about 70 ms of
/// building serializer metadata before the first frame.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(LayoutDocument))]
internal sealed partial class LayoutJsonContext : JsonSerializerContext;
