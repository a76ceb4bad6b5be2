using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>Paints one card picture into a rectangle at the origin; called while drawing into a texture.</summary>
internal static class CardPainter
{
    public static void Paint(CardPicture picture, float width, float height, Font font)
    {
        var card = new Rectangle(2, 2, width - 4, height - 4);
        switch (picture)
        {
            case CardPicture.Face face:
                Blank(card, Palette.CardWhite);
                PaintFace(face.Card, card, font);
                break;
            case CardPicture.Joker:
                Blank(card, Palette.CardWhite);
                PaintJoker(card, font);
                break;
            case CardPicture.Back back:
                PaintBack(Palette.Back(back.Colour), card);
                break;
        }
    }

    private static void Blank(Rectangle card, Color fill)
    {
        Raylib.DrawRectangleRounded(card, 0.12f, 12, fill);
        Raylib.DrawRectangleRoundedLinesEx(card, 0.12f, 12, 3, Palette.CardEdge);
    }

    private static void PaintFace(CardFace face, Rectangle card, Font font)
    {
        var ink = face.IsRed ? Palette.CardRed : Palette.CardBlack;
        var corner = card.Height * 0.19f;
        Corner(face, card, font, ink, corner, upsideDown: false);
        Corner(face, card, font, ink, corner, upsideDown: true);
        var centre = new Vector2(card.X + (card.Width / 2), card.Y + (card.Height / 2));
        if (face.IsCourt)
        {
            var frame = new Rectangle(card.X + (card.Width * 0.28f), card.Y + (card.Height * 0.17f), card.Width * 0.44f, card.Height * 0.66f);
            Raylib.DrawRectangleRoundedLinesEx(frame, 0.1f, 8, 4, ink);
            Text(font, face.Rank, centre + new Vector2(0, -card.Height * 0.07f), card.Height * 0.3f, ink);
            Shapes.Suit(face.Suit, centre + new Vector2(0, card.Height * 0.17f), card.Width * 0.1f, ink);
        }
        else
        {
            Shapes.Suit(face.Suit, centre, card.Width * 0.24f, ink);
        }
    }

    private static void Corner(CardFace face, Rectangle card, Font font, Color ink, float size, bool upsideDown)
    {
        var rankCentre = new Vector2(card.X + (card.Width * 0.15f), card.Y + (size * 0.55f));
        var suitCentre = rankCentre + new Vector2(0, size * 0.95f);
        if (upsideDown)
        {
            var middle = new Vector2(card.X + (card.Width / 2), card.Y + (card.Height / 2));
            rankCentre = (2 * middle) - rankCentre;
            suitCentre = (2 * middle) - suitCentre;
        }

        // A two-letter rank (10) is set narrower so it stays inside the corner.
        Text(font, face.Rank, rankCentre, face.Rank.Length > 1 ? size * 0.78f : size, ink, upsideDown ? 180 : 0);
        Shapes.Suit(face.Suit, suitCentre, size * 0.3f, ink);
    }

    private static void PaintJoker(Rectangle card, Font font)
    {
        var inner = new Rectangle(card.X + 14, card.Y + 14, card.Width - 28, card.Height - 28);
        Raylib.DrawRectangleRounded(inner, 0.1f, 10, Palette.JokerViolet);
        Raylib.DrawRectangleRoundedLinesEx(inner, 0.1f, 10, 5, Palette.Gold);
        var centre = new Vector2(card.X + (card.Width / 2), card.Y + (card.Height / 2));
        Shapes.Star(centre + new Vector2(0, -card.Height * 0.1f), card.Width * 0.3f, card.Width * 0.12f, Palette.Gold);
        Text(font, "JOKER", centre + new Vector2(0, card.Height * 0.22f), card.Height * 0.13f, Palette.Gold);
        Shapes.Star(new Vector2(inner.X + 28, inner.Y + 30), 20, 8, Palette.Gold);
        Shapes.Star(new Vector2(inner.X + inner.Width - 28, inner.Y + inner.Height - 30), 20, 8, Palette.Gold);
    }

    private static void PaintBack(Color colour, Rectangle card)
    {
        Raylib.DrawRectangleRounded(card, 0.12f, 12, Palette.CardWhite);
        var field = new Rectangle(card.X + 12, card.Y + 12, card.Width - 24, card.Height - 24);
        Raylib.DrawRectangleRounded(field, 0.08f, 10, colour);
        var light = new Color((byte)Math.Min(255, colour.R + 60), (byte)Math.Min(255, colour.G + 60), (byte)Math.Min(255, colour.B + 60), (byte)255);
        const float step = 34;
        Raylib.BeginScissorMode((int)field.X + 6, (int)field.Y + 6, (int)field.Width - 12, (int)field.Height - 12);
        for (var d = -field.Height; d < field.Width + field.Height; d += step)
        {
            Raylib.DrawLineEx(new Vector2(field.X + d, field.Y), new Vector2(field.X + d + field.Height, field.Y + field.Height), 3, light);
            Raylib.DrawLineEx(new Vector2(field.X + d, field.Y + field.Height), new Vector2(field.X + d + field.Height, field.Y), 3, light);
        }

        Raylib.EndScissorMode();
        var centre = new Vector2(card.X + (card.Width / 2), card.Y + (card.Height / 2));
        Raylib.DrawCircleV(centre, card.Width * 0.2f, Palette.CardWhite);
        Raylib.DrawCircleV(centre, card.Width * 0.17f, colour);
        Shapes.Star(centre, card.Width * 0.13f, card.Width * 0.055f, Palette.Gold);
    }

    private static void Text(Font font, string text, Vector2 centre, float size, Color ink, float rotation = 0)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, 0);
        Raylib.DrawTextPro(font, text, centre, measured / 2, rotation, size, 0, ink);
    }
}
