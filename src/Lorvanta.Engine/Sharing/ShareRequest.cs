namespace Lorvanta.Engine.Sharing;

/// <summary>What the game hands to the system's share sheet.</summary>
public sealed class ShareRequest
{
    public string Text { get; set; } = string.Empty;
    public string Subject { get; set; } = string.Empty;
}
