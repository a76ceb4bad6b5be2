using System.Text.Json;

namespace Lorvanta.Analysis;

/// <summary>The exact return of the paytable, in percent of the bet: playing auto-hold's holds, and the best of the 32 holds.</summary>
public sealed record ReturnFigures(double AutoHoldPercent, double BestHoldPercent)
{
    private const string ResourceName = "Lorvanta.Analysis.return.json";

    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    /// <summary>The figures computed once and shipped with the build, so the game never enumerates at run time.</summary>
    public static ReturnFigures Embedded { get; } = LoadEmbedded();

    /// <summary>The figures as the game and the return command show them: "Return with auto-hold: 162.40 %".</summary>
    public string AutoHoldLine => FormattableString.Invariant($"Return with auto-hold: {AutoHoldPercent:F2} %");

    public string BestHoldLine => FormattableString.Invariant($"Return with the best hold: {BestHoldPercent:F2} %");

    public static ReturnFigures Parse(string json) =>
        JsonSerializer.Deserialize<ReturnFigures>(json, Options) ?? throw new JsonException("the return figures are empty");

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    private static ReturnFigures LoadEmbedded()
    {
        using var stream = typeof(ReturnFigures).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the build lacks {ResourceName}");
        return JsonSerializer.Deserialize<ReturnFigures>(stream, Options) ?? throw new JsonException("the return figures are empty");
    }
}
