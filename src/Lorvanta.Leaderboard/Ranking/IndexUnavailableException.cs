namespace Lorvanta.Leaderboard.Ranking;

/// <summary>The rank index cannot answer for a moment (unreachable, or being rebuilt); the service answers "try again".</summary>
internal sealed class IndexUnavailableException(string message, Exception? innerException) : Exception(message, innerException);
