namespace Lorvanta.Server.Http;

/// <summary>A request the HTTP layer refuses before the leaderboard sees it (unreadable body, bad query value).</summary>
internal sealed class ClientInputException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
