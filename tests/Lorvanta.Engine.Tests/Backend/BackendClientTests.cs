/*
 * Exercises BackendClient against an in-memory backend whose login can be held back. Calls go out
 * through the client, and their handlers run only inside DeliverAnswers, which stands for one
 * frame of the game. The tests therefore alternate calls with DeliverAnswers and look at what the
 * handlers recorded. A login has to be delivered before other calls are accepted, so tests of
 * those calls log in first.
 */
using Lorvanta.Engine.Backend;

namespace Lorvanta.Engine.Tests.Backend;

public sealed class BackendClientTests
{
    private const string Statistic = "PokerVaduvo";
    private static readonly ProfileView Names = new(ShowDisplayName: true, ShowLocations: true);

    [Fact]
    public void BeforeALoginEveryOtherCallIsRefusedAtOnceWithoutSendingOrAnswering()
    {
        var backend = new HeldBackend();
        var client = new BackendClient(backend, "GB");
        var answered = 0;

        // Refusal shows in three ways: the call returns false, neither of its handlers runs even
        // after a frame, and the backend's call count stays at zero.
        Assert.False(client.UpdatePlayerStatistics(new([new StatisticUpdate(Statistic, 1)]), () => answered++, _ => answered++));
        Assert.False(client.GetLeaderboard(new(Statistic, 0, 10, Names), _ => answered++, _ => answered++));
        Assert.False(client.GetLeaderboardAroundPlayer(new(Statistic, 10, Names), _ => answered++, _ => answered++));
        Assert.False(client.UpdateDisplayName(new("Zed"), () => answered++, _ => answered++));
        client.DeliverAnswers();

        Assert.Equal(0, answered);
        Assert.Equal(0, backend.Calls);
    }

    [Fact]
    public void AnAnswerRunsOnlyWhenTheFrameAsksForItAndAFrameNeverWaitsForOne()
    {
        var backend = new HeldBackend();
        var client = new BackendClient(backend, "GB");
        LoginResult? login = null;
        // Compared below with the thread the handler ran on, to show that answers are delivered on
        // the thread that calls DeliverAnswers and not on the one that completed the login.
        var caller = Environment.CurrentManagedThreadId;
        var answeredOn = -1;

        client.LoginWithCustomId(new("device", true, new PlayerInfoRequest(true)), result => (login, answeredOn) = (result, Environment.CurrentManagedThreadId), _ => { });
        // The login is still held, so this frame must return with nothing delivered; a client that
        // waited here would hang the test, as nothing else releases the backend.
        client.DeliverAnswers();
        Assert.Null(login);
        Assert.False(client.IsLoggedIn);

        backend.Release();
        SpinWait.SpinUntil(() => backend.Answered, TimeSpan.FromSeconds(5));
        // The backend has answered but no frame has run since, so the handler must not have been
        // called.
        Assert.Null(login);
        // Answered is set just before the login task completes, so the client may not have the
        // answer ready at the first frame; frames repeat until it arrives.
        SpinWait.SpinUntil(() =>
        {
            client.DeliverAnswers();
            return login is not null;
        }, TimeSpan.FromSeconds(5));

        Assert.Equal("player", login!.PlayerId);
        Assert.Equal(caller, answeredOn);
        Assert.True(client.IsLoggedIn);
        Assert.Equal("GB", backend.Country);
    }

    [Fact]
    public void ACallThatTakesTooLongEndsInTheErrorHandlerWithAReport()
    {
        // The backend is never released, so only the 50 ms limit can end the login; the report
        // gives that limit in seconds, as 0.05.
        var client = new BackendClient(new HeldBackend(), null, answerWithinNextFrame: true, timeout: TimeSpan.FromMilliseconds(50));
        BackendError? error = null;

        client.LoginWithCustomId(new("device", true, new PlayerInfoRequest(true)), _ => { }, failure => error = failure);
        // A frame waits twice the limit for the call; on a busy machine the limit's timer may fire later still, so frames go on.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            client.DeliverAnswers();
            return error is not null;
        }, TimeSpan.FromSeconds(30)), "the held call never ended");
        Assert.Equal("the game backend did not answer within 0.05 seconds", error?.ErrorReport);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public void AListTheBackendCannotMakeFailsTheCallAndNotTheFrame()
    {
        var backend = new HeldBackend();
        // Released before the login is sent, so the login completes without waiting and the next
        // frame delivers it.
        backend.Release();
        var client = new BackendClient(backend, null, answerWithinNextFrame: true);
        client.LoginWithCustomId(new("device", true, new PlayerInfoRequest(true)), _ => { }, _ => { });
        client.DeliverAnswers();
        var answers = new List<string>();

        // This backend answers every list with null.
        Assert.True(client.GetLeaderboard(new(Statistic, 0, 10, Names), _ => answers.Add("list"), error => answers.Add(error.ErrorReport)));
        client.DeliverAnswers();

        // Assert.Single also rules out a second answer: the null list must reach the error handler
        // once and the success handler not at all.
        Assert.StartsWith("the game backend failed: ", Assert.Single(answers), StringComparison.Ordinal);
    }

    /// <summary>A backend whose login answers only when released, and respects the call's time limit.</summary>
    [Fact]
    public void AHandlerThatThrowsLeavesTheAnswersBehindItForTheNextFrame()
    {
        var backend = new HeldBackend();
        var client = new BackendClient(backend, null, answerWithinNextFrame: true);
        backend.Release();
        client.LoginWithCustomId(new("device", true, new PlayerInfoRequest(true)), _ => { }, _ => { });
        client.DeliverAnswers();
        var answered = new List<string>();

        // Both calls are sent before the next frame, so the throwing handler stands ahead of the
        // second answer in the same delivery.
        Assert.True(client.UpdatePlayerStatistics(new([new StatisticUpdate(Statistic, 1)]), () => throw new InvalidOperationException("handler fault"), _ => answered.Add("first failed")));
        Assert.True(client.UpdateDisplayName(new("Zed"), () => answered.Add("second"), _ => answered.Add("second failed")));
        // The handler's exception comes out of DeliverAnswers to the caller. The frame after it
        // must deliver "second" alone: the faulty answer is neither repeated nor turned into a
        // failure.
        Assert.Throws<InvalidOperationException>(client.DeliverAnswers);
        client.DeliverAnswers();

        Assert.Equal(["second"], answered);
    }

    /// <summary>
    /// Login waits for Release and obeys the cancellation token; the other calls complete at once
    /// with a default value and are counted. Login itself is not counted, so Calls shows only what
    /// was sent besides it.
    /// </summary>
    private sealed class HeldBackend : IGameBackend
    {
        /// <summary>
        /// Continuations run asynchronously so that Release does not run the waiting login inline
        /// on the test's own thread. Release may be called once per backend, as a second SetResult
        /// throws.
        /// </summary>
        private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private volatile bool answered;
        private int calls;

        public int Calls => calls;
        public bool Answered => answered;
        public string? Country { get; private set; }

        public void Release() => release.SetResult();

        public async Task<BackendLogin> LoginAsync(string customId, bool createAccount, string? country, CancellationToken cancellationToken)
        {
            Country = country;
            // Cancelling the token ends this wait with an exception, which is how a held login
            // stops at the client's time limit; Answered then stays false.
            await release.Task.WaitAsync(cancellationToken);
            answered = true;
            return new BackendLogin("player", "ticket");
        }

        public Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken) => Count();

        public Task<IReadOnlyList<BackendEntry>> GetLeaderboardAsync(string ticket, string statistic, int start, int max, CancellationToken cancellationToken) => Count<IReadOnlyList<BackendEntry>>();

        public Task<IReadOnlyList<BackendEntry>> GetAroundAsync(string ticket, string statistic, int max, CancellationToken cancellationToken) => Count<IReadOnlyList<BackendEntry>>();

        public Task SetDisplayNameAsync(string ticket, string displayName, CancellationToken cancellationToken) => Count();

        private Task Count() => Count<bool>();

        private Task<T> Count<T>()
        {
            Interlocked.Increment(ref calls);
            // For a list type the default is null, which gives the tests a backend that answers a
            // list request with no list.
            return Task.FromResult(default(T)!);
        }
    }
}
