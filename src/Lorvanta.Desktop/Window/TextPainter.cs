using System.Numerics;
using Lorvanta.Desktop.Fonts;
using Lorvanta.Platform.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>Draws texts in the game's one font, aligned inside a box, line by line; every letter of a text is in the atlas before it is drawn.</summary>
internal sealed class TextPainter(GlyphAtlas atlas)
{
    public Font Font => atlas.Font;

    /// <summary>Adds the text's new letters to the atlas; done before a frame's drawing, so the atlas rarely changes during one.</summary>
    public void Prepare(string text) => atlas.Cover(text);

    public Vector2 Measure(string text, float size)
    {
        atlas.Cover(text);
        return Raylib.MeasureTextEx(Font, text, size, Spacing(size));
    }

    public void Draw(string text, CanvasRect box, float size, TextAlign align, Color colour)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        atlas.Cover(text);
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
