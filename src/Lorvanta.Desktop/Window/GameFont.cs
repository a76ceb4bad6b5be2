using Lorvanta.Platform.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>The one font of the game: a system sans-serif, or raylib's own when none can be loaded.</summary>
internal static class GameFont
{
    private const int AtlasSize = 96;

    public static Font Load(IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var file = FontFinder.Find();
        if (file is null)
        {
            log.Log("No system font found: using raylib's built-in font");
            return Raylib.GetFontDefault();
        }

        int[] codepoints = [.. Enumerable.Range(32, 95), 0xB7, 0x2605];
        var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            log.Log($"Font {file} could not be loaded: using raylib's built-in font");
            return Raylib.GetFontDefault();
        }

        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    public static void Unload(Font font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(font);
        }
    }
}
