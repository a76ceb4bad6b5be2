using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Fonts;

/// <summary>One font file of the chain, read the first time a glyph is asked of it.</summary>
internal sealed unsafe class FontFace(string file)
{
    // A letter nearly every face has, whose foot marks the baseline.
    private const int BaselineLetter = 'H';

    private byte[]? data;
    private bool unreadable;
    private int? baseline;
    private int? capitalHeight;

    public string File { get; } = file;

    /// <summary>The glyphs of those codepoints this face draws, at the given pixel size; the rest are left out.</summary>
    public Dictionary<int, GlyphInfo> Rasterize(IReadOnlyCollection<int> codepoints, int size, IDebugLog log)
    {
        var found = new Dictionary<int, GlyphInfo>();
        if (codepoints.Count == 0 || Data(log) is not { } bytes)
        {
            return found;
        }

        int[] wanted = [.. codepoints];
        GlyphInfo* glyphs;
        fixed (byte* font = bytes)
        fixed (int* asked = wanted)
        {
            glyphs = Raylib.LoadFontData(font, bytes.Length, size, asked, wanted.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return found;
        }

        for (var i = 0; i < wanted.Length; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Value == wanted[i] && (glyph.Image.Data is not null || glyph.AdvanceX > 0))
            {
                found[wanted[i]] = glyph;
            }
            else if (glyph.Image.Data is not null)
            {
                Raylib.UnloadImage(glyph.Image);
            }
        }

        Raylib.MemFree(glyphs);
        return found;
    }

    /// <summary>Where this face's baseline falls below the top of a line, in pixels at that size; null when it has no 'H'.</summary>
    public int? Baseline(int size, IDebugLog log)
    {
        Measure(size, log);
        return baseline;
    }

    /// <summary>The height of this face's capitals in pixels at that size; null when it has no 'H'.</summary>
    public int? CapitalHeight(int size, IDebugLog log)
    {
        Measure(size, log);
        return capitalHeight;
    }

    // Measured once, at the first size asked: the chain asks every face at the atlas's one size.
    private void Measure(int size, IDebugLog log)
    {
        if (baseline is null && !unreadable && Rasterize([BaselineLetter], size, log).TryGetValue(BaselineLetter, out var letter))
        {
            baseline = letter.OffsetY + letter.Image.Height;
            capitalHeight = letter.Image.Height;
            Raylib.UnloadImage(letter.Image);
        }
    }

    private byte[]? Data(IDebugLog log)
    {
        if (data is not null || unreadable)
        {
            return data;
        }

        try
        {
            var bytes = System.IO.File.ReadAllBytes(File);
            data = FontCollection.IsCollection(bytes) ? FontCollection.FirstFace(bytes) : bytes;
            unreadable = data is null;
            log.Log(unreadable ? $"Font {File} is a damaged collection: not used" : $"Font {File} read");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            log.Log($"Font {File} could not be read ({ex.Message}): not used");
        }

        return data;
    }
}
