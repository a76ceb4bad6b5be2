namespace Lorvanta.Engine;

/// <summary>A value on an axis of a plot, with the text written beside it.</summary>
public readonly record struct PlotTick(double Value, string Label);

/// <summary>One line of a plot: its points at x = 0, 1, 2, ..., its colour and its name in the legend.</summary>
public sealed record PlotLine(IReadOnlyList<double> Values, Rgba Colour, string Name);

/// <summary>
/// A line chart the host draws inside a node's bounds, axes included: the game works out the ranges and the
/// ticks (so what the axes say can be tested without a window), the host only draws them at the window's scale.
/// </summary>
public sealed record Plot(IReadOnlyList<PlotLine> Lines, double XMax, double YMin, double YMax, IReadOnlyList<PlotTick> XTicks, IReadOnlyList<PlotTick> YTicks, string XTitle);
