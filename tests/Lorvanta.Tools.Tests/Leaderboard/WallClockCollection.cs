namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>
/// Sessions played on real wall-clock frames against a loopback server, whose calls must land within their
/// frames: they run one at a time, after every other test of the project, so no other test slows their frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockCollection
{
    public const string Name = "wall-clock sessions";
}
