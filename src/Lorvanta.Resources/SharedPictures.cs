namespace Lorvanta.Resources;

/// <summary>
/// The pictures embedded here: the flags by lower-case ISO 3166-1 code, and the card figures by name ("king-heart",
/// "joker"). Names are looked up as given; checking that a name is a country code is the caller's.
/// </summary>
public static class SharedPictures
{
    private const string FlagPrefix = "Lorvanta.Resources.Flags.";
    private const string CardPrefix = "Lorvanta.Resources.Cards.";
    private const string Png = ".png";

    /// <summary>The lower-case codes of every flag embedded.</summary>
    public static IEnumerable<string> FlagCodes =>
        typeof(SharedPictures).Assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(FlagPrefix, StringComparison.Ordinal) && name.EndsWith(Png, StringComparison.Ordinal))
            .Select(name => name[FlagPrefix.Length..^Png.Length]);

    /// <summary>The PNG of the flag of that lower-case code, or null when there is none.</summary>
    public static byte[]? Flag(string lowerCaseCode) => Read(FlagPrefix + lowerCaseCode + Png);

    /// <summary>The PNG of the card figure of that name, or null when there is none.</summary>
    public static byte[]? CardFigure(string name) => Read(CardPrefix + name + Png);

    private static byte[]? Read(string resource)
    {
        using var stream = typeof(SharedPictures).Assembly.GetManifestResourceStream(resource);
        if (stream is null)
        {
            return null;
        }

        var png = new byte[stream.Length];
        stream.ReadExactly(png);
        return png;
    }
}
