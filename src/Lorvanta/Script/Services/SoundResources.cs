namespace Lorvanta.Script;

/// <summary>The sound resources the game ships; hosts make a clip for each.</summary>
public static class SoundResources
{
    public static IReadOnlyList<string> Names { get; } = ["win", "klik", "promasaj", "deal"];
}
