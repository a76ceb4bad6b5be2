namespace Lorvanta.Leaderboard.Storage;

/// <summary>Whether a batch's last command carried its commit (<see cref="SqlSession.Last"/>).</summary>
internal sealed class CommitWithLast
{
    public bool Sent { get; set; }
}
