/*
 * Turns plot values into canvas positions and draws them with raylib lines and the shared text
 * painter. Draw reserves margins inside the bounds, then sends ticks and line points through two
 * local mapping functions, so grid and data share one scale. Nothing is clipped: a value outside
 * the plot's range lands outside the plotting area. Labels are expected to have been readied by
 * NodeRenderer.Prepare.
 */
using System.Numerics;
using Lorvanta.Desktop.Art;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// Draws a node's plot inside its bounds: the tick values along the left and the bottom, a faint grid, the
/// lines and their legend. Drawn in canvas units under the window's scale, so it is redrawn sharp at any size.
/// </summary>
internal sealed class PlotPainter(TextPainter text)
{
    private const float TickSize = 16;
    private const float LeftRoom = 92;
    /// <summary>
    /// Holds two rows under the area: tick labels from 4 to 24 units below it and the axis title
    /// from 24 to 44.
    /// </summary>
    private const float BottomRoom = 46;
    private const float TopRoom = 30;
    private const float RightRoom = 26;
    private static readonly Color Grid = new(255, 255, 255, 38);
    private static readonly Color Axis = new(159, 179, 224, 255);

    public void Draw(Plot plot, CanvasRect bounds)
    {
        var area = new CanvasRect(bounds.X + LeftRoom, bounds.Y + TopRoom, bounds.Width - LeftRoom - RightRoom, bounds.Height - TopRoom - BottomRoom);
        // Rules out division by zero and a flipped scale in X and Y below; such a plot draws
        // nothing at all, legend included.
        if (area.Width <= 0 || area.Height <= 0 || plot.XMax <= 0 || plot.YMax <= plot.YMin)
        {
            return;
        }

        // The horizontal scale starts at 0: with XMax 10 and a width of 500, x = 4 lies 200 units
        // from the left.
        float X(double x) => area.X + (float)(x / plot.XMax * area.Width);
        // Canvas Y grows downwards, so the height is taken off the bottom edge. With YMin -100,
        // YMax 300 and a height of 200, the value 0 lies 50 units above the bottom.
        float Y(double y) => area.Y + area.Height - (float)((y - plot.YMin) / (plot.YMax - plot.YMin) * area.Height);

        foreach (var tick in plot.YTicks)
        {
            var y = Y(tick.Value);
            Raylib.DrawLineEx(new Vector2(area.X, y), new Vector2(area.X + area.Width, y), 1, Grid);
            text.Draw(tick.Label, new CanvasRect(bounds.X, y - 10, LeftRoom - 8, 20), TickSize, TextAlign.Right, Axis);
        }

        foreach (var tick in plot.XTicks)
        {
            var x = X(tick.Value);
            Raylib.DrawLineEx(new Vector2(x, area.Y), new Vector2(x, area.Y + area.Height), 1, Grid);
            text.Draw(tick.Label, new CanvasRect(x - 40, area.Y + area.Height + 4, 80, 20), TickSize, TextAlign.Center, Axis);
        }

        text.Draw(plot.XTitle, new CanvasRect(area.X, area.Y + area.Height + 24, area.Width, 20), TickSize, TextAlign.Center, Axis);
        Raylib.DrawLineEx(new Vector2(area.X, area.Y), new Vector2(area.X, area.Y + area.Height), 2, Axis);
        // The horizontal axis marks YMin, which need not be zero.
        Raylib.DrawLineEx(new Vector2(area.X, area.Y + area.Height), new Vector2(area.X + area.Width, area.Y + area.Height), 2, Axis);

        var legendX = area.X;
        foreach (var line in plot.Lines)
        {
            DrawLine(line, X, Y);
            var colour = line.Colour.ToColor();
            Raylib.DrawRectangleRec(new Rectangle(legendX, bounds.Y + 9, 22, 4), colour);
            var width = text.Measure(line.Name, TickSize).X;
            text.Draw(line.Name, new CanvasRect(legendX + 28, bounds.Y + 1, width + 4, 20), TickSize, TextAlign.Left, colour);
            // The step covers the 28 units before the name, the name itself and a gap of 32; the
            // legend stays on one row.
            legendX += width + 60;
        }
    }

    private static void DrawLine(PlotLine line, Func<double, float> x, Func<double, float> y)
    {
        var colour = line.Colour.ToColor();
        var values = line.Values;
        // One value makes no segment, so it becomes a dot at x = 0. An empty list draws nothing
        // here, though its legend entry still appears.
        if (values.Count == 1)
        {
            Raylib.DrawCircleV(new Vector2(x(0), y(values[0])), 3, colour);
            return;
        }

        // A value's index is its x, so XMax has to be counted in the same steps.
        for (var i = 1; i < values.Count; i++)
        {
            Raylib.DrawLineEx(new Vector2(x(i - 1), y(values[i - 1])), new Vector2(x(i), y(values[i])), 2.5f, colour);
        }
    }
}
