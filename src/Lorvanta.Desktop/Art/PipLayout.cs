using System.Numerics;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// Where the suit symbols of a number card sit, in the standard arrangement: as fractions of the card's width
/// and height, two or three columns, the symbols of the lower half turned upside down.
/// </summary>
internal static class PipLayout
{
    private const float Left = 0.355f;
    private const float Centre = 0.5f;
    private const float Right = 0.645f;
    private const float Top = 0.19f;
    private const float Bottom = 0.81f;
    private const float Middle = 0.5f;

    // Four rows for the nine and the ten, evenly spaced from top to bottom.
    private const float Upper = Top + ((Bottom - Top) / 3);
    private const float Lower = Bottom - ((Bottom - Top) / 3);

    /// <summary>The centres of the symbols of a number card of 2 to 10 symbols.</summary>
    public static IReadOnlyList<Vector2> Of(int count) => count switch
    {
        2 => [new(Centre, Top), new(Centre, Bottom)],
        3 => [new(Centre, Top), new(Centre, Middle), new(Centre, Bottom)],
        4 => Corners,
        5 => [.. Corners, new(Centre, Middle)],
        6 => Sides,
        7 => [.. Sides, new(Centre, (Top + Middle) / 2)],
        8 => [.. Sides, new(Centre, (Top + Middle) / 2), new(Centre, (Middle + Bottom) / 2)],
        9 => [.. FourRows, new(Centre, Middle)],
        10 => [.. FourRows, new(Centre, (Top + Upper) / 2), new(Centre, (Lower + Bottom) / 2)],
        _ => throw new ArgumentOutOfRangeException(nameof(count), count, "number cards carry 2 to 10 symbols"),
    };

    /// <summary>How large a symbol is, as a fraction of the card's width: smaller as the card fills up.</summary>
    public static float SizeOf(int count) => count <= 8 ? 0.08f : 0.07f;

    /// <summary>Symbols below the middle are turned, so the card reads the same both ways up.</summary>
    public static bool IsTurned(Vector2 place) => place.Y > Middle + 0.01f;

    private static Vector2[] Corners => [new(Left, Top), new(Right, Top), new(Left, Bottom), new(Right, Bottom)];

    private static Vector2[] Sides => [.. Corners, new(Left, Middle), new(Right, Middle)];

    private static Vector2[] FourRows =>
    [
        .. Corners, new(Left, Upper), new(Right, Upper), new(Left, Lower), new(Right, Lower),
    ];
}
