/*
 * Paints a screen's node tree onto the canvas with raylib shapes, delegating pictures to the
 * picture library, texts to the text painter and plots to a plot painter that shares the same text
 * painter. A frame takes two passes over the same tree: Prepare readies pictures and letters
 * before drawing starts, then Draw lays down the background and recurses through DrawNode, which
 * picks the look by node kind. Hover, press, focus and caret come from the InteractionState that
 * InputRouter updates; the renderer only reads it.
 */
using Lorvanta.Desktop.Art;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>Draws a screen's node tree in tree order: parents under their children, hidden nodes and their subtrees skipped.</summary>
internal sealed class NodeRenderer(PictureLibrary pictures, TextPainter text)
{
    private readonly PlotPainter plots = new(text);

    /// <summary>
    /// Serves both as the caption's font size and as the height of the strip cut from the label's
    /// box for it.
    /// </summary>
    private const float CaptionSize = 16;
    private static readonly Rgba DefaultButton = Rgba.Parse("#1d4fb8");

    /// <summary>Paints every picture the visible nodes show and loads the letters of their texts; must run before the frame's drawing starts.</summary>
    public void Prepare(NodeTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        foreach (var node in Visible(tree.Root))
        {
            if (node.Picture is { } picture)
            {
                pictures.Prepare(picture);
            }

            text.Prepare(node.Text);
            if (node.Plot is { } plot)
            {
                // These are the texts PlotPainter draws: tick labels, the axis title and the
                // legend's names. A new text drawn there has to be added here too, or its letters
                // are not loaded before the frame.
                foreach (var label in plot.XTicks.Concat(plot.YTicks).Select(tick => tick.Label).Append(plot.XTitle).Concat(plot.Lines.Select(line => line.Name)))
                {
                    text.Prepare(label);
                }
            }
        }
    }

    /// <summary>
    /// Starts at the root's children: the root gives the tree its top level but is not painted
    /// itself, so a kind, text or picture set on it would not show.
    /// </summary>
    public void Draw(NodeTree tree, InteractionState state)
    {
        ArgumentNullException.ThrowIfNull(tree);
        ArgumentNullException.ThrowIfNull(state);
        Raylib.DrawRectangle(0, 0, Canvas.Width, Canvas.Height, tree.Background.ToColor());
        DrawVignette();
        foreach (var child in tree.Root.Children)
        {
            DrawNode(child, state);
        }
    }

    /// <summary>
    /// Walks parents before children, lazily. Stopping at an inactive node also drops its
    /// descendants, even those whose own ActiveSelf is true, which matches what DrawNode skips.
    /// </summary>
    private static IEnumerable<Node> Visible(Node node)
    {
        if (!node.ActiveSelf)
        {
            yield break;
        }

        yield return node;
        foreach (var child in node.Children)
        {
            foreach (var visible in Visible(child))
            {
                yield return visible;
            }
        }
    }

    private static void DrawVignette()
    {
        // Black at alpha 90 of 255 at the top and bottom edges, fading to nothing over 140 units;
        // the middle of the canvas keeps the plain background.
        var edge = new Color(0, 0, 0, 90);
        var clear = new Color(0, 0, 0, 0);
        Raylib.DrawRectangleGradientV(0, 0, Canvas.Width, 140, edge, clear);
        Raylib.DrawRectangleGradientV(0, Canvas.Height - 140, Canvas.Width, 140, clear, edge);
    }

    private static Rectangle ToRectangle(CanvasRect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawNode(Node node, InteractionState state)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        // The dimming covers whatever was drawn earlier, so it must come before the panel's own
        // box and children. Nodes later in tree order are painted over it undimmed.
        if (node.IsModal)
        {
            // Dims the whole table behind an open panel, so nothing around it reads as part of it.
            Raylib.DrawRectangle(0, 0, Canvas.Width, Canvas.Height, new Color(0, 0, 0, 170));
        }

        switch (node.Kind)
        {
            case NodeKind.Panel:
                DrawBox(node, node.Style.Fill, node.Style.Border);
                // The plot goes over the panel's box but under its text.
                if (node.Plot is { } plot)
                {
                    plots.Draw(plot, node.Bounds);
                }

                text.Draw(node.Text, node.Bounds, node.Style.FontSize, node.Style.Align, node.TextColor.ToColor(), node.KeepDigits);
                break;
            case NodeKind.Image:
                DrawBox(node, node.Style.Fill, node.Style.Border);
                DrawPicture(node, Color.White);
                break;
            case NodeKind.Text:
                DrawBox(node, node.Style.Fill, node.Style.Border);
                text.Draw(node.Text, node.Bounds, node.Style.FontSize, node.Style.Align, node.TextColor.ToColor(), node.KeepDigits);
                break;
            case NodeKind.Button:
                DrawButton(node, state);
                break;
            case NodeKind.Input:
                DrawInput(node, state);
                break;
        }

        foreach (var child in node.Children)
        {
            DrawNode(child, state);
        }
    }

    /// <summary>
    /// Takes the colours as arguments because buttons and inputs replace those of the style;
    /// roundness and border width still come from the style. A null colour skips that part, and the
    /// border comes second so that the fill does not cover it.
    /// </summary>
    private void DrawBox(Node node, Rgba? fill, Rgba? border)
    {
        var place = ToRectangle(node.Bounds);
        var roundness = node.Style.Roundness;
        if (fill is { } inside)
        {
            Raylib.DrawRectangleRounded(place, roundness, 12, inside.ToColor());
        }

        if (border is { } edge)
        {
            Raylib.DrawRectangleRoundedLinesEx(place, roundness, 12, node.Style.BorderWidth, edge.ToColor());
        }
    }

    private void DrawPicture(Node node, Color tint)
    {
        if (node.Picture is { } picture)
        {
            pictures.Draw(picture, ToRectangle(node.Bounds), tint);
        }
    }

    private void DrawButton(Node node, InteractionState state)
    {
        var hovered = ReferenceEquals(state.Hovered, node);
        // A held button looks pressed only while the pointer is still on it. This agrees with
        // InputRouter, where a release clicks only if it happens over the node that was pressed.
        var pressed = hovered && ReferenceEquals(state.Pressed, node);
        if (node.Picture is not null)
        {
            DrawBox(node, node.Style.Fill, node.Style.Border);
            DrawPicture(node, pressed ? new Color(215, 215, 215, 255) : Color.White);
            if (hovered)
            {
                Raylib.DrawRectangleRoundedLinesEx(ToRectangle(node.Bounds), 0.1f, 10, 4, new Color(255, 255, 255, 200));
            }
        }
        else
        {
            var fill = node.Style.Fill ?? DefaultButton;
            // Pressed implies hovered, so it has to be tested first; the other way round the
            // pressed shade would never appear.
            fill = pressed ? fill.Shade(-0.25f) : hovered ? fill.Shade(0.18f) : fill;
            var place = ToRectangle(node.Bounds);
            // The shadow is the button's shape moved 4 units down and drawn before the box, so it
            // shows along the lower edge. Leaving it out while pressed makes the button look
            // pushed in.
            if (!pressed)
            {
                Raylib.DrawRectangleRounded(place with { Y = place.Y + 4 }, node.Style.Roundness, 12, new Color(0, 0, 0, 80));
            }

            DrawBox(node, fill, node.Style.Border);
        }

        var labelBox = node.Bounds;
        if (node.Style.Caption is { } caption)
        {
            labelBox = labelBox with { Height = labelBox.Height - CaptionSize };
            // The caption's strip ends 8 units above the node's lower edge. For a node at Y 100
            // with height 60, the label is laid out in 100 to 144 and the caption in 136 to 152.
            var captionBox = node.Bounds with { Y = node.Bounds.Y + node.Bounds.Height - CaptionSize - 8, Height = CaptionSize };
            if (node.Picture is not null)
            {
                // On a card the key sits on a dark pill, so it reads on a face and on every back pattern.
                DrawKeyPill(captionBox);
                text.Draw($"[{caption}]", captionBox, CaptionSize, TextAlign.Center, Color.White);
            }
            else
            {
                text.Draw($"[{caption}]", captionBox, CaptionSize, TextAlign.Center, node.TextColor.WithAlpha(190).ToColor());
            }
        }

        text.Draw(node.Text, labelBox, node.Style.FontSize, node.Style.Align, node.TextColor.ToColor(), node.KeepDigits);
    }

    private static void DrawKeyPill(CanvasRect captionBox)
    {
        // The pill has a fixed width whatever the caption's length, centred on the caption box and
        // 3 units taller at each end. A box at X 100 with width 120 puts it at 100 + (120 - 44) /
        // 2 = 138.
        const float pillWidth = 44;
        var pill = new Rectangle(captionBox.X + ((captionBox.Width - pillWidth) / 2), captionBox.Y - 3, pillWidth, captionBox.Height + 6);
        Raylib.DrawRectangleRounded(pill, 0.5f, 8, new Color(10, 20, 50, 225));
    }

    private void DrawInput(Node node, InteractionState state)
    {
        var focused = ReferenceEquals(state.Focused, node);
        // Focus overrides even a border set in the style, so the field that takes typing stands
        // out in every layout.
        DrawBox(node, node.Style.Fill ?? Rgba.Parse("#061538"), focused ? Rgba.Parse("#ffd23f") : node.Style.Border ?? Rgba.Parse("#5c7bc4"));
        var inner = node.Bounds with { X = node.Bounds.X + 12, Width = node.Bounds.Width - 24 };
        // The caret is added to the drawn string only, never to node.Text, which InputRouter
        // edits. It sits at the end because typing and Backspace work only there.
        var shown = focused && state.CaretVisible ? node.Text + "|" : node.Text;
        text.Draw(shown, inner, node.Style.FontSize, TextAlign.Left, node.TextColor.ToColor(), asWritten: true);
    }
}
