using System.Numerics;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>Draws texts in the game's one font, aligned inside a box, line by line.</summary>
internal sealed class TextPainter(Font font)
{
    public Font Font { get; } = font;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, CanvasRect box, float size, TextAlign align, Color colour)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var lines = text.Split('\n');
        var lineHeight = size * 1.15f;
        var top = box.Y + ((box.Height - (lineHeight * lines.Length)) / 2) + ((lineHeight - size) / 2);
        foreach (var line in lines)
        {
            var width = Measure(line, size).X;
            var x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + ((box.Width - width) / 2),
            };
            Raylib.DrawTextEx(Font, line, new Vector2(MathF.Round(x), MathF.Round(top)), size, Spacing(size), colour);
            top += lineHeight;
        }
    }

    private static float Spacing(float size) => size / 24f;
}
