/*
 * Tests how FontChain turns codepoints into glyph images from a main font and its fallbacks, and
 * how FontCollection takes one face out of a collection. The tests that rasterize read real system
 * fonts and carry FontFilesFactAttribute; the cut-short collection is built in memory and needs no
 * font. Rasterized images live in Raylib's native memory, so the tests unload them by hand.
 */
using Lorvanta.Desktop.Fonts;
using Lorvanta.Engine.Headless;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Fonts;

public sealed unsafe class FontChainTests
{
    private const string Main = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string Cjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    private const int Size = 96;

    // A private-use codepoint: no font of a system draws it.
    private const int NoFontHasIt = 0xE000;

    [FontFilesFact(Main, Cjk)]
    public void EveryCodepointGetsAGlyphFromTheFirstFaceThatDrawsItAndTheRestABox()
    {
        // The lookup finds nothing, so only the two named fonts can supply a glyph and U+E000 is
        // sure to end as a box.
        var chain = new FontChain(Main, [Cjk], new RecordingLog(), findFor: _ => null);

        var glyphs = chain.Rasterize(['é', 'ß', 'Ω', 'Ж', '中', NoFontHasIt], Size);
        try
        {
            // Sorting by codepoint puts ß (U+00DF) before é (U+00E9), the reverse of the request;
            // a missing or doubled glyph fails here.
            Assert.Equal(['ß', 'é', 'Ω', 'Ж', '中', NoFontHasIt], glyphs.Select(glyph => glyph.Value).Order());
            Assert.All(glyphs, glyph => Assert.True(glyph.Image.Width > 0 && glyph.AdvanceX > 0, $"U+{glyph.Value:X4} has no picture"));
            var box = glyphs.Single(glyph => glyph.Value == NoFontHasIt);
            // The box is hollow: halfway down, its left edge is full (255) and its centre empty
            // (0).
            Assert.Equal([255, 0], new[] { PixelAt(box.Image, 0, box.Image.Height / 2), PixelAt(box.Image, box.Image.Width / 2, box.Image.Height / 2) });

            // The ideograph from the fallback sits on the main font's baseline, as tall as its capitals.
            var letter = chain.Rasterize(['H'], Size).Single();
            var ideograph = glyphs.Single(glyph => glyph.Value == '中');
            // Offset plus height is a glyph's bottom edge; the two bottoms may differ by 96 / 8 =
            // 12 pixels either way.
            Assert.InRange(ideograph.OffsetY + ideograph.Image.Height - (letter.OffsetY + letter.Image.Height), -Size / 8, Size / 8);
            Assert.InRange(ideograph.Image.Height, letter.Image.Height * 0.8, letter.Image.Height * 1.5);
            Raylib.UnloadImage(letter.Image);
        }
        finally
        {
            glyphs.ForEach(glyph => Raylib.UnloadImage(glyph.Image));
        }
    }

    [FontFilesFact(Cjk)]
    public void TheFirstFaceOfACollectionIsAFontRaylibReads()
    {
        var collection = File.ReadAllBytes(Cjk);

        var face = FontCollection.FirstFace(collection);

        Assert.True(FontCollection.IsCollection(collection));
        Assert.NotNull(face);
        Assert.False(FontCollection.IsCollection(face));
        Assert.Null(FontCollection.FirstFace(face));
        var path = Path.Combine(Path.GetTempPath(), $"lorvanta-face-{Guid.NewGuid():N}.otf");
        File.WriteAllBytes(path, face);
        try
        {
            var glyphs = new FontChain(path, [], new RecordingLog(), findFor: _ => null).Rasterize(['中'], Size);
            Assert.True(glyphs.Single().Image.Width > 0);
            Raylib.UnloadImage(glyphs.Single().Image);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(40)]
    public void ACollectionCutShortIsRefusedNotRead(int length)
    {
        var header = new byte[64];
        "ttcf"u8.CopyTo(header);
        // Read as a big-endian collection header, this gives one face at offset 16 with 0x7f00 =
        // 32512 tables, far more than 64 bytes can hold, so even the uncut header must be refused.
        header[11] = 1;
        header[15] = 16;
        header[20] = 0x7f;

        Assert.Null(FontCollection.FirstFace(header.AsSpan(0, length)));
        Assert.Null(FontCollection.FirstFace(header));
    }

    /// <summary>
    /// Assumes one byte per pixel and rows without padding; x and y must lie inside the image, as
    /// the pointer read has no bounds check.
    /// </summary>
    private static int PixelAt(Image image, int x, int y) => ((byte*)image.Data)[(y * image.Width) + x];
}

/// <summary>A test that reads font files of the system: skipped where they are missing, except under CI, which installs them.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FontFilesFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip unset makes the test run, so with CI set to "true" a missing font shows as a
    /// failure rather than a skip.
    /// </summary>
    public FontFilesFactAttribute(params string[] files)
    {
        if (files.FirstOrDefault(file => !File.Exists(file)) is { } missing && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = $"needs {missing} (apt-get install -y fonts-dejavu-core fonts-noto-core fonts-noto-cjk)";
        }
    }
}
