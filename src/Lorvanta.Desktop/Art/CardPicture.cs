using Lorvanta.Script;

namespace Lorvanta.Desktop.Art;

public enum CardBack
{
    Blue,
    Black,
    Red,
}

/// <summary>The card picture a resource name stands for: Image1..Image52 faces, Image54 the joker, Image53/55/56 the backs.</summary>
public abstract record CardPicture
{
    public static CardPicture? FromName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!name.StartsWith(CardCodes.PicturePrefix, StringComparison.Ordinal) || !int.TryParse(name.AsSpan(CardCodes.PicturePrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            return null;
        }

        return number switch
        {
            >= 1 and <= CardCodes.HighestCode => new Face(CardFace.OfCode(number)),
            CardCodes.BlueBackPicture => new Back(CardBack.Blue),
            CardCodes.JokerPicture => new Joker(),
            CardCodes.BlackBackPicture => new Back(CardBack.Black),
            CardCodes.RedBackPicture => new Back(CardBack.Red),
            _ => null,
        };
    }

    public sealed record Face(CardFace Card) : CardPicture;

    public sealed record Joker : CardPicture;

    public sealed record Back(CardBack Colour) : CardPicture;
}
