using Lorvanta.Desktop.Art;
using Lorvanta.Desktop.Window;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Ads;

/// <summary>
/// Draws the house advert over the whole canvas and takes all input while it is up: its close control (or Escape,
/// once the control is active) and its store address; nothing reaches the screen underneath.
/// </summary>
internal sealed class HouseAdOverlay(HouseAdClient ads, PictureLibrary pictures, TextPainter text, GameEngine engine)
{
    private const float CardWidth = 120;
    private const float CardHeight = 170;

    private static readonly CanvasRect Panel = new(140, 50, 1000, 620);
    private static readonly CanvasRect CloseButton = new(960, 74, 160, 48);
    private static readonly CanvasRect PictureBox = new(400, 250, 480, 280);
    private static readonly CanvasRect Address = new(240, 560, 800, 40);
    private static readonly Color Backdrop = new(3, 10, 30, 248);
    private static readonly Color PanelFill = new(11, 42, 107, 255);
    private static readonly Color Muted = new(159, 179, 224, 255);

    public bool Covering => ads.Showing is not null;

    /// <summary>The advert's own controls while it covers the window: its close control and its store address.</summary>
    public IReadOnlyList<CanvasRect> Controls => Covering ? [CloseButton, Address] : [];

    /// <summary>Handles this frame's input for the advert on screen; false when no advert is up.</summary>
    public bool Update(CanvasFit fit, IReadOnlyList<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (ads.Showing is not { } ad)
        {
            return false;
        }

        foreach (var placement in ad.Game?.Picture ?? [])
        {
            pictures.Prepare(new Picture(placement.Picture));
        }

        // Keys and typing under an advert go nowhere but Escape; a click counts where the button comes up.
        var escape = events.OfType<KeyEvent>().Any(key => key.Key == KeyboardKey.Escape);
        var release = events.OfType<PointerButtonEvent>().LastOrDefault(button => !button.Down);
        var clicked = release is not null;
        var pointer = clicked ? fit.ToCanvas(release!.Position) : default;
        if (escape || (clicked && CloseButton.Contains(pointer.X, pointer.Y)))
        {
            ad.Close();
        }
        else if (clicked && Address.Contains(pointer.X, pointer.Y) && ad.Game is { } game)
        {
            engine.OpenUrl(game.StorePage);
        }

        return true;
    }

    public void Draw()
    {
        if (ads.Showing is not { Game: { } game } ad)
        {
            return;
        }

        Raylib.DrawRectangle(0, 0, Canvas.Width, Canvas.Height, Backdrop);
        Fill(Panel, PanelFill, Palette.Gold, 3, 0.06f);
        text.Draw("HOUSE ADVERT", new CanvasRect(Panel.X + 28, Panel.Y + 24, 300, 30), 18, TextAlign.Left, Muted);
        text.Draw(game.Title, new CanvasRect(Panel.X, 120, Panel.Width, 80), 64, TextAlign.Center, Palette.Gold);
        text.Draw(game.Pitch, new CanvasRect(Panel.X, 196, Panel.Width, 40), 26, TextAlign.Center, Color.White);
        foreach (var card in game.Picture)
        {
            pictures.Draw(new Picture(card.Picture), new Rectangle(PictureBox.X + card.X, PictureBox.Y + card.Y, CardWidth, CardHeight), Color.White);
        }

        text.Draw(game.StorePage, Address, 22, TextAlign.Center, Muted);
        DrawCloseControl(ad);
        text.Draw(Footer(ad), new CanvasRect(Panel.X, 606, Panel.Width, 40), 22, TextAlign.Center, ad.HasEarned ? Palette.Gold : Color.White);
    }

    private static string Footer(HouseAd ad) => ad.Kind switch
    {
        Lorvanta.Engine.Ads.AdKind.Rewarded when ad.HasEarned => "Reward earned! Close the advert to play on.",
        Lorvanta.Engine.Ads.AdKind.Rewarded => $"Reward in {ad.SecondsLeft} s. Closing now earns nothing.",
        _ => "Click the address to visit the store page.",
    };

    private void DrawCloseControl(HouseAd ad)
    {
        var active = ad.CanClose;
        var caption = !active ? $"CLOSE IN {ad.SecondsLeft}" : ad.Kind == Lorvanta.Engine.Ads.AdKind.Rewarded && !ad.HasEarned ? "SKIP [Esc]" : "CLOSE [Esc]";
        Fill(CloseButton, active ? new Color(200, 16, 46, 255) : new Color(60, 70, 100, 255), active ? Color.White : Muted, 2, 0.3f);
        text.Draw(caption, CloseButton, 20, TextAlign.Center, active ? Color.White : Muted);
    }

    private static void Fill(CanvasRect box, Color fill, Color border, float width, float roundness)
    {
        var rectangle = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawRectangleRounded(rectangle, roundness, 12, fill);
        Raylib.DrawRectangleRoundedLinesEx(rectangle, roundness, 12, width, border);
    }
}
