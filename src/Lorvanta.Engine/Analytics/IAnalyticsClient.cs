namespace Lorvanta.Engine.Analytics;

/// <summary>The analytics and push-messaging client, by the operations the game uses.</summary>
public interface IAnalyticsClient
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>Checks, and fixes where it can, what the client needs; completes later, off the main thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);
}
