using Lorvanta.Desktop.Fonts;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// Textures of the game's pictures, made the first time each is needed: cards painted by our own code at twice
/// the table size so they stay sharp when the window is large (court cards and the joker over their figures),
/// flags from their embedded PNGs drawn with point filtering so their pixels stay crisp, and a neutral badge
/// for a country with no flag.
/// </summary>
internal sealed class PictureLibrary(GlyphAtlas font, CardFigures figures, IDebugLog log) : IDisposable
{
    public const int CardWidth = 340;
    public const int CardHeight = 480;
    private const int BadgeWidth = 48;
    private const int BadgeHeight = 33;

    private readonly Dictionary<string, Painted?> textures = new(StringComparer.Ordinal);
    private readonly List<Painted> owned = [];
    private Painted? neutralBadge;
    private RenderTexture2D? canvas;

    /// <summary>Paints the picture if it has not been painted yet; must run outside a frame's drawing.</summary>
    public void Prepare(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (textures.ContainsKey(picture.Name))
        {
            return;
        }

        if (FlagArt.IsFlagName(picture.Name))
        {
            textures[picture.Name] = FlagArt.PngOf(picture.Name) is { } png ? Own(LoadFlag(png)) : NeutralBadge();
            return;
        }

        var card = CardPicture.FromName(picture.Name);
        if (card is null)
        {
            log.Log($"No art for picture '{picture.Name}': it is left blank");
            textures[picture.Name] = null;
            return;
        }

        // The jester still decoding is waited for by no frame: the card is painted at a later one.
        if (!FigureOf(card, out var figure))
        {
            return;
        }

        // Every picture is painted on one canvas, kept for the session, and copied out with its mipmaps. Made and
        // freed for each frame that paints, the software driver gave none of it back: the game grew a megabyte a time.
        var target = canvas ??= Raylib.LoadRenderTexture(CardWidth, CardHeight);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        CardPainter.Paint(card, CardWidth, CardHeight, font.Font, figure);
        Raylib.EndTextureMode();
        if (figure is { } drawn)
        {
            Raylib.UnloadTexture(drawn);
        }

        textures[picture.Name] = Own(new Painted(Mipmaps.Of(target.Texture), Flipped: true, null));
    }

    public void Draw(Picture picture, Rectangle place, Color tint)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (textures.TryGetValue(picture.Name, out var painted) && painted is { } ready)
        {
            // Render textures are stored upside down; a negative source height flips them back.
            var height = ready.Flipped ? -ready.Texture.Height : ready.Texture.Height;
            var source = new Rectangle(0, 0, ready.Texture.Width, height);
            Raylib.DrawTexturePro(ready.Texture, source, place, System.Numerics.Vector2.Zero, 0, tint);
        }
    }

    public void Dispose()
    {
        foreach (var painted in owned)
        {
            if (painted.Target is { } target)
            {
                Raylib.UnloadRenderTexture(target);
            }
            else
            {
                Raylib.UnloadTexture(painted.Texture);
            }
        }

        owned.Clear();
        textures.Clear();
        figures.Dispose();

        if (canvas is { } shared)
        {
            Raylib.UnloadRenderTexture(shared);
            canvas = null;
        }
    }

    /// <summary>
    /// The figure a court card or the joker is painted over, on the GPU for one painting (null for other cards,
    /// or when the figure is missing); false while it is still being decoded.
    /// </summary>
    private bool FigureOf(CardPicture card, out Texture2D? figure)
    {
        figure = null;
        var name = card switch
        {
            CardPicture.Joker => CardFigures.JokerName,
            CardPicture.Face { Card.IsCourt: true } face => CardFigures.NameOf(face.Card),
            _ => null,
        };
        if (name is null)
        {
            return true;
        }

        if (figures.Take(name, out var pending) is not { } image)
        {
            if (!pending)
            {
                log.Log($"No figure '{name}' among the card art: the card is painted without it");
            }

            return !pending;
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        figure = texture;
        return true;
    }

    private static Painted LoadFlag(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return new Painted(texture, Flipped: false, null);
    }

    /// <summary>A plain slate badge with a pale frame: it says "no flag" without looking like any country's.</summary>
    private Painted NeutralBadge()
    {
        if (neutralBadge is { } made)
        {
            return made;
        }

        var target = Raylib.LoadRenderTexture(BadgeWidth, BadgeHeight);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        var whole = new Rectangle(0, 0, BadgeWidth, BadgeHeight);
        Raylib.DrawRectangleRounded(whole, 0.25f, 8, new Color(0x44, 0x52, 0x75, 255));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(2, 2, BadgeWidth - 4, BadgeHeight - 4), 0.25f, 8, 2, new Color(0x9f, 0xb3, 0xe0, 255));
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        neutralBadge = Own(new Painted(target.Texture, Flipped: true, target));
        return neutralBadge;
    }

    private Painted Own(Painted painted)
    {
        owned.Add(painted);
        return painted;
    }

    private sealed record Painted(Texture2D Texture, bool Flipped, RenderTexture2D? Target);
}
