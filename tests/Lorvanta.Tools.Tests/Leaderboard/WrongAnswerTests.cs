/*
 * Feeds HttpBackend fixed bodies under status 200 and checks which ones it accepts. The bad bodies
 * come from FaultAnswers, one test case each, and must end in a BackendException; the last test
 * shows that good answers still come through as values. FixedAnswer stands in for the network, so
 * the body is all that differs between cases.
 */
using System.Net;
using System.Text;
using Lorvanta.Backend;
using Lorvanta.Engine.Backend;
using Lorvanta.Reliability.BackendFaults;

namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>A 200 whose JSON lacks what the game relies on is a failed call, never an empty success.</summary>
public sealed class WrongAnswerTests
{
    public static TheoryData<string> WrongLogins => [.. FaultAnswers.WrongLogins];

    public static TheoryData<string> WrongLists => [.. FaultAnswers.WrongLists];

    public static TheoryData<string> WrongAcceptances => [.. FaultAnswers.WrongAcceptances];

    [Theory]
    [MemberData(nameof(WrongLogins))]
    public async Task ALoginAnswerWithoutPlayerOrTicketIsNotUnderstood(string body)
    {
        using var backend = Answering(body);

        await Assert.ThrowsAsync<BackendException>(() => backend.LoginAsync("device", true, null, CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(WrongLists))]
    public async Task AListAnswerOfTheWrongShapeIsNotUnderstood(string body)
    {
        using var backend = Answering(body);

        // Both ways of fetching a list are tried with the same body, so neither can read more
        // loosely than the other.
        await Assert.ThrowsAsync<BackendException>(() => backend.GetLeaderboardAsync("ticket", TestBoards.Statistic, 0, 10, CancellationToken.None));
        await Assert.ThrowsAsync<BackendException>(() => backend.GetAroundAsync("ticket", TestBoards.Statistic, 10, CancellationToken.None));
    }

    [Theory]
    [MemberData(nameof(WrongAcceptances))]
    public async Task AnAcceptanceThatIsNoJsonIsNotUnderstood(string body)
    {
        using var backend = Answering(body);

        // The answers to these two calls bring no data the game uses, yet a body that is not JSON
        // must still fail them.
        await Assert.ThrowsAsync<BackendException>(() => backend.UpdateStatisticsAsync("ticket", [new StatisticUpdate(TestBoards.Statistic, 5)], CancellationToken.None));
        await Assert.ThrowsAsync<BackendException>(() => backend.SetDisplayNameAsync("ticket", "Robin", CancellationToken.None));
    }

    [Fact]
    public async Task SoundAnswersAreStillRead()
    {
        using var login = Answering(FaultAnswers.Login);
        // A null name and position 0 are valid: a player may have chosen no name, and positions
        // count from zero.
        using var list = Answering("""{"entries":[{"playerId":"p","displayName":null,"position":0,"value":5,"country":"SE"}]}""");

        Assert.Equal(new BackendLogin(FaultAnswers.PlayerOne, "ticket-1"), await login.LoginAsync("device", true, null, CancellationToken.None));
        Assert.Equal([new BackendEntry("p", null, 0, 5, "SE")], await list.GetLeaderboardAsync("ticket", TestBoards.Statistic, 0, 10, CancellationToken.None));
    }

    /// <summary>
    /// No request leaves the process, as the handler answers whatever is asked.
    /// </summary>
    private static HttpBackend Answering(string body) => new(new Uri("http://board.test/"), new FixedAnswer(body));

    private sealed class FixedAnswer(string body) : HttpMessageHandler
    {
        /// <summary>
        /// A new response is built for every request, so tests that make two calls on one backend
        /// never read a used one.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
    }
}
