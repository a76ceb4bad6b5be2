namespace Lorvanta.Engine.Ads;

/// <summary>What a load asks the network for; the game asks with no targeting and no keywords.</summary>
public sealed record AdRequest
{
    public static AdRequest Empty { get; } = new();

    public IReadOnlyList<string> Keywords { get; init; } = [];
}
