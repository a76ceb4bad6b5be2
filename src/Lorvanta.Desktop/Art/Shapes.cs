/*
 * Builds suit symbols and five-pointed stars from circles and triangles of one colour. Suit places
 * its parts through a local function that applies the flip, and passes it on to Stem; Star gets
 * its corners from Point. Their triangles go through Triangle, so corners may be listed in either
 * direction. The parts of a suit overlap, so a translucent colour would show the seams.
 */
using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>Filled shapes built from raylib primitives, for suits and ornaments.</summary>
internal static class Shapes
{
    /// <summary>A filled triangle whatever the winding of its corners.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // raylib fills only triangles whose corners run counter-clockwise on screen. With y
        // pointing down, that gives a negative cross product: (0,0), (0,1), (1,0) yields -1 and
        // keeps its order, while other cases swap b and c.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross < 0)
        {
            Raylib.DrawTriangle(a, b, c, colour);
        }
        else
        {
            Raylib.DrawTriangle(a, c, b, colour);
        }
    }

    /// <summary>A suit symbol about 2 x size tall; turned upside down for the lower half of a card.</summary>
    public static void Suit(Suit suit, Vector2 centre, float size, Color colour, bool upsideDown = false)
    {
        // The symbols are symmetric left to right, so turning one over is mirroring its heights.
        var r = size * 0.5f;
        var down = upsideDown ? -1f : 1f;
        // Mirroring reverses a triangle's winding, which Triangle then corrects.
        Vector2 At(float x, float y) => centre + new Vector2(x, y * down);
        switch (suit)
        {
            case Art.Suit.Diamonds:
                Triangle(At(0, -size), At(-size * 0.72f, 0), At(size * 0.72f, 0), colour);
                Triangle(At(0, size), At(-size * 0.72f, 0), At(size * 0.72f, 0), colour);
                break;
            case Art.Suit.Hearts:
                Raylib.DrawCircleV(At(-r, -r * 0.55f), r * 1.02f, colour);
                Raylib.DrawCircleV(At(r, -r * 0.55f), r * 1.02f, colour);
                Triangle(At(-size * 0.98f, -r * 0.45f), At(size * 0.98f, -r * 0.45f), At(0, size), colour);
                break;
            case Art.Suit.Spades:
                Raylib.DrawCircleV(At(-r, r * 0.35f), r * 1.02f, colour);
                Raylib.DrawCircleV(At(r, r * 0.35f), r * 1.02f, colour);
                Triangle(At(-size * 0.98f, r * 0.25f), At(size * 0.98f, r * 0.25f), At(0, -size), colour);
                Stem(At, size, colour);
                break;
            case Art.Suit.Clubs:
                Raylib.DrawCircleV(At(0, -r * 0.95f), r * 0.92f, colour);
                Raylib.DrawCircleV(At(-r * 0.95f, r * 0.3f), r * 0.92f, colour);
                Raylib.DrawCircleV(At(r * 0.95f, r * 0.3f), r * 0.92f, colour);
                // The lobes' centres lie at least 0.95r away but their radius is 0.92r, so this
                // circle closes the gap in the middle.
                Raylib.DrawCircleV(At(0, 0), r * 0.6f, colour);
                Stem(At, size, colour);
                break;
        }
    }

    public static void Star(Vector2 centre, float outer, float inner, Color colour)
    {
        for (var i = 0; i < 5; i++)
        {
            // Each pass draws a kite 72 degrees on from the last. The first has its tip at -90,
            // straight up, and inner corners 36 degrees to either side, at -126 and -54.
            var tip = Point(centre, outer, (i * 72) - 90);
            var left = Point(centre, inner, (i * 72) - 126);
            var right = Point(centre, inner, (i * 72) - 54);
            Triangle(tip, left, right, colour);
            Triangle(centre, left, right, colour);
        }
    }

    private static void Stem(Func<float, float, Vector2> at, float size, Color colour) =>
        Triangle(at(0, size * 0.2f), at(-size * 0.42f, size), at(size * 0.42f, size), colour);

    private static Vector2 Point(Vector2 centre, float radius, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(radians) * radius, MathF.Sin(radians) * radius);
    }
}
