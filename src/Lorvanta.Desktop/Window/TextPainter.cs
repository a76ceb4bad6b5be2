using System.Numerics;
using Lorvanta.Desktop.Fonts;
using Lorvanta.Engine;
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

    /// <summary>Draws a text; its numbers grouped in thousands unless <paramref name="asWritten"/> (a name, a field being typed).</summary>
    public void Draw(string text, CanvasRect box, float size, TextAlign align, Color colour, bool asWritten = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (!asWritten)
        {
            text = DigitGroups.Group(text);
        }

        atlas.Cover(text);
        var lineHeight = size * 1.15f;
        var lines = Lines(text, box, size, lineHeight);
        var top = box.Y + ((box.Height - (lineHeight * lines.Count)) / 2) + ((lineHeight - size) / 2);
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

    /// <summary>The text's lines; in a box tall enough for two lines, a line too wide for it is also broken between words.</summary>
    private List<string> Lines(string text, CanvasRect box, float size, float lineHeight)
    {
        var lines = new List<string>();
        var wraps = box.Height >= 2 * lineHeight;
        foreach (var line in text.Split('\n'))
        {
            if (!wraps || Measure(line, size).X <= box.Width)
            {
                lines.Add(line);
                continue;
            }

            var current = string.Empty;
            foreach (var word in line.Split(' '))
            {
                var longer = current.Length == 0 ? word : $"{current} {word}";
                if (current.Length > 0 && Measure(longer, size).X > box.Width)
                {
                    lines.Add(current);
                    current = word;
                }
                else
                {
                    current = longer;
                }
            }

            lines.Add(current);
        }

        return lines;
    }

    private static float Spacing(float size) => size / 24f;
}
