using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// Mipmaps made on the processor instead of by the driver. A software GL driver (llvmpipe, as under Xvfb or
/// in a virtual machine) spends well over 100 ms readying its mipmap generation for each pixel format, on the
/// first frame's path; halving an image here takes a millisecond or two. Each level is filtered from the one
/// above with the GPU's own rule, a bilinear sample at each new pixel's centre, so an even halving averages
/// 2 by 2 pixels and the textures look as they did with the driver's mipmaps.
/// </summary>
internal static unsafe class Mipmaps
{
    /// <summary>A texture with the whole mipmap chain of the given one, filtered trilinearly; the given one is left as it is.</summary>
    public static Texture2D Of(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            var chain = Chain(image);
            var result = Raylib.LoadTextureFromImage(chain);
            Raylib.UnloadImage(chain);
            Raylib.SetTextureFilter(result, TextureFilter.Trilinear);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The image followed by each halving down to 1 by 1, in one block as raylib uploads it; unload it with UnloadImage.</summary>
    public static Image Chain(Image image)
    {
        var channels = ChannelsOf(image.Format);
        var levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(image.Width, image.Height)));
        var total = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * channels;
        }

        var data = (byte*)Raylib.MemAlloc((uint)total);
        var levelsData = new Span<byte>(data, total);
        var size = image.Width * image.Height * channels;
        new ReadOnlySpan<byte>(image.Data, size).CopyTo(levelsData);
        var (offset, width, height) = (0, image.Width, image.Height);
        for (var level = 1; level < levels; level++)
        {
            var (halfWidth, halfHeight) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            var next = offset + (width * height * channels);
            Halve(levelsData[offset..next], width, height, levelsData[next..], halfWidth, halfHeight, channels);
            (offset, width, height) = (next, halfWidth, halfHeight);
        }

        return new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    /// <summary>One level of pixels (rows of <paramref name="channels"/> bytes each) filtered down to a smaller size.</summary>
    public static void Halve(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height, int channels)
    {
        var xScale = sourceWidth / (float)width;
        var yScale = sourceHeight / (float)height;
        for (var y = 0; y < height; y++)
        {
            var (top, bottom, down) = Taps(((y + 0.5f) * yScale) - 0.5f, sourceHeight);
            for (var x = 0; x < width; x++)
            {
                var (left, right, across) = Taps(((x + 0.5f) * xScale) - 0.5f, sourceWidth);
                var topLeft = ((top * sourceWidth) + left) * channels;
                var topRight = ((top * sourceWidth) + right) * channels;
                var bottomLeft = ((bottom * sourceWidth) + left) * channels;
                var bottomRight = ((bottom * sourceWidth) + right) * channels;
                var pixel = ((y * width) + x) * channels;
                for (var c = 0; c < channels; c++)
                {
                    var upper = source[topLeft + c] + ((source[topRight + c] - source[topLeft + c]) * across);
                    var lower = source[bottomLeft + c] + ((source[bottomRight + c] - source[bottomLeft + c]) * across);
                    target[pixel + c] = (byte)(upper + ((lower - upper) * down) + 0.5f);
                }
            }
        }
    }

    /// <summary>The two source pixels around a sample position, clamped to the edge, and the weight of the second.</summary>
    private static (int First, int Second, float Weight) Taps(float position, int length)
    {
        var first = (int)MathF.Floor(position);
        var weight = position - first;
        return (Math.Clamp(first, 0, length - 1), Math.Clamp(first + 1, 0, length - 1), weight);
    }

    private static int ChannelsOf(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => throw new ArgumentException($"no mipmaps for pixel format {format}", nameof(format)),
    };
}
