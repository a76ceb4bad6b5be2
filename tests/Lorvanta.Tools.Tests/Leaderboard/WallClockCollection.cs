namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>
/// Games against a real server on loopback whose calls must be answered within their frames or the client's
/// time limit (sessions on wall-clock frames, the HTTP backend's board): they run one at a time, after every other
/// test of the project, so that no other test starves their calls of threads or of the machine.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WallClockCollection
{
    public const string Name = "wall-clock sessions";
}
