using Lorvanta.Engine.Backend;

namespace Lorvanta.Reliability.BackendFaults;

/// <summary>
/// Wraps the game's backend client and notes, for every call it sends, how it was answered: which handler,
/// how many times, and on which thread. What it finds wrong goes to <see cref="Faults"/>.
/// </summary>
/// <param name="inner">The client the game would use.</param>
/// <param name="mainThread">The thread that ticks the frames.</param>
/// <param name="screen">The screen open now: an answer that comes after its screen closed is dropped unlogged.</param>
public sealed class WatchedBackendClient(IBackendClient inner, int mainThread, Func<object?> screen) : IBackendClient
{
    private readonly object gate = new();
    private readonly List<WatchedCall> calls = [];
    private readonly List<string> faults = [];

    public bool IsLoggedIn => inner.IsLoggedIn;

    public IReadOnlyList<WatchedCall> Calls
    {
        get
        {
            lock (gate)
            {
                return [.. calls];
            }
        }
    }

    public IReadOnlyList<string> Faults
    {
        get
        {
            lock (gate)
            {
                return [.. faults];
            }
        }
    }

    /// <summary>Calls sent and not answered yet.</summary>
    public int InFlight => Calls.Count(call => call.WasSent && call.Answers == 0);

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var call = Note("login", sent: true);
        inner.LoginWithCustomId(request, Success(call, onSuccess), Error(call, onError));
    }

    public bool UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action onSuccess, Action<BackendError> onError) =>
        Sent(Note("statistics", sent: false), call => inner.UpdatePlayerStatistics(request, Success(call, onSuccess), Error(call, onError)));

    public bool GetLeaderboard(GetLeaderboardRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Sent(Note("top list", sent: false), call => inner.GetLeaderboard(request, Success(call, onSuccess), Error(call, onError)));

    public bool GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Sent(Note("list around", sent: false), call => inner.GetLeaderboardAroundPlayer(request, Success(call, onSuccess), Error(call, onError)));

    public bool UpdateDisplayName(UpdateDisplayNameRequest request, Action onSuccess, Action<BackendError> onError) =>
        Sent(Note("name", sent: false), call => inner.UpdateDisplayName(request, Success(call, onSuccess), Error(call, onError)));

    public void DeliverAnswers()
    {
        Check(Environment.CurrentManagedThreadId == mainThread, "answers were delivered off the main thread");
        inner.DeliverAnswers();
    }

    private WatchedCall Note(string operation, bool sent)
    {
        var call = new WatchedCall(operation, screen()) { WasSent = sent };
        lock (gate)
        {
            calls.Add(call);
        }

        return call;
    }

    /// <summary>A call the client refused at once (no login yet) is no call; its handlers must never run.</summary>
    private bool Sent(WatchedCall call, Func<WatchedCall, bool> send)
    {
        var sent = send(call);
        lock (gate)
        {
            call.WasSent = sent;
        }

        return sent;
    }

    private Action<T> Success<T>(WatchedCall call, Action<T> handler) => answer =>
    {
        Answered(call, succeeded: true);
        handler(answer);
    };

    private Action Success(WatchedCall call, Action handler) => () =>
    {
        Answered(call, succeeded: true);
        handler();
    };

    private Action<BackendError> Error(WatchedCall call, Action<BackendError> handler) => error =>
    {
        Answered(call, succeeded: false);
        Check(!string.IsNullOrWhiteSpace(error?.ErrorReport), $"{call.Operation}: an error without a report");
        handler(error!);
    };

    private void Answered(WatchedCall call, bool succeeded)
    {
        lock (gate)
        {
            call.Answers++;
            call.Succeeded = succeeded;
            call.OnItsScreen = ReferenceEquals(call.Screen, screen());
        }

        Check(call.WasSent, $"{call.Operation}: a handler ran for a call the client refused");
        Check(call.Answers == 1, $"{call.Operation}: a handler ran {call.Answers} times");
        Check(Environment.CurrentManagedThreadId == mainThread, $"{call.Operation}: a handler ran off the main thread");
    }

    private void Check(bool holds, string fault)
    {
        if (!holds)
        {
            lock (gate)
            {
                faults.Add(fault);
            }
        }
    }
}

/// <summary>One call the game made and how it was answered.</summary>
public sealed record WatchedCall(string Operation, object? Screen)
{
    /// <summary>True when the answer came while the screen that sent the call was still open.</summary>
    public bool OnItsScreen { get; set; }

    public bool WasSent { get; set; }

    public int Answers { get; set; }

    public bool Succeeded { get; set; }
}
