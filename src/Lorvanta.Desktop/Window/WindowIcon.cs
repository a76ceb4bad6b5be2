using System.Reflection;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// The window's icon: the picture the packages install as the game's icon (resources/art/icon), embedded at the
/// sizes a window manager asks for, so that the title bar and the task switcher each get a sharp one rather than
/// one picture scaled. Decoded on a worker while the window opens.
/// </summary>
internal static class WindowIcon
{
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128];

    private const string ResourcePrefix = "Lorvanta.Desktop.Icon.lorvanta-";

    /// <summary>Starts decoding the icon's sizes.</summary>
    public static Task<Image[]> Decode() => StartWorkers.Run(() => Sizes.Select(Load).ToArray());

    /// <summary>Hands the decoded sizes to the open window (which keeps a copy) and lets them go.</summary>
    public static unsafe void Set(Task<Image[]> decoding)
    {
        var images = StartWorkers.Join(decoding);
        try
        {
            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static Image Load(int size)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"{ResourcePrefix}{size}.png")
            ?? throw new InvalidOperationException($"the build embeds no {size}-pixel icon");
        var png = new byte[stream.Length];
        stream.ReadExactly(png);
        var image = Raylib.LoadImageFromMemory(".png", png);
        // The window takes 32-bit RGBA only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}
