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

    private readonly Dictionary<string, RenderTexture2D?> textures = new(StringComparer.Ordinal);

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

        var target = Raylib.LoadRenderTexture(CardWidth, CardHeight);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        CardPainter.Paint(card, CardWidth, CardHeight, font);
        Raylib.EndTextureMode();
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        textures[picture.Name] = target;
    }

    public void Draw(Picture picture, Rectangle place, Color tint)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (textures.TryGetValue(picture.Name, out var target) && target is { } painted)
        {
            // Render textures are stored upside down; a negative source height flips them back.
            var source = new Rectangle(0, 0, painted.Texture.Width, -painted.Texture.Height);
            Raylib.DrawTexturePro(painted.Texture, source, place, System.Numerics.Vector2.Zero, 0, tint);
        }
    }

    public void Dispose()
    {
        foreach (var target in textures.Values)
        {
            if (target is { } painted)
            {
                Raylib.UnloadRenderTexture(painted);
            }
        }

        textures.Clear();
    }
}
