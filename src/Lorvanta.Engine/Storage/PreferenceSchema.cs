namespace Lorvanta.Engine.Storage;

/// <summary>
/// What the game's known keys may hold: integers or texts, and for many of them the range their rules can
/// produce. A stored value of the wrong type, or outside its range, cannot be trusted.
/// </summary>
public sealed class PreferenceSchema
{
    private readonly Dictionary<string, PreferenceRule> rules = new(StringComparer.Ordinal);

    public PreferenceSchema(IEnumerable<PreferenceRule> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        foreach (var rule in rules)
        {
            this.rules.Add(rule.Key, rule);
        }
    }

    /// <summary>Keys known only by their type: any integer, any text.</summary>
    public PreferenceSchema(IEnumerable<string> integerKeys, IEnumerable<string> textKeys)
        : this(integerKeys.Select(PreferenceRule.AnyInteger).Concat(textKeys.Select(PreferenceRule.AnyText)))
    {
    }

    public PreferenceKind KindOf(string key) => rules.TryGetValue(key, out var rule) ? rule.Kind : PreferenceKind.Unknown;

    /// <summary>The range a value of the right type falls outside, or null when the key takes it.</summary>
    public string? Refuses(string key, PreferenceValue value) =>
        rules.TryGetValue(key, out var rule) && !rule.Allows(value) ? rule.Range : null;
}
