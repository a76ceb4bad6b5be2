using Lorvanta.Desktop.Art;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// The one font of the game: a system sans-serif, or raylib's own when none can be loaded. It is made in two
/// halves so that the slow one can run on a worker while the window opens: <see cref="Rasterize"/> finds the
/// file and draws the glyphs into an atlas with its mipmaps, all on the processor; <see cref="Load"/> hands
/// the atlas to the GPU and must run on the window's thread.
/// </summary>
internal static unsafe class GameFont
{
    private const int AtlasSize = 96;

    // The room raylib's own loader leaves around each glyph in the atlas.
    private const int GlyphPadding = 4;

    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 0xB7, 0x2605];

    /// <summary>The glyphs and the atlas of the system font, or null (and a log line) when there is none to use.</summary>
    public static FontPixels? Rasterize(IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var file = FontFinder.Find();
        if (file is null)
        {
            log.Log("No system font found: using raylib's built-in font");
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Font {file} could not be loaded ({ex.Message}): using raylib's built-in font");
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, AtlasSize, codepoints, Codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            log.Log($"Font {file} could not be loaded: using raylib's built-in font");
            return null;
        }

        Rectangle* places;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &places, Codepoints.Length, AtlasSize, GlyphPadding, 0);

        // As raylib's own loader leaves them: each glyph's image is its cut-out of the atlas.
        for (var i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, places[i]);
        }

        var withMipmaps = Mipmaps.Chain(atlas);
        Raylib.UnloadImage(atlas);
        return new FontPixels(file, glyphs, places, withMipmaps);
    }

    /// <summary>The font made of the rasterized pixels (taking them over), or raylib's own without them.</summary>
    public static Font Load(FontPixels? pixels, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (pixels is not { } made)
        {
            return Raylib.GetFontDefault();
        }

        var texture = Raylib.LoadTextureFromImage(made.Atlas);
        Raylib.UnloadImage(made.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = made.Places,
            Glyphs = made.Glyphs,
        };
        if (texture.Id == 0 || !Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            log.Log($"Font {made.File} could not be loaded: using raylib's built-in font");
            return Raylib.GetFontDefault();
        }

        return font;
    }

    public static void Unload(Font font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }

    /// <summary>A rasterized font not yet on the GPU: raylib's own allocations, which <see cref="Load"/> takes over.</summary>
    internal readonly struct FontPixels(string file, GlyphInfo* glyphs, Rectangle* places, Image atlas)
    {
        public string File { get; } = file;
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Places { get; } = places;
        public Image Atlas { get; } = atlas;
    }
}
