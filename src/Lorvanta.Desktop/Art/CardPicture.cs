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
        if (!name.StartsWith("Image", StringComparison.Ordinal) || !int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
        {
            return null;
        }

        return number switch
        {
            >= 1 and <= 52 => new Face(CardFace.OfCode(number)),
            53 => new Back(CardBack.Blue),
            54 => new Joker(),
            55 => new Back(CardBack.Black),
            56 => new Back(CardBack.Red),
            _ => null,
        };
    }

    public sealed record Face(CardFace Card) : CardPicture;

    public sealed record Joker : CardPicture;

    public sealed record Back(CardBack Colour) : CardPicture;
}
