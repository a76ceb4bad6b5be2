namespace Lorvanta.Engine.Storage;

/// <summary>
/// What one known key may hold: its type and, where the game says so, the values its rules can produce.
/// A stored value outside them was not written by the game and is not believed.
/// </summary>
public sealed class PreferenceRule
{
    private readonly Func<int, bool>? allowsInteger;
    private readonly IReadOnlySet<string>? allowsText;
    private readonly Func<string, bool>? allowsTextWhere;

    private PreferenceRule(string key, PreferenceKind kind, Func<int, bool>? allowsInteger, IReadOnlySet<string>? allowsText, string? range)
    {
        Key = key;
        Kind = kind;
        this.allowsInteger = allowsInteger;
        this.allowsText = allowsText;
        Range = range;
    }

    public string Key { get; }

    public PreferenceKind Kind { get; }

    /// <summary>The values allowed, in words for the log; null when any value of the type is.</summary>
    public string? Range { get; }

    private Func<string, bool>? AllowsTextWhere { get => allowsTextWhere; init => allowsTextWhere = value; }

    public static PreferenceRule AnyInteger(string key) => new(key, PreferenceKind.Integer, null, null, null);

    public static PreferenceRule AnyText(string key) => new(key, PreferenceKind.Text, null, null, null);

    public static PreferenceRule Integer(string key, int lowest, int highest) =>
        new(key, PreferenceKind.Integer, value => value >= lowest && value <= highest, null, highest == int.MaxValue ? $"{lowest} or more" : $"{lowest} to {highest}");

    public static PreferenceRule Integer(string key, Func<int, bool> allowed, string range) => new(key, PreferenceKind.Integer, allowed, null, range);

    /// <summary>A text key whose values the game checks itself, such as a record it reads back whole or not at all.</summary>
    public static PreferenceRule Text(string key, Func<string, bool> allowed, string range) =>
        new(key, PreferenceKind.Text, null, null, range) { AllowsTextWhere = allowed };

    public static PreferenceRule Text(string key, IEnumerable<string> allowed)
    {
        var texts = allowed.ToHashSet(StringComparer.Ordinal);
        return new(key, PreferenceKind.Text, null, texts, "one of " + string.Join(", ", texts.Order(StringComparer.Ordinal).Select(text => $"\"{text}\"")));
    }

    /// <summary>True when a value of the key's type lies among the values allowed.</summary>
    public bool Allows(PreferenceValue value) =>
        (value.Integer is not { } number || allowsInteger is null || allowsInteger(number))
        && (value.Text is not { } text || ((allowsText is null || allowsText.Contains(text)) && (allowsTextWhere is null || allowsTextWhere(text))));
}
