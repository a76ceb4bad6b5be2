namespace Lorvanta.Platform.Storage;

/// <summary>A stored value: an integer or a text.</summary>
public readonly record struct PreferenceValue
{
    private PreferenceValue(int? integer, string? text)
    {
        Integer = integer;
        Text = text;
    }

    public int? Integer { get; }
    public string? Text { get; }

    public static PreferenceValue Of(int value) => new(value, null);

    public static PreferenceValue Of(string value) => new(null, value ?? string.Empty);

    public override string ToString() => Integer?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Text ?? string.Empty;
}
