namespace Lorvanta.Engine.Backend;

/// <summary>
/// The backend client over one service connection. It keeps the login for the whole process, sends every call
/// off the main thread with a time limit, and hands each answer to its handler on the main thread when the
/// engine asks for the answers at the start of a frame.
/// </summary>
public sealed class BackendClient : IBackendClient
{
    /// <summary>The longest any one call may take before it counts as failed.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly IGameBackend backend;
    private readonly string? country;
    private readonly bool answerWithinNextFrame;
    private readonly TimeSpan timeout;
    private readonly List<PendingCall> pending = [];
    private string? ticket;

    /// <param name="backend">The service the calls go to.</param>
    /// <param name="country">The player's two-letter country, sent with every login, or null when unknown.</param>
    /// <param name="answerWithinNextFrame">
    /// For headless runs: the next frame waits for the calls in flight, so a script sees each answer one frame
    /// after its request. A player's window never waits.
    /// </param>
    /// <param name="timeout">How long one call may take; <see cref="CallTimeout"/> unless given.</param>
    public BackendClient(IGameBackend backend, string? country, bool answerWithinNextFrame = false, TimeSpan? timeout = null)
    {
        this.timeout = timeout ?? CallTimeout;
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.country = country;
        this.answerWithinNextFrame = answerWithinNextFrame;
    }

    public bool IsLoggedIn => ticket is not null;

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        Send(
            token => backend.LoginAsync(request.CustomId, request.CreateAccount, country, token),
            login =>
            {
                ticket = login.SessionTicket;
                onSuccess(new LoginResult(login.PlayerId));
            },
            onError);
    }

    public bool UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        return SendWithLogin(
            async (session, token) =>
            {
                await backend.UpdateStatisticsAsync(session, request.Statistics, token).ConfigureAwait(false);
                return true;
            },
            _ => onSuccess(),
            onError);
    }

    public bool GetLeaderboard(GetLeaderboardRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        return SendWithLogin(
            async (session, token) => ToResult(await backend.GetLeaderboardAsync(session, request.StatisticName, request.StartPosition, request.MaxResultsCount, token).ConfigureAwait(false), request.Profile),
            onSuccess,
            onError);
    }

    public bool GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        return SendWithLogin(
            async (session, token) => ToResult(await backend.GetAroundAsync(session, request.StatisticName, request.MaxResultsCount, token).ConfigureAwait(false), request.Profile),
            onSuccess,
            onError);
    }

    public bool UpdateDisplayName(UpdateDisplayNameRequest request, Action onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        return SendWithLogin(
            async (session, token) =>
            {
                await backend.SetDisplayNameAsync(session, request.DisplayName, token).ConfigureAwait(false);
                return true;
            },
            _ => onSuccess(),
            onError);
    }

    public void DeliverAnswers()
    {
        if (pending.Count == 0)
        {
            return;
        }

        if (answerWithinNextFrame)
        {
            // Waits for the calls to end, however they end; a failure is the error handler's to report. Only the
            // headless runs ask for this, so that a script sees each answer in the frame after its request.
#pragma warning disable RS0030
            Task.WhenAll(pending.Select(call => call.Task))
                .ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default)
                .Wait(timeout + timeout);
#pragma warning restore RS0030
        }

        // Answers run in the order their requests were sent; a handler may send more, which wait for a later frame.
        var done = pending.Where(call => call.Task.IsCompleted).ToList();
        pending.RemoveAll(done.Contains);
        for (var i = 0; i < done.Count; i++)
        {
            try
            {
                done[i].Deliver();
            }
            catch
            {
                // A handler's fault is the engine's to report; the answers behind it wait for the next frame.
                pending.InsertRange(0, done.Skip(i + 1));
                throw;
            }
        }
    }

    /// <summary>
    /// The profile carries only what the request's view asked for. It is made with the call, off the main
    /// thread, so an answer that cannot be made into a list fails the call instead of a frame.
    /// </summary>
    private static LeaderboardResult ToResult(IReadOnlyList<BackendEntry> entries, ProfileView view) => new(
        [.. entries.Select(entry => new PlayerLeaderboardEntry(
            entry.PlayerId,
            entry.DisplayName,
            entry.Position,
            entry.Value,
            new PlayerProfile(
                view.ShowDisplayName ? entry.DisplayName : null,
                view.ShowLocations ? [new PlayerLocation(entry.Country)] : [])))]);

    private bool SendWithLogin<T>(Func<string, CancellationToken, Task<T>> call, Action<T> onSuccess, Action<BackendError> onError)
    {
        if (ticket is not { } session)
        {
            return false;
        }

        Send(token => call(session, token), onSuccess, onError);
        return true;
    }

    private void Send<T>(Func<CancellationToken, Task<T>> call, Action<T> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        var task = Task.Run(async () =>
        {
            using var limit = new CancellationTokenSource(timeout);
            return await call(limit.Token).ConfigureAwait(false);
        });
        pending.Add(new PendingCall(task, () =>
        {
            if (task.IsCompletedSuccessfully)
            {
#pragma warning disable RS0030 // The call has ended: its result is read, not waited for.
                onSuccess(task.Result);
#pragma warning restore RS0030
            }
            else
            {
                var failure = task.Exception?.GetBaseException();
                onError(new BackendError(ReportFor(failure, timeout), (failure as BackendException)?.Refusal));
            }
        }));
    }

    private static string ReportFor(Exception? failure, TimeSpan timeout) => failure switch
    {
        BackendException refused => refused.Message,
        OperationCanceledException or null => $"the game backend did not answer within {timeout.TotalSeconds:0.###} seconds",
        _ => $"the game backend failed: {failure.Message}",
    };

    private sealed record PendingCall(Task Task, Action Deliver);
}
