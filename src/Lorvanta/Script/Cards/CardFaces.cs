using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// Card faces by name, for the screens that bind no card pictures of their own (the recall on the statistics
/// screen) and for the four-colour deck, which the layouts do not list: the host paints a picture by its name.
/// </summary>
public static class CardFaces
{
    private static readonly Picture[] Standard = Names(CardCodes.PicturePrefix);
    private static readonly Picture[] FourColours = Names(CardCodes.FourColourPrefix);

    /// <summary>The face of a code, 0 the joker; in four colours when <paramref name="fourColours"/> is set.</summary>
    public static Picture Of(int code, bool fourColours)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(code);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(code, CardCodes.HighestCode);
        return code == CardCodes.Joker ? new Picture(CardCodes.PicturePrefix + CardCodes.JokerPicture) : fourColours ? FourColours[code - 1] : Standard[code - 1];
    }

    /// <summary>The four-colour face of a standard card, 1 to 52.</summary>
    public static Picture FourColour(int code) => FourColours[code - 1];

    private static Picture[] Names(string prefix) =>
        [.. Enumerable.Range(1, CardCodes.HighestCode).Select(code => new Picture(prefix + code.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
}
