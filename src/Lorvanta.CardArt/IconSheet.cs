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

    /// <summary>The sizes a Windows icon file holds, for the executable in Explorer and the taskbar.</summary>
    public static IReadOnlyList<int> WindowsSizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// A Windows icon file of PNG images (which Windows reads at every size since Vista): a header, a directory
    /// entry a size, then the PNGs.
    /// </summary>
    public static byte[] WindowsIcon(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        using var file = new MemoryStream();
        using var writer = new BinaryWriter(file);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)images.Count);
        var offset = 6 + (16 * images.Count);
        foreach (var (size, png) in images)
        {
            // A width or height of 256 is written as 0.
            writer.Write((byte)(size % 256));
            writer.Write((byte)(size % 256));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            writer.Write(png);
        }

        writer.Flush();
        return file.ToArray();
    }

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
