using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// A short message over the bottom of the screen that fades by itself, for feedback from the host; or one
/// held there until released, for a state that lasts (the game not being saved). A short message shows
/// over a held one while it lasts.
/// </summary>
internal sealed class Toast
{
    private const double ShownSeconds = 2.5;

    private string? message;
    private double shownAt;

    // Held and released from the store's writer thread; read by the frame.
    private volatile string? held;

    public bool IsShowing(double now) => held is not null || ShowsMessage(now);

    /// <summary>Shows the text until <see cref="Release"/>; from any thread.</summary>
    public void Hold(string text) => held = text;

    public void Release() => held = null;

    public void Show(string text)
    {
        message = text;
        shownAt = Raylib.GetTime();
    }

    public void Draw(TextPainter text, double now)
    {
        var shown = ShowsMessage(now) ? message : held;
        if (shown is null)
        {
            return;
        }

        var size = text.Measure(shown, 24);
        var box = new CanvasRect((Canvas.Width - size.X - 48) / 2, 548, size.X + 48, 52);
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.5f, 12, new Color(6, 16, 42, 235));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.5f, 12, 2, new Color(255, 210, 63, 255));
        text.Draw(shown, box, 24, TextAlign.Center, Color.White);
    }

    private bool ShowsMessage(double now) => message is not null && now - shownAt < ShownSeconds;
}
