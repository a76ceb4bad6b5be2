namespace Lorvanta.Engine.Backend;

/// <summary>
/// The game-backend client, by the operations the game uses. Each takes a request, a success handler and an
/// error handler, and answers later on the main thread with exactly one of the two. Until a login has
/// succeeded in the process every other operation is refused at once: nothing is sent, neither handler is
/// called, and the operation returns false so that the handler that asked stops there.
/// </summary>
public interface IBackendClient
{
    /// <summary>True once a login of this process has succeeded.</summary>
    bool IsLoggedIn { get; }

    void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    bool UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action onSuccess, Action<BackendError> onError);

    bool GetLeaderboard(GetLeaderboardRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError> onError);

    bool GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError> onError);

    bool UpdateDisplayName(UpdateDisplayNameRequest request, Action onSuccess, Action<BackendError> onError);

    /// <summary>Runs the handlers of the answers that have arrived; the engine calls it on the main thread at the start of every frame.</summary>
    void DeliverAnswers();
}
