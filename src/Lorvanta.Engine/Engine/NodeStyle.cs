namespace Lorvanta.Platform.Engine;

/// <summary>How a node looks; set by the layout and never changed by game logic.</summary>
public sealed record NodeStyle
{
    public Rgba? Fill { get; init; }
    public Rgba? Border { get; init; }
    public float BorderWidth { get; init; } = 2;
    public float CornerRadius { get; init; }
    public float FontSize { get; init; } = 24;
    public TextAlign Align { get; init; } = TextAlign.Center;
    public string? Caption { get; init; }
}
