using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// A short message that fades by itself, for feedback from the game and the host; or one held until released,
/// for a state that lasts (the game not being saved). A short message shows over a held one while it lasts.
/// Either is placed where it covers no control of the screen under it, and a short one stays as long as a
/// player needs to read it.
/// </summary>
internal sealed class Toast
{
    public const float Height = 52;
    private const float PreferredTop = 548;
    private const float Margin = 8;
    private const float Step = 4;
    private const float FontSize = 24;

    private string? message;
    private double shownAt;
    private double shownFor;

    // Held and released from the store's writer thread; read by the frame.
    private volatile string? held;

    // A short message from another thread, shown by the next frame.
    private string? posted;

    private int changes;

    /// <summary>Whether a message shows now; called by every frame, which also takes up a message posted from another thread.</summary>
    public bool IsShowing(double now)
    {
        if (Interlocked.Exchange(ref posted, null) is { } text)
        {
            Show(text);
        }

        return held is not null || ShowsMessage(now);
    }

    /// <summary>Grows with every new, held or released message, so a frame sees that a shown notice has changed its text.</summary>
    public int Changes => Volatile.Read(ref changes);

    /// <summary>How long a message stays: four seconds at least, longer for a long one, at a slow reading pace.</summary>
    public static double SecondsFor(string text) => Math.Max(4, 1.5 + (text.Length / 12.0));

    /// <summary>
    /// Where a notice of that width goes: over the lower part of the screen, moved up or down to the nearest
    /// place where it overlaps none of the controls; where none is free, at the bottom edge.
    /// </summary>
    public static CanvasRect Place(float width, IReadOnlyList<CanvasRect> controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        var left = (Canvas.Width - width) / 2;
        var lowest = Canvas.Height - Height - Margin;
        var tops = new List<float>();
        for (var top = Margin; top <= lowest; top += Step)
        {
            tops.Add(top);
        }

        foreach (var top in tops.OrderBy(top => Math.Abs(top - PreferredTop)))
        {
            var box = new CanvasRect(left, top, width, Height);
            if (!controls.Any(control => Overlaps(box, control)))
            {
                return box;
            }
        }

        return new CanvasRect(left, lowest, width, Height);
    }

    /// <summary>Shows the text until <see cref="Release"/>; from any thread.</summary>
    public void Hold(string text)
    {
        held = text;
        Interlocked.Increment(ref changes);
    }

    public void Release()
    {
        held = null;
        Interlocked.Increment(ref changes);
    }

    /// <summary>A short message from any thread: the next frame shows it.</summary>
    public void Post(string text)
    {
        Volatile.Write(ref posted, text);
        Interlocked.Increment(ref changes);
    }

    public void Show(string text)
    {
        Interlocked.Increment(ref changes);
        message = text;
        shownAt = Raylib.GetTime();
        shownFor = SecondsFor(text);
    }

    public void Draw(TextPainter text, double now, IReadOnlyList<CanvasRect> controls)
    {
        var shown = ShowsMessage(now) ? message : held;
        if (shown is null)
        {
            return;
        }

        var size = text.Measure(shown, FontSize);
        var box = Place(Math.Min(size.X + 48, Canvas.Width - (2 * Margin)), controls);
        Raylib.DrawRectangleRounded(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.5f, 12, new Color(6, 16, 42, 235));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(box.X, box.Y, box.Width, box.Height), 0.5f, 12, 2, new Color(255, 210, 63, 255));
        text.Draw(shown, box, FontSize, TextAlign.Center, Color.White);
    }

    private static bool Overlaps(CanvasRect a, CanvasRect b) =>
        a.X < b.X + b.Width + Margin && b.X < a.X + a.Width + Margin && a.Y < b.Y + b.Height + Margin && b.Y < a.Y + a.Height + Margin;

    private bool ShowsMessage(double now) => message is not null && now - shownAt < shownFor;
}
