namespace Lorvanta.Leaderboard;

/// <summary>Asked before work that would cost the database on behalf of one client (a ticket lookup, a new account):
/// throws <see cref="LeaderboardException.TooManyRequests"/> to refuse it. The server counts by client address.</summary>
public delegate void Throttle();
