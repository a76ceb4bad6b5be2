using Raylib_cs;

namespace Lorvanta.Desktop.Fonts;

/// <summary>The glyph of a letter no font on the system draws: a hollow box the height of a capital, on the baseline.</summary>
internal static unsafe class MissingGlyph
{
    public static GlyphInfo Box(int codepoint, int size, int baseline)
    {
        var width = Math.Max(4, size / 2);
        var height = Math.Max(6, (int)(size * 0.72f));
        var stroke = Math.Max(1, size / 12);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = x < stroke || y < stroke || x >= width - stroke || y >= height - stroke;
                pixels[(y * width) + x] = edge ? (byte)255 : (byte)0;
            }
        }

        var margin = Math.Max(1, size / 16);
        return new GlyphInfo
        {
            Value = codepoint,
            OffsetX = margin,
            OffsetY = baseline - height,
            AdvanceX = width + (2 * margin),
            Image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }
}
