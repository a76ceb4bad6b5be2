using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>A short message over the bottom of the screen that fades by itself, for feedback from the host.</summary>
internal sealed class Toast
{
    private const double ShownSeconds = 2.5;

    private string? message;
    private double shownAt;

    public bool IsShowing(double now) => message is not null && now - shownAt < ShownSeconds;

    public void Show(string text)
    {
        message = text;
        shownAt = Raylib.GetTime();
    }

    public void Draw(TextPainter text, double now)
    {
        if (!IsShowing(now))
        {
            return;
        }

        var size = text.Measure(message!, 24);
        var box = new CanvasRect((Canvas.Width - size.X - 48) / 2, 548, size.X + 48, 52);
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.5f, 12, new Color(6, 16, 42, 235));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.5f, 12, 2, new Color(255, 210, 63, 255));
        text.Draw(message!, box, 24, TextAlign.Center, Color.White);
    }
}
