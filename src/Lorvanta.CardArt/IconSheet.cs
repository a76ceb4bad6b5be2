using SkiaSharp;
using Svg.Skia;

namespace Lorvanta.CardArt;

/// <summary>
/// The game's icon, drawn as one SVG, rendered at each size the desktops ask for: a renderer's own small sizes
/// stay sharper than a large PNG scaled down by the window manager.
/// </summary>
internal static class IconSheet
{
    public static IReadOnlyList<int> Sizes { get; } = [16, 22, 24, 32, 48, 64, 128, 256];

    public static string FileName(int size) => $"lorvanta-{size}.png";

    /// <summary>The icon as a square PNG of <paramref name="size"/> pixels on a transparent ground.</summary>
    public static byte[] Render(string svgPath, int size)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(svgPath) ?? throw new InvalidDataException($"{svgPath} did not render");
        var scale = size / Math.Max(picture.CullRect.Width, picture.CullRect.Height);
        using var bitmap = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.DrawPicture(picture);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
