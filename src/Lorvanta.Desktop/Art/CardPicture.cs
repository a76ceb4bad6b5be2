using Lorvanta.Script;

namespace Lorvanta.Desktop.Art;

public enum CardBack
{
    Blue,
    Black,
    Red,
}

/// <summary>
/// The card picture a resource name stands for: Image1..Image52 faces, Image54 the joker, Image53/55/56 the backs;
/// FourColourImage1..52 the faces of the four-colour deck.
/// </summary>
public abstract record CardPicture
{
    public static CardPicture? FromName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith(CardCodes.FourColourPrefix, StringComparison.Ordinal))
        {
            return Number(name, CardCodes.FourColourPrefix) is >= 1 and <= CardCodes.HighestCode and var code ? new Face(CardFace.OfCode(code), FourColours: true) : null;
        }

        return Number(name, CardCodes.PicturePrefix) switch
        {
            >= 1 and <= CardCodes.HighestCode and var number => new Face(CardFace.OfCode(number)),
            CardCodes.BlueBackPicture => new Back(CardBack.Blue),
            CardCodes.JokerPicture => new Joker(),
            CardCodes.BlackBackPicture => new Back(CardBack.Black),
            CardCodes.RedBackPicture => new Back(CardBack.Red),
            _ => null,
        };
    }

    private static int? Number(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number) ? number : null;

    /// <summary>A standard card; in the four-colour deck diamonds are blue and clubs green.</summary>
    public sealed record Face(CardFace Card, bool FourColours = false) : CardPicture;

    public sealed record Joker : CardPicture;

    public sealed record Back(CardBack Colour) : CardPicture;
}
