namespace Lorvanta.Engine.Analytics;

/// <summary>A push registration token arrived; the token is a device credential and must not be logged.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>A push message arrived; only its sender is read.</summary>
public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

public sealed record PushMessage(string? From);
