using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>Paints one card picture into a rectangle at the origin; called while drawing into a texture.</summary>
internal static class CardPainter
{
    private const string JokerLetters = "JOKER";

    /// <summary>Paints the picture; a court card or the joker lays <paramref name="figure"/> over the white card.</summary>
    public static void Paint(CardPicture picture, float width, float height, Font font, Texture2D? figure)
    {
        var card = new Rectangle(2, 2, width - 4, height - 4);
        switch (picture)
        {
            case CardPicture.Face face:
                Blank(card);
                PaintFace(face.Card, Palette.Ink(face.Card.Suit, face.FourColours), card, font, figure);
                break;
            case CardPicture.Joker:
                Blank(card);
                PaintJoker(card, font, figure);
                break;
            case CardPicture.Back back:
                CardBackPainter.Paint(Palette.Back(back.Colour), card);
                break;
        }
    }

    private static void Blank(Rectangle card)
    {
        Raylib.DrawRectangleRounded(card, 0.12f, 12, Palette.CardWhite);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 12, 3, Palette.CardEdge);
    }

    private static void PaintFace(CardFace face, Color ink, Rectangle card, Font font, Texture2D? figure)
    {
        if (face.IsCourt)
        {
            Figure(figure, card);
        }
        else if (face.Rank == "A")
        {
            Shapes.Suit(face.Suit, Centre(card), card.Width * 0.22f, ink);
        }
        else
        {
            var count = int.Parse(face.Rank, System.Globalization.CultureInfo.InvariantCulture);
            var size = card.Width * PipLayout.SizeOf(count);
            foreach (var place in PipLayout.Of(count))
            {
                var centre = new Vector2(card.X + (place.X * card.Width), card.Y + (place.Y * card.Height));
                Shapes.Suit(face.Suit, centre, size, ink, PipLayout.IsTurned(place));
            }
        }

        var corner = card.Height * 0.19f;
        Corner(face, card, font, ink, corner, upsideDown: false);
        Corner(face, card, font, ink, corner, upsideDown: true);
    }

    /// <summary>The figure over the whole card, scaled to it; it was rendered to the card's own size.</summary>
    private static void Figure(Texture2D? figure, Rectangle card)
    {
        if (figure is { } texture)
        {
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            Raylib.DrawTexturePro(texture, source, card, Vector2.Zero, 0, Color.White);
        }
    }

    private static void Corner(CardFace face, Rectangle card, Font font, Color ink, float size, bool upsideDown)
    {
        var rankCentre = new Vector2(card.X + (card.Width * 0.15f), card.Y + (size * 0.55f));
        var suitCentre = rankCentre + new Vector2(0, size * 0.95f);
        if (face.IsCourt)
        {
            // The figure's frame is open at the corners; a white plate keeps its lines off the index.
            Plate(card, new Rectangle(rankCentre.X - (size * 0.42f), rankCentre.Y - (size * 0.5f), size * 0.84f, size * 1.85f), upsideDown);
        }

        if (upsideDown)
        {
            rankCentre = Turned(card, rankCentre);
            suitCentre = Turned(card, suitCentre);
        }

        // A two-letter rank (10) is set narrower so it stays inside the corner.
        Text(font, face.Rank, rankCentre, face.Rank.Length > 1 ? size * 0.78f : size, ink, upsideDown ? 180 : 0);
        Shapes.Suit(face.Suit, suitCentre, size * 0.3f, ink, upsideDown);
    }

    /// <summary>The jester over the card and JOKER spelled down two corners, red, as the deck's jokers have it.</summary>
    private static void PaintJoker(Rectangle card, Font font, Texture2D? figure)
    {
        Figure(figure, card);
        var letter = card.Height * 0.075f;
        for (var i = 0; i < JokerLetters.Length; i++)
        {
            var centre = new Vector2(card.X + (card.Width * 0.1f), card.Y + (letter * (1.1f + (i * 0.95f))));
            var text = JokerLetters[i].ToString();
            Text(font, text, centre, letter, Palette.CardRed);
            Text(font, text, Turned(card, centre), letter, Palette.CardRed, 180);
        }
    }

    private static void Plate(Rectangle card, Rectangle plate, bool upsideDown)
    {
        if (upsideDown)
        {
            var far = Turned(card, new Vector2(plate.X + plate.Width, plate.Y + plate.Height));
            plate = new Rectangle(far.X, far.Y, plate.Width, plate.Height);
        }

        Raylib.DrawRectangleRec(plate, Palette.CardWhite);
    }

    private static Vector2 Centre(Rectangle card) => new(card.X + (card.Width / 2), card.Y + (card.Height / 2));

    /// <summary>A point turned half a turn about the card's centre.</summary>
    private static Vector2 Turned(Rectangle card, Vector2 point) => (2 * Centre(card)) - point;

    private static void Text(Font font, string text, Vector2 centre, float size, Color ink, float rotation = 0)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, 0);
        Raylib.DrawTextPro(font, text, centre, measured / 2, rotation, size, 0, ink);
    }
}
