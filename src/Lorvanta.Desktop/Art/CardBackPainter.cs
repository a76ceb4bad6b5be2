using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// A card back as printed decks have them: a white edge, a field of the back's colour covered in a fine lattice
/// of diamonds, a white rule around it, and a medallion in the middle carrying the four suits.
/// </summary>
internal static class CardBackPainter
{
    private const float Step = 22;

    public static void Paint(Color colour, Rectangle card)
    {
        Raylib.DrawRectangleRounded(card, 0.12f, 12, Palette.CardWhite);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 12, 3, Palette.CardEdge);
        var field = new Rectangle(card.X + 14, card.Y + 14, card.Width - 28, card.Height - 28);
        Raylib.DrawRectangleRounded(field, 0.06f, 10, colour);
        Lattice(field, colour);
        var rule = new Rectangle(field.X + 8, field.Y + 8, field.Width - 16, field.Height - 16);
        Raylib.DrawRectangleRoundedLinesEx(rule, 0.05f, 10, 3, Palette.CardWhite);
        foreach (var corner in Corners(rule))
        {
            Diamond(corner, 9, 13, Palette.CardWhite);
        }

        Medallion(Centre(card), card.Width, colour);
    }

    /// <summary>Diamonds in a lighter and a darker shade of the colour, alternating row by row.</summary>
    private static void Lattice(Rectangle field, Color colour)
    {
        var light = Shade(colour, 55);
        var dark = Shade(colour, -30);
        Raylib.BeginScissorMode((int)field.X + 10, (int)field.Y + 10, (int)field.Width - 20, (int)field.Height - 20);
        var row = 0;
        for (var y = field.Y + 10; y < field.Y + field.Height; y += Step / 2, row++)
        {
            var offset = row % 2 == 0 ? 0 : Step / 2;
            for (var x = field.X + 10 + offset; x < field.X + field.Width; x += Step)
            {
                Diamond(new Vector2(x, y), Step * 0.32f, Step * 0.32f, row % 2 == 0 ? light : dark);
            }
        }

        Raylib.EndScissorMode();
    }

    /// <summary>A white oval ring around a field of the colour, the four suits in white in a cross inside.</summary>
    private static void Medallion(Vector2 centre, float cardWidth, Color colour)
    {
        var radiusX = cardWidth * 0.26f;
        var radiusY = cardWidth * 0.34f;
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, radiusX + 6, radiusY + 6, colour);
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, radiusX, radiusY, Palette.CardWhite);
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, radiusX - 5, radiusY - 5, colour);
        var reach = cardWidth * 0.14f;
        var size = cardWidth * 0.055f;
        Shapes.Suit(Suit.Spades, centre + new Vector2(0, -reach * 1.25f), size, Palette.CardWhite);
        Shapes.Suit(Suit.Hearts, centre + new Vector2(reach, 0), size, Palette.CardWhite);
        Shapes.Suit(Suit.Clubs, centre + new Vector2(0, reach * 1.25f), size, Palette.CardWhite, upsideDown: true);
        Shapes.Suit(Suit.Diamonds, centre + new Vector2(-reach, 0), size, Palette.CardWhite);
        Diamond(centre, size * 0.7f, size, Shade(colour, 80));
    }

    private static void Diamond(Vector2 centre, float halfWidth, float halfHeight, Color colour)
    {
        Shapes.Triangle(centre + new Vector2(0, -halfHeight), centre + new Vector2(-halfWidth, 0), centre + new Vector2(halfWidth, 0), colour);
        Shapes.Triangle(centre + new Vector2(0, halfHeight), centre + new Vector2(-halfWidth, 0), centre + new Vector2(halfWidth, 0), colour);
    }

    private static Vector2[] Corners(Rectangle r) =>
        [new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height)];

    private static Vector2 Centre(Rectangle card) => new(card.X + (card.Width / 2), card.Y + (card.Height / 2));

    private static Color Shade(Color colour, int by) => new(
        (byte)Math.Clamp(colour.R + by, 0, 255), (byte)Math.Clamp(colour.G + by, 0, 255), (byte)Math.Clamp(colour.B + by, 0, 255), (byte)255);
}
