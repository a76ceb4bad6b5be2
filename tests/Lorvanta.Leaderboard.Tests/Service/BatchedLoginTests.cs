/*
 * Starts six groups of logins at one service so that they overlap, then checks the answers and,
 * after a restart, what the store kept. OutcomeOf turns each login into an Outcome with either a
 * result or an error, so a refused login does not break off the wait for its group. The groups are
 * told apart by their place in the array and are unpacked in the same order, so adding or moving
 * one means changing both places.
 */
namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>Logins that arrive together share a transaction: each still gets its own outcome, and only what was committed.</summary>
public sealed class BatchedLoginTests
{
    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task LoginsArrivingTogetherEachGetTheirOwnOutcomeAndEveryTicketAnsweredIsStored(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        // Both accounts must exist before the burst. The ticket returned here is the oldest of its
        // player and is counted again at the end.
        var returning = await board.PlayerAsync("returning");
        var banned = await board.PlayerAsync("banned");
        await board.Service.SetBannedAsync(banned.PlayerId, banned: true);
        // Nothing is thrown until the service calls the delegate, and only the "throttled" logins
        // are given it.
        Throttle refuse = () => throw LeaderboardException.TooManyRequests("test", TimeSpan.FromSeconds(1));

        Task<LoginResult> LogIn(string device, bool create, Throttle? throttle = null) =>
            board.Service.LoginAsync(TestDevices.Id(device), create, "FR", throttle);
        // The spread runs the Select at once, so a whole group has started when Many returns. Left
        // lazy, a group would start only after the one before it had been awaited.
        Task<Outcome>[] Many(int count, Func<int, Task<LoginResult>> login) => [.. Enumerable.Range(0, count).Select(i => OutcomeOf(login(i)))];
        var groups = new[]
        {
            Many(20, i => LogIn("fresh" + i, create: true)),
            Many(5, i => LogIn("throttled" + i, create: true, refuse)),
            Many(8, _ => LogIn("twin", create: true)),
            Many(8, _ => LogIn("returning", create: false)),
            Many(3, _ => LogIn("banned", create: true)),
            Many(3, i => LogIn("unknown" + i, create: false)),
        };
        var outcomes = new List<Outcome[]>();
        // Waiting group by group only collects the results, since all 47 logins are already
        // running.
        foreach (var group in groups)
            outcomes.Add(await Task.WhenAll(group));
        var (fresh, throttled, twins, again, bannedAgain, unknown) = (outcomes[0], outcomes[1], outcomes[2], outcomes[3], outcomes[4], outcomes[5]);

        Assert.All(fresh, login => Assert.True(login.Result!.NewlyCreated));
        Assert.Equal(fresh.Length, fresh.Select(login => login.Result!.PlayerId).Distinct().Count());
        // Eight logins race to create one account: one of them makes it and the other seven must
        // find it.
        Assert.Single(twins, login => login.Result!.NewlyCreated);
        Assert.Single(twins.Select(login => login.Result!.PlayerId).Distinct());
        Assert.All(again, login => Assert.Equal((returning.PlayerId, false), (login.Result!.PlayerId, login.Result.NewlyCreated)));
        Assert.All(throttled, login => Assert.Equal(LeaderboardError.TooManyRequests, login.Error));
        Assert.All(bannedAgain, login => Assert.Equal(LeaderboardError.Forbidden, login.Error));
        Assert.All(unknown, login => Assert.Equal(LeaderboardError.NotFound, login.Error));

        // A fresh start reads only the database: every answered ticket of a new account is there, a throttled login made
        // no account, and a player who logged in many times at once keeps the newest five tickets.
        await board.RestartAsync();
        foreach (var login in fresh)
            Assert.Equal(login.Result!.PlayerId, await board.Service.AuthenticateAsync(login.Result.SessionTicket));
        // These logins carry no throttle, so NotFound can only mean that the account is missing.
        foreach (var device in Enumerable.Range(0, 5).Select(i => "throttled" + i))
            Assert.Equal(LeaderboardError.NotFound, (await Assert.ThrowsAsync<LeaderboardException>(() => LogIn(device, create: false))).Error);
        foreach (var (logins, first) in new[] { (twins, (LoginResult?)null), (again, returning) })
        {
            var live = 0;
            // A ticket counts as live when authenticating throws nothing. The twins got 8 tickets
            // and lose 3; the returning player got 8 and had 1 before, so loses 4. The null
            // appended for the twins is dropped by OfType.
            foreach (var ticket in logins.Select(login => login.Result!.SessionTicket).Append(first?.SessionTicket).OfType<string>())
                live += await Record.ExceptionAsync(() => board.Service.AuthenticateAsync(ticket)) is null ? 1 : 0;
            Assert.Equal(5, live);
        }
    }

    /// <summary>
    /// Only the service's own refusals become outcomes; another exception passes through
    /// Task.WhenAll and fails the test.
    /// </summary>
    private static async Task<Outcome> OutcomeOf(Task<LoginResult> login)
    {
        try
        {
            return new Outcome(await login, null);
        }
        catch (LeaderboardException refused)
        {
            return new Outcome(null, refused.Error);
        }
    }

    /// <summary>
    /// Exactly one of the two is set, so reading Result for a login that was refused fails the
    /// test.
    /// </summary>
    private sealed record Outcome(LoginResult? Result, LeaderboardError? Error);
}
