namespace Lorvanta.Leaderboard.Security;

/// <summary>Calls per player counted by every instance together (a bucket in Redis), so that a player spreading calls
/// over the instances behind one address gets no more through than from one.</summary>
internal interface IPlayerCallLimit : IAsyncDisposable
{
    /// <summary>Takes one call of <paramref name="playerId"/> at <paramref name="perSecond"/> with bursts up to twice
    /// that: null when it may go ahead, else how long to wait. Answers from this process, without waiting for Redis.</summary>
    TimeSpan? Take(long playerId, int perSecond);
}
