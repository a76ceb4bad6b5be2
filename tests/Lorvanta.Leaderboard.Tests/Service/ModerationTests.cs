/*
 * Runs a moderator's or player's change through one service instance, the writer, and then asks a
 * second one, the reader, for lists, tickets, logins and a player's record. Where stale state
 * could hide a change, the reader is made to read or check a ticket first, so that it holds
 * something outdated when the change lands; without that step the test would pass on a cold
 * instance and prove little. Refused calls are captured as exceptions, so one assertion can cover
 * both the accepted and the refused cases. Time moves only where a test needs a ticket to expire.
 */
namespace Lorvanta.Leaderboard.Tests.Service;

/// <summary>Every moderator's change is seen by the other instance's next read, its kept pages and cached tickets notwithstanding.</summary>
public sealed class ModerationTests
{
    /// <summary>
    /// Pairs each backend with each of the four changes. The strings are matched again in the
    /// test's switches, so a new name needs its expected outcome added there too.
    /// </summary>
    public static TheoryData<string, string> Changes()
    {
        var cases = new TheoryData<string, string>();
        foreach (var backend in TestBoards.Backends)
        {
            foreach (var change in new[] { "hide", "reset", "ban", "erase" })
                cases.Add(backend, change);
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public async Task AChangeTakesThePlayerOffEveryListOnTheOtherInstancesNextRead(string backend, string change)
    {
        await using var board = await TwoInstances.OpenAsync(backend);
        var players = await board.Board.RankedPlayersAsync(3);
        var target = players[0];
        // The lowest of the three reads the lists, because the target's own ticket stops working
        // after a ban or an erasure.
        var watcher = players[2].SessionTicket;
        // The reader keeps the pages and knows the target's ticket before the change.
        Assert.Equal(target.PlayerId, (await board.TopAsync(watcher))[0].Item1);
        Assert.Equal(target.PlayerId, await board.Reader.AuthenticateAsync(target.SessionTicket));
        // Looks the player up by id and needs no ticket, so the same call can be repeated after
        // the target's ticket is refused.
        Assert.Equal(target.PlayerId, (await board.Reader.GetPublicAroundAsync(Board.Statistic, target.PlayerId, 3))[0].PlayerId);

        // The last arm takes any name without an arm of its own and erases the player.
        await (change switch
        {
            "hide" => board.Writer.SetHiddenAsync(target.PlayerId, hidden: true),
            "reset" => board.Writer.ResetAsync(target.PlayerId),
            "ban" => board.Writer.SetBannedAsync(target.PlayerId, banned: true),
            _ => board.Writer.EraseAsync(target.PlayerId),
        });

        // The players were seeded with 3, 2 and 1, so taking off the leader leaves 2 and 1.
        Assert.Equal([(players[1].PlayerId, 2), (players[2].PlayerId, 1)], await board.TopAsync(watcher));
        // Positions close up behind the missing leader: the player with 2 moves from position 1 to
        // 0, leaving no gap.
        Assert.Equal([0, 1], (await board.Reader.GetLeaderboardAsync(watcher, Board.Statistic, 0, 10)).Select(entry => entry.Position));
        Assert.Empty(await board.Reader.GetPublicAroundAsync(Board.Statistic, target.PlayerId, 3));
        // Records the exception instead of expecting one, since hiding and resetting leave the
        // ticket valid while a ban and an erasure end it.
        var ticketRefused = await Record.ExceptionAsync(() => board.Reader.AuthenticateAsync(target.SessionTicket));
        Assert.Equal(change is "ban" or "erase", ticketRefused is LeaderboardException { Error: LeaderboardError.Unauthorized });
        // Creating an account is turned off, so an erased device answers NotFound instead of
        // quietly starting a new account.
        var login = await Record.ExceptionAsync(() => board.Reader.LoginAsync(TestDevices.Id("p0"), createAccount: false, null));
        Assert.Equal(change switch { "ban" => LeaderboardError.Forbidden, "erase" => LeaderboardError.NotFound, _ => (LeaderboardError?)null },
            (login as LeaderboardException)?.Error);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ShownAgainThePlayerRanksAgainAndAResetPlayerRanksWithTheNextValue(string backend)
    {
        await using var board = await TwoInstances.OpenAsync(backend);
        var players = await board.Board.RankedPlayersAsync(3);
        // Their values are 3, 2 and 1 in this order, and each gets a different change, which
        // empties the board.
        var (hidden, banned, reset) = (players[0], players[1], players[2]);
        await board.Writer.SetHiddenAsync(hidden.PlayerId, hidden: true);
        await board.Writer.SetBannedAsync(banned.PlayerId, banned: true);
        await board.Writer.ResetAsync(reset.PlayerId);
        // A hidden player's ticket still reads the board, so the empty list is an answer and not a
        // refusal.
        Assert.Empty(await board.TopAsync(hidden.SessionTicket));

        // A hidden player's writes are stored but shown nowhere until the player is shown again.
        await board.Writer.UpdateStatisticAsync(hidden.SessionTicket, Board.Statistic, 10);
        Assert.Empty(await board.TopAsync(hidden.SessionTicket));
        await board.Writer.SetHiddenAsync(hidden.PlayerId, hidden: false);
        await board.Writer.SetBannedAsync(banned.PlayerId, banned: false);
        await board.Writer.UpdateStatisticAsync(reset.SessionTicket, Board.Statistic, 1);

        // The hidden player returns with the 10 sent while hidden, not the earlier 3; the banned
        // one returns with the 2 held before the ban; the reset one has only the new 1.
        Assert.Equal([(hidden.PlayerId, 10), (banned.PlayerId, 2), (reset.PlayerId, 1)], await board.TopAsync(hidden.SessionTicket));
        var again = await board.Reader.LoginAsync(TestDevices.Id("p1"), createAccount: false, null);
        Assert.Equal(banned.PlayerId, again.PlayerId);
        var standing = await board.Reader.GetPlayerAsync(banned.PlayerId);
        Assert.Equal((false, false, 2), (standing.Hidden, standing.Banned, standing.Value));
    }

    /// <summary>
    /// Erasing must free both the device and the display name: the same device gets a new player id
    /// with no ranked value, and can take the old name.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task AnErasedAccountIsGoneAndTheSameDeviceStartsANewOne(string backend)
    {
        await using var board = await TwoInstances.OpenAsync(backend);
        var player = await board.Board.PlayerAsync("device");
        await board.Writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 500);
        await board.Writer.SetDisplayNameAsync(player.SessionTicket, "Erased Name");

        await board.Writer.EraseAsync(player.PlayerId);

        var missing = await Assert.ThrowsAsync<LeaderboardException>(() => board.Reader.GetPlayerAsync(player.PlayerId));
        Assert.Equal(LeaderboardError.NotFound, missing.Error);
        var fresh = await board.Reader.LoginAsync(TestDevices.Id("device"), createAccount: true, null);
        Assert.True(fresh.NewlyCreated);
        Assert.NotEqual(player.PlayerId, fresh.PlayerId);
        Assert.Empty(await board.TopAsync(fresh.SessionTicket));
        // The name is free again.
        Assert.Equal("Erased Name", await board.Reader.SetDisplayNameAsync(fresh.SessionTicket, "Erased Name"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task APlayerKeepsTheLastFiftySubmissionsWithWhatBecameOfEach(string backend)
    {
        await using var board = await TwoInstances.OpenAsync(backend);
        var player = await board.Board.PlayerAsync("device");
        // The clock stands still, but the raises from 1 to 60 add only 59 points, well inside the
        // burst the score rules allow at once, so each one ranks.
        for (var value = 1; value <= 60; value++)
            await board.Writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, value);
        // Lower than the ranked 60, so it is recorded without changing the rank.
        await board.Writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 30);
        // Far beyond what the rules allow without waiting, so it is held.
        await board.Writer.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 1_000_000);

        var submissions = (await board.Reader.GetPlayerAsync(player.PlayerId)).Submissions;

        Assert.Equal(50, submissions.Count);
        Assert.Equal([(1_000_000, "held"), (30, "kept-lower"), (60, "ranked")], submissions.Take(3).Select(s => (s.Value, s.Outcome)));
        // The list runs newest first. Of 62 submissions the oldest 12, values 1 to 12, have
        // dropped out, which leaves 13 at the end.
        Assert.Equal(13, submissions[^1].Value);
    }

    /// <summary>
    /// An account keeps five tickets: the sixth login revokes the oldest, index 0, and the logout
    /// revokes index 5, so just those two are refused.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ALogoutAndASixthLoginRevokeTicketsOnEveryInstance(string backend)
    {
        await using var board = await TwoInstances.OpenAsync(backend);
        var logins = new List<LoginResult>();
        for (var i = 0; i < 6; i++)
            logins.Add(await board.Board.PlayerAsync("device"));
        // The reader checked the newest tickets before any revocation it has to hear of.
        foreach (var login in logins.Skip(2))
            await board.Reader.AuthenticateAsync(login.SessionTicket);

        await board.Writer.LogoutAsync(logins[5].SessionTicket);

        var refused = await Task.WhenAll(logins.Select(login => Record.ExceptionAsync(() => board.Reader.AuthenticateAsync(login.SessionTicket))));
        Assert.Equal([true, false, false, false, false, true], refused.Select(error => error is LeaderboardException { Error: LeaderboardError.Unauthorized }));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task AWriteRightAfterALogoutOnAnotherInstanceIsRefused(string backend)
    {
        // The reader checked the ticket (and kept its mark) before the revocation it has to hear of.
        await using var board = await TwoInstances.OpenAsync(backend);
        // Two logins of one device give two tickets for the same player, so the test can show that
        // logging one out leaves the other working.
        var kept = await board.Board.PlayerAsync("device");
        var loggedOut = await board.Board.PlayerAsync("device");
        await board.Reader.UpdateStatisticAsync(kept.SessionTicket, Board.Statistic, 10);
        await board.Reader.UpdateStatisticAsync(loggedOut.SessionTicket, Board.Statistic, 20);

        await board.Writer.LogoutAsync(loggedOut.SessionTicket);

        var refused = await Record.ExceptionAsync(() => board.Reader.UpdateStatisticAsync(loggedOut.SessionTicket, Board.Statistic, 30));
        Assert.Equal(LeaderboardError.Unauthorized, Assert.IsType<LeaderboardException>(refused).Error);
        await board.Reader.UpdateStatisticAsync(kept.SessionTicket, Board.Statistic, 40);
        // One entry, because both tickets write to the same player.
        Assert.Equal([40], (await board.Writer.GetLeaderboardAsync(kept.SessionTicket, Board.Statistic, 0, 10)).Select(entry => entry.Value));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ExpiredTicketsArePurged(string backend)
    {
        await using var board = await TwoInstances.OpenAsync(backend);
        await board.Board.PlayerAsync("early");
        // Longer than a ticket lives, so the first ticket has expired by the time the second is
        // issued.
        board.Clock.Now += TimeSpan.FromHours(25);
        var late = await board.Board.PlayerAsync("late");

        // Counts the tickets removed: the early one only, as the late one must still authenticate.
        Assert.Equal(1, await board.Writer.PurgeExpiredTicketsAsync());
        Assert.Equal(late.PlayerId, await board.Reader.AuthenticateAsync(late.SessionTicket));
    }
}
