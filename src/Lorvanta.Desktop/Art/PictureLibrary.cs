using Lorvanta.Platform.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// Textures of the game's pictures, painted by our own code the first time each is needed, at twice the
/// table size so they stay sharp when the window is large.
/// </summary>
internal sealed class PictureLibrary(Font font, IDebugLog log) : IDisposable
{
    public const int CardWidth = 340;
    public const int CardHeight = 480;

    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private RenderTexture2D? canvas;

    /// <summary>Paints the picture if it has not been painted yet; must run outside a frame's drawing.</summary>
    public void Prepare(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (textures.ContainsKey(picture.Name))
        {
            return;
        }

        var card = CardPicture.FromName(picture.Name);
        if (card is null)
        {
            log.Log($"No art for picture '{picture.Name}': it is left blank");
            textures[picture.Name] = null;
            return;
        }

        // Every picture is painted on one canvas and copied out with its mipmaps.
        var target = canvas ??= Raylib.LoadRenderTexture(CardWidth, CardHeight);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        CardPainter.Paint(card, CardWidth, CardHeight, font);
        Raylib.EndTextureMode();
        textures[picture.Name] = Mipmaps.Of(target.Texture);
    }

    public void Draw(Picture picture, Rectangle place, Color tint)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (textures.TryGetValue(picture.Name, out var texture) && texture is { } painted)
        {
            // Copied from a render texture, the pictures are stored upside down; a negative source height flips them back.
            var source = new Rectangle(0, 0, painted.Width, -painted.Height);
            Raylib.DrawTexturePro(painted, source, place, System.Numerics.Vector2.Zero, 0, tint);
        }
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } painted)
            {
                Raylib.UnloadTexture(painted);
            }
        }

        textures.Clear();
        if (canvas is { } target)
        {
            Raylib.UnloadRenderTexture(target);
            canvas = null;
        }
    }
}
