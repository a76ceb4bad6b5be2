using System.Text;
using Lorvanta.Desktop.Art;
using Raylib_cs;

namespace Lorvanta.Desktop.Fonts;

/// <summary>
/// The game's font as raylib draws it: one texture holding a glyph for every codepoint the game's texts have
/// used so far. raylib draws only the codepoints loaded into a font, so a text with a new letter (a player's
/// name) first adds its glyphs, drawn by the font chain, and the atlas is packed and uploaded again.
/// Without any system font this is raylib's built-in font, which draws ASCII only.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int Size = 96;

    // The room raylib's own loader leaves around each glyph in the atlas.
    private const int GlyphPadding = 4;

    // The atlas keeps a multiple of this many rows, so its first seven halvings still average 2 by 2 pixels.
    internal const int RowStep = 128;

    private readonly FontChain? chain;
    private readonly List<GlyphInfo> glyphs;
    private readonly HashSet<int> covered;
    private Sheet current;
    private bool onGpu;

    private GlyphAtlas(FontChain? chain, List<GlyphInfo> glyphs, Sheet sheet)
    {
        this.chain = chain;
        this.glyphs = glyphs;
        covered = [.. glyphs.Select(glyph => glyph.Value)];
        current = sheet;
    }

    public Font Font { get; private set; } = Raylib.GetFontDefault();

    /// <summary>How many times the atlas has been packed: once at the start, once more per text that brought new letters.</summary>
    public int Packings { get; private set; } = 1;

    /// <summary>The atlas of the chain's glyphs for those codepoints, packed on the processor; no GPU is needed yet.</summary>
    public static GlyphAtlas Prepare(FontChain chain, IReadOnlyCollection<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var glyphs = chain.Rasterize(codepoints, Size);
        return new GlyphAtlas(chain, glyphs, Pack(glyphs));
    }

    /// <summary>raylib's built-in font, for a system without fonts.</summary>
    public static GlyphAtlas BuiltIn() => new(null, [], default) { onGpu = true };

    /// <summary>Hands the packed atlas to the GPU; must run on the window's thread. False when the GPU refused it.</summary>
    public bool Upload()
    {
        if (chain is null)
        {
            return true;
        }

        var texture = Raylib.LoadTextureFromImage(current.Atlas);
        Raylib.UnloadImage(current.Atlas);
        current = current with { Atlas = default };
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = current.Places,
            Glyphs = current.Glyphs,
        };
        if (texture.Id == 0 || !Raylib.IsFontValid(font))
        {
            return false;
        }

        Font = font;
        onGpu = true;
        return true;
    }

    /// <summary>True when every codepoint of the text has its glyph in the atlas.</summary>
    public bool Covers(string text)
    {
        if (chain is null)
        {
            return true;
        }

        foreach (var rune in text.EnumerateRunes())
        {
            if (!covered.Contains(rune.Value) && !Rune.IsControl(rune))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Makes sure every codepoint of the text has its glyph, packing and uploading the atlas again when some are new.</summary>
    public void Cover(string text)
    {
        // Every text is looked at before each drawing: the common case, nothing new, allocates nothing.
        if (chain is null || !onGpu || string.IsNullOrEmpty(text) || Covers(text))
        {
            return;
        }

        var missing = Missing(text);

        var added = chain.Rasterize(missing, Size);
        glyphs.AddRange(added);
        covered.UnionWith(missing);
        var before = (Font, current);
        current = Pack(glyphs);

        // Text already queued this frame still samples the old texture: draw it before that texture goes.
        Rlgl.DrawRenderBatchActive();
        if (!Upload())
        {
            // The GPU refused the bigger atlas: the old one stays, and these letters are not tried again.
            Release(current);
            (Font, current) = before;
            return;
        }

        Packings++;
        Raylib.UnloadTexture(before.Font.Texture);
        Release(before.current);
    }

    public void Dispose()
    {
        if (chain is null)
        {
            return;
        }

        if (onGpu)
        {
            Raylib.UnloadTexture(Font.Texture);
        }
        else
        {
            Raylib.UnloadImage(current.Atlas);
        }

        Release(current);
        foreach (var glyph in glyphs)
        {
            Raylib.UnloadImage(glyph.Image);
        }

        glyphs.Clear();
    }

    private HashSet<int> Missing(string text)
    {
        var missing = new HashSet<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (!covered.Contains(rune.Value) && !Rune.IsControl(rune))
            {
                missing.Add(rune.Value);
            }
        }

        return missing;
    }

    /// <summary>Packs the glyphs into one atlas with its mipmaps; the glyph images stay the list's own, for the next packing.</summary>
    private static Sheet Pack(List<GlyphInfo> glyphs)
    {
        var packed = (GlyphInfo*)Raylib.MemAlloc((uint)(glyphs.Count * sizeof(GlyphInfo)));
        for (var i = 0; i < glyphs.Count; i++)
        {
            packed[i] = glyphs[i];
        }

        Rectangle* places;
        var atlas = Raylib.GenImageFontAtlas(packed, &places, glyphs.Count, Size, GlyphPadding, 0);
        var kept = KeptHeight(atlas.Height, new ReadOnlySpan<Rectangle>(places, glyphs.Count));
        if (kept < atlas.Height)
        {
            Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, kept));
        }

        var withMipmaps = Mipmaps.Chain(atlas);
        Raylib.UnloadImage(atlas);
        return new Sheet(packed, places, withMipmaps);
    }

    /// <summary>
    /// The rows of the atlas its glyphs use, padding included, rounded up to <see cref="RowStep"/>. raylib makes the
    /// atlas a square of a power of two; the game's first glyphs fill some 600 rows of 1024, and the GPU's copy of
    /// the empty rest, with its mipmaps, held a megabyte.
    /// </summary>
    internal static int KeptHeight(int height, ReadOnlySpan<Rectangle> places)
    {
        var bottom = 0f;
        foreach (var place in places)
        {
            bottom = MathF.Max(bottom, place.Y + place.Height + GlyphPadding);
        }

        var rows = ((int)MathF.Ceiling(bottom) + RowStep - 1) / RowStep * RowStep;
        return Math.Clamp(rows, Math.Min(RowStep, height), height);
    }

    private static void Release(Sheet sheet)
    {
        Raylib.MemFree(sheet.Glyphs);
        Raylib.MemFree(sheet.Places);
    }

    /// <summary>One packing: the glyph table and places raylib reads while drawing, and the atlas until it is on the GPU.</summary>
    private struct Sheet(GlyphInfo* glyphs, Rectangle* places, Image atlas)
    {
        public GlyphInfo* Glyphs = glyphs;
        public Rectangle* Places = places;
        public Image Atlas = atlas;
    }
}
