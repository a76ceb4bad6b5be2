namespace Lorvanta.Engine.Ads;

/// <summary>The reward a watched advert reports: its type and amount as the network names them.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}

/// <summary>Why an advert could not be shown.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
