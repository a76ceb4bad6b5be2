namespace Lorvanta.Engine;

/// <summary>How a node looks; set by the layout and never changed by game logic.</summary>
public sealed record NodeStyle
{
    public Rgba? Fill { get; init; }
    public Rgba? Border { get; init; }
    public float BorderWidth { get; init; } = 2;

    /// <summary>Corner roundness as raylib takes it: 0 square to 1 fully round short sides.</summary>
    public float Roundness { get; init; }

    public float FontSize { get; init; } = 24;
    public TextAlign Align { get; init; } = TextAlign.Center;

    /// <summary>The keys that press the button, as it shows them.</summary>
    public string? Caption { get; init; }
}
