/*
 * Paints the 56 card pictures in a hidden window on a virtual display and checks that no two look
 * alike at either size. All pictures are painted first, into one list of pixel arrays per size in
 * the order of the names, so the same index finds the same card at both sizes. The comparison then
 * works on plain bytes after the window is closed.
 */
using Lorvanta.Desktop.Art;
using Lorvanta.Desktop.Tests.Window;
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Art;

/// <summary>Every card picture, painted as the game paints it, against every other at the sizes the screens show them.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class CardFacesTests
{
    // The table's cards and the double-up history's, in canvas pixels.
    public static TheoryData<string, int, int> Sizes => new() { { "table", 170, 240 }, { "history", 56, 80 } };

    // How many pixels of two pictures must differ clearly (by more than a faint shade) for them to count as different.
    private const int ClearDifference = 48;

    [WindowFact]
    public void EachOfTheFiftyThreeFacesAndTheThreeBacksDiffersFromEveryOtherAtBothSizes()
    {
        using var screen = VirtualScreen.Start();
        var names = Enumerable.Range(1, 56).Select(number => $"Image{number}").ToList();
        var pictures = PaintAll(screen.Display, names);

        foreach (var (size, width, height) in Sizes.Select(row => ((string)row[0], (int)row[1], (int)row[2])))
        {
            // One pixel in 400 must differ: 170 * 240 / 400 = 102 at the table size, and 56 * 80 /
            // 400 = 11 in whole numbers at the history size.
            var minimum = width * height / 400;
            for (var i = 0; i < names.Count; i++)
            {
                // Stopping below i takes each pair once and keeps a picture from being compared
                // with itself.
                for (var j = 0; j < i; j++)
                {
                    var differing = Differing(pictures[size][i], pictures[size][j]);
                    Assert.True(differing >= minimum, $"at the {size} size {names[i]} and {names[j]} differ in only {differing} pixels (at least {minimum} wanted)");
                }
            }
        }
    }

    /// <summary>
    /// Both arrays must come from the same size, as only the first one's length bounds the loop.
    /// </summary>
    private static int Differing(byte[] first, byte[] second)
    {
        var count = 0;
        for (var pixel = 0; pixel < first.Length; pixel += 4)
        {
            for (var channel = 0; channel < 3; channel++)
            {
                // The limit itself does not count: 11 against 59 differs by 48 and is passed over,
                // 11 against 60 counts. Alpha is left out.
                if (Math.Abs(first[pixel + channel] - second[pixel + channel]) > ClearDifference)
                {
                    count++;
                    // A pixel counts once, however many of its channels differ.
                    break;
                }
            }
        }

        return count;
    }

    /// <summary>Each picture drawn at each size into its own target and read back as RGBA bytes, by size name.</summary>
    private static Dictionary<string, List<byte[]>> PaintAll(string display, List<string> names)
    {
        // The window library reads the process's own environment, which .NET's copy does not reach.
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetNativeEnvironment("DISPLAY", display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag only takes effect if it is set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "card faces");
        try
        {
            using var font = Lorvanta.Desktop.Fonts.GlyphAtlas.BuiltIn();
            var figures = CardFigures.Decode();
            // Blocks until the joker is decoded, so its picture is not painted before its figure
            // is ready.
            figures.JokerDecoded.GetAwaiter().GetResult();
            using var library = new PictureLibrary(font, figures, new RecordingLog());
            var result = new Dictionary<string, List<byte[]>>();
            foreach (var (size, width, height) in Sizes.Select(row => ((string)row[0], (int)row[1], (int)row[2])))
            {
                var target = Raylib.LoadRenderTexture(width, height);
                result[size] = [];
                foreach (var name in names)
                {
                    var picture = new Picture(name);
                    library.Prepare(picture);
                    Raylib.BeginTextureMode(target);
                    // The same opaque ground lies under every picture, so areas a picture leaves
                    // uncovered match and add no difference.
                    Raylib.ClearBackground(new Color(11, 42, 107, 255));
                    library.Draw(picture, new Rectangle(0, 0, width, height), Color.White);
                    Raylib.EndTextureMode();
                    // Read only after EndTextureMode, which flushes the pending drawing into the
                    // target. Render textures read back upside down, but all alike, so the
                    // comparison is unaffected.
                    result[size].Add(Pixels(target.Texture));
                }

                Raylib.UnloadRenderTexture(target);
            }

            return result;
        }
        finally
        {
            Raylib.CloseWindow();
            SetNativeEnvironment("DISPLAY", previous ?? "", 1);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    private static unsafe byte[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Copies the pixels into managed memory before the finally block frees the image. Four
            // bytes per pixel matches the render target's RGBA format.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
