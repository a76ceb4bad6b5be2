using Lorvanta.Engine;

namespace Lorvanta.Desktop.Fonts;

/// <summary>
/// The game's font: a system sans-serif with fallbacks behind it, or raylib's own when none can be loaded. It
/// is made in two halves so that the slow one can run on a worker while the window opens: <see cref="Rasterize"/>
/// finds the files and draws the first glyphs into an atlas, all on the processor; <see cref="Load"/> hands the
/// atlas to the GPU and must run on the window's thread.
/// </summary>
internal static class GameFont
{
    // Every text of the game's own is ASCII but the middle dot and the coach's star; names add their letters as they come.
    private static readonly int[] FirstCodepoints = [.. Enumerable.Range(32, 95), 0xB7, 0x2605];

    /// <summary>The atlas of the system font, packed but not yet on the GPU, or null (and a log line) when there is no font to use.</summary>
    public static GlyphAtlas? Rasterize(IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var file = FontFinder.Find();
        if (file is null)
        {
            log.Log("No system font found: using raylib's built-in font");
            return null;
        }

        var chain = new FontChain(file, FontFinder.Fallbacks(), log);
        if (chain.MainFontWorks(GlyphAtlas.Size))
        {
            return GlyphAtlas.Prepare(chain, FirstCodepoints);
        }

        log.Log($"Font {file} could not be loaded: using raylib's built-in font");
        return null;
    }

    /// <summary>The font on the GPU, or raylib's own when there is none or the GPU refused it.</summary>
    public static GlyphAtlas Load(GlyphAtlas? prepared, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (prepared is null)
        {
            return GlyphAtlas.BuiltIn();
        }

        if (prepared.Upload())
        {
            return prepared;
        }

        prepared.Dispose();
        log.Log("The font's atlas could not be loaded: using raylib's built-in font");
        return GlyphAtlas.BuiltIn();
    }
}
