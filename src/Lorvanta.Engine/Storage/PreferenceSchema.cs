namespace Lorvanta.Engine.Storage;

/// <summary>Which known keys hold texts and which hold integers; a stored value of the wrong type cannot be trusted.</summary>
public sealed class PreferenceSchema(IEnumerable<string> integerKeys, IEnumerable<string> textKeys)
{
    private readonly HashSet<string> integers = new(integerKeys, StringComparer.Ordinal);
    private readonly HashSet<string> texts = new(textKeys, StringComparer.Ordinal);

    public PreferenceKind KindOf(string key) =>
        integers.Contains(key) ? PreferenceKind.Integer : texts.Contains(key) ? PreferenceKind.Text : PreferenceKind.Unknown;
}
