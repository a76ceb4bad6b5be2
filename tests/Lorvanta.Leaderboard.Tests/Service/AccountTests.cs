/*
 * Checks logins, session tickets and the stored identifier key, mostly through the service of a
 * board opened on each backend in turn. A device identifier leads to an account, a login returns a
 * ticket, and the ticket is what later calls act with. Refusals are checked twice over: by the
 * error they raise, and by reading the board or logging in again to see that nothing was stored.
 * The last three tests look at the SQLite data folder itself, so they dispose the service before
 * they inspect or loosen its files.
 */
using Lorvanta.Leaderboard.ScaleOut;

namespace Lorvanta.Leaderboard.Tests.Service;

public sealed class AccountTests
{
    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task TheDeviceIdentifierIsTheAccount(string backend)
    {
        await using var board = await Board.OpenAsync(backend);

        // Has to come first, while no account exists for this identifier.
        var unknown = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.LoginAsync(TestDevices.Id("device"), createAccount: false, null));
        var first = await board.Service.LoginAsync(TestDevices.Id("device"), createAccount: true, "de");
        // Passes no country, which must leave the stored one alone; the last check of this test
        // reads it back.
        var again = await board.Service.LoginAsync(TestDevices.Id("device"), createAccount: false, null);
        var other = await board.Service.LoginAsync(TestDevices.Id("other"), createAccount: true, null);

        Assert.Equal(LeaderboardError.NotFound, unknown.Error);
        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.NotEqual(first.SessionTicket, again.SessionTicket);
        // At six bits a character, 22 characters hold 132 bits, while 21 would hold only 126.
        Assert.True(first.SessionTicket.Length >= 22, "a ticket carries at least 128 random bits");
        // Uses the older ticket after a second login: a new ticket does not end the earlier one.
        await board.Service.UpdateStatisticAsync(first.SessionTicket, Board.Statistic, 1);
        // The lower-case "de" comes back in capitals. The other player has no value and so is not
        // listed.
        Assert.Equal("DE", Assert.Single(await board.TopAsync(again.SessionTicket)).Country);
    }

    /// <summary>
    /// Each backend gets 14 rows. The first eight spoil the identifier and pass no country, the
    /// last six spoil the country beside a good identifier, so a row has just one reason to be
    /// refused.
    /// </summary>
    public static TheoryData<string, string?, string?> RefusedLogins()
    {
        var cases = new TheoryData<string, string?, string?>();
        foreach (var backend in TestBoards.Backends)
        {
            cases.Add(backend, null, null);
            cases.Add(backend, "", null);
            // Nothing but plain letters, so only the length of 101 can be the reason.
            cases.Add(backend, new string('d', 101), null);
            cases.Add(backend, "dev\u0000ice-0123456789", null);
            // Made of characters that longer identifiers may use, so its 12 characters are simply
            // too few.
            cases.Add(backend, "short-device", null);
            cases.Add(backend, "device 0123456789abcdef", null);
            cases.Add(backend, "device'0123456789abcdef", null);
            // A letter outside ASCII, written as an escape so that the encoding of the source does
            // not matter.
            cases.Add(backend, "d\u00e9vice-0123456789abcdef", null);
            cases.Add(backend, TestDevices.Id("device"), "SRB");
            cases.Add(backend, TestDevices.Id("device"), "1A");
            cases.Add(backend, TestDevices.Id("device"), "'; --");
            // XX, ZZ and XK have the right shape, two capital letters, but ISO 3166 assigns them
            // to no country. A check of the shape alone would let them through.
            cases.Add(backend, TestDevices.Id("device"), "XX");
            cases.Add(backend, TestDevices.Id("device"), "ZZ");
            cases.Add(backend, TestDevices.Id("device"), "XK");
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(RefusedLogins))]
    public async Task LoginsWithABadIdentifierOrCountryAreRefusedAndCreateNothing(string backend, string? customId, string? country)
    {
        await using var board = await Board.OpenAsync(backend);

        var refused = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.LoginAsync(customId, createAccount: true, country));

        Assert.Equal(LeaderboardError.BadInput, refused.Error);
        // Asks whether the refused login left an account behind. That works only for the country
        // rows: a bad identifier would be refused here for its own sake and prove nothing.
        if (country is not null)
            await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.LoginAsync(customId, createAccount: false, null));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task TicketsActOnlyForTheirPlayerAndStopAtTheirExpiry(string backend)
    {
        var clock = new ManualClock();
        await using var board = await Board.OpenAsync(backend, clock);
        var alice = await board.PlayerAsync("alice");
        var bob = await board.PlayerAsync("bob");
        await board.Service.UpdateStatisticAsync(alice.SessionTicket, Board.Statistic, 7);
        // The clock stands still until the test moves it, so the 24 hours can be compared exactly.
        Assert.Equal(clock.Now.AddHours(24), alice.ExpiresAt);

        // Ranges from no ticket over a real one with a character too many to 5000 characters.
        // ThrowsAsync wants exactly this exception type, so a failure while parsing or looking up
        // the ticket would not pass.
        foreach (var forged in new[] { null, "", "not-a-ticket", alice.SessionTicket + "x", new string('A', 43), new string('A', 5000) })
        {
            var refused = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.UpdateStatisticAsync(forged, Board.Statistic, 99));
            Assert.Equal(LeaderboardError.Unauthorized, refused.Error);
        }

        // Set to the very moment of expiry, not past it: a ticket is valid only before that time.
        clock.Now = alice.ExpiresAt;
        var expired = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.UpdateStatisticAsync(alice.SessionTicket, Board.Statistic, 99));
        Assert.Equal(LeaderboardError.Unauthorized, expired.Error);
        // A second kind of write, so that the expiry is not checked for statistics alone.
        await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.SetDisplayNameAsync(alice.SessionTicket, "Mallory"));

        // Nothing stored changed: alice keeps 7 and her empty name, bob is on no list.
        var fresh = await board.Service.LoginAsync(TestDevices.Id("bob"), createAccount: false, null);
        // Read with a new ticket, because the clock has outrun Bob's first one too.
        var entry = Assert.Single(await board.TopAsync(fresh.SessionTicket));
        Assert.Equal((alice.PlayerId, 7, ""), (entry.PlayerId, entry.Value, entry.DisplayName));
        Assert.Equal(bob.PlayerId, fresh.PlayerId);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task TicketsAndValuesSurviveARestart(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");
        await board.Service.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 42);

        // After this the ticket and the value can only come from storage, not from the memory of
        // the first service.
        await board.RestartAsync();

        Assert.Equal(player.PlayerId, await board.Service.AuthenticateAsync(player.SessionTicket));
        Assert.Equal(42, Assert.Single(await board.TopAsync(player.SessionTicket)).Value);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task TheServiceRefusesToStartUnderAnotherIdentifierKey(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        await board.PlayerAsync("device");

        // Copies the options with nothing but the key changed, so the key must be what stops the
        // start.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            ScaleOutBoard.OpenAsync(board.Options with { IdentifierKey = "another key of the service" }));
        // The message has to name the key, or an operator could not tell why the service will not
        // start.
        Assert.Contains("identifier key", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheCustomIdentifierIsStoredOnlyAsAKeyedHash()
    {
        const string customId = "device-identifier-0123456789";
        using var folder = new TempFolder();
        var options = TestBoards.Options(TestBoards.Sqlite, folder);
        // The block disposes the service before the files are read, so that its data is written
        // out and the files are closed.
        await using (var service = await ScaleOutBoard.OpenAsync(options))
            await service.LoginAsync(customId, createAccount: true, null);

        // Searching in hex finds the text's bytes inside binary files too: "device" would show up
        // as 646576696365. Both sides use the same capital digits, so an ordinal search is enough.
        var stored = string.Concat(Directory.GetFiles(folder.Path).Select(file => Convert.ToHexString(File.ReadAllBytes(file))));
        Assert.DoesNotContain(Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(customId)), stored, StringComparison.Ordinal);
        // Also shows that the folder searched above is the one the service wrote to.
        Assert.True(File.Exists(folder.File("identifier.key")));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheDatabaseAndTheIdentifierKeyAreReadableOnlyByTheServicesUser()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // A key and a database left open to everyone by an older version are closed at the next start.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "identifier.key"), Convert.ToBase64String(new byte[32]));
        // Mode 0644: everyone may read the key, which the start below has to correct.
        File.SetUnixFileMode(Path.Combine(data, "identifier.key"), (UnixFileMode)0b110_100_100);
        var options = TestBoards.Options(TestBoards.Sqlite, folder) with { DataFolder = data };
        await using (var service = await LeaderboardServiceFactory.OpenAsync(options))
            await service.LoginAsync(TestDevices.Id("device"), createAccount: true, null);
        // Possible only now, as the first start creates the database; the second start must then
        // close it again.
        File.SetUnixFileMode(Path.Combine(data, "leaderboard.db"), (UnixFileMode)0b110_100_100);
        await using (var again = await LeaderboardServiceFactory.OpenAsync(options))
            await again.LoginAsync(TestDevices.Id("device"), createAccount: true, null);

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // Covers whatever files lie in the folder, and wants mode 0600 exactly.
        Assert.All(Directory.GetFiles(data), file => Assert.Equal(ownerOnly, File.GetUnixFileMode(file)));
        // Assert.All passes on an empty folder, so this makes sure the database was among the
        // files checked.
        Assert.Contains(Path.Combine(data, "leaderboard.db"), Directory.GetFiles(data));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task ADataFolderOpenToOthersIsClosedOrRefusedWithTheReason()
    {
        using var folder = new TempFolder();
        var data = Directory.CreateDirectory(folder.File("data"), (UnixFileMode)0b111_101_101).FullName;
        // The process's umask may have cut down the mode given at creation; setting it again makes
        // the folder 0755 for certain, so there is something to close.
        File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
        var options = TestBoards.Options(TestBoards.Sqlite, folder) with { DataFolder = data };
        await using (var service = await LeaderboardServiceFactory.OpenAsync(options))
            await service.LoginAsync(TestDevices.Id("device"), createAccount: true, null);
        // Mode 0700: the owner needs the execute bit to enter the folder.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));

        // A folder whose mode nobody can change (this process's /proc entries, 0555 even for root) is refused, not used.
        const string unchangeable = "/proc/self/net";
        // Skips only the rest; the checks on the first folder have already run.
        Skip.IfNot(Directory.Exists(unchangeable), "no /proc here");
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => LeaderboardServiceFactory.OpenAsync(options with { DataFolder = unchangeable }));
        // The refusal must give the mode it found and, in the next check, the command that puts it
        // right.
        Assert.Contains("open to other users (mode 0555)", refused.Message, StringComparison.Ordinal);
        Assert.Contains("chmod 700", refused.Message, StringComparison.Ordinal);
    }
}
