/*
 * Holds the fixed, fully opaque colours of the card art and picks among them by suit or card back.
 * CardPainter takes a face's colour from Ink and a back's from Back, while ToColor carries an
 * engine colour over to raylib channel by channel, alpha included.
 */
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

internal static class Palette
{
    public static readonly Color CardRed = new(210, 31, 42, 255);
    public static readonly Color CardBlack = new(26, 26, 32, 255);
    public static readonly Color CardWhite = new(252, 252, 248, 255);
    public static readonly Color CardEdge = new(150, 150, 160, 255);
    public static readonly Color Gold = new(255, 210, 63, 255);
    public static readonly Color FourColourBlue = new(22, 84, 200, 255);
    public static readonly Color FourColourGreen = new(20, 128, 56, 255);

    /// <summary>The ink of a suit: red hearts and diamonds, near-black clubs and spades; in four colours blue diamonds and green clubs.</summary>
    public static Color Ink(Suit suit, bool fourColours) => suit switch
    {
        Suit.Hearts => CardRed,
        Suit.Diamonds => fourColours ? FourColourBlue : CardRed,
        Suit.Clubs => fourColours ? FourColourGreen : CardBlack,
        _ => CardBlack,
    };

    public static Color ToColor(this Rgba rgba) => new(rgba.R, rgba.G, rgba.B, rgba.A);

    /// <summary>
    /// Red is the fallback arm, so a CardBack member added without its own case would come out red.
    /// </summary>
    public static Color Back(CardBack back) => back switch
    {
        CardBack.Blue => new Color(24, 72, 176, 255),
        CardBack.Black => new Color(34, 34, 40, 255),
        _ => new Color(176, 22, 38, 255),
    };
}
