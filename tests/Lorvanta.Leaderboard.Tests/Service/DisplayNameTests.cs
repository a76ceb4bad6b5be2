/*
 * Checks which display names the service accepts, in what form it stores them, and when it refuses
 * them. The data methods pair each backend with each name, and the tests send the name through
 * SetDisplayNameAsync with a ticket from a Board. BadInput means the name itself is unfit,
 * Conflict that it is reserved or reads like another player's. Names are read back from the
 * leaderboard, which lists only players with a value, so tests that do this submit a value first.
 */
namespace Lorvanta.Leaderboard.Tests.Service;

public sealed class DisplayNameTests
{
    /// <summary>
    /// The columns are the backend, the name sent and the name expected back; where the last two
    /// are equal, the name must pass unchanged.
    /// </summary>
    public static TheoryData<string, string, string> AcceptedNames()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var backend in TestBoards.Backends)
        {
            cases.Add(backend, " Zed ", "Zed");
            // These are the full-width forms of Z, e and d, which normalising folds to plain
            // letters.
            cases.Add(backend, "\uFF3A\uFF45\uFF44", "Zed");
            cases.Add(backend, "Ana-Marija_1.", "Ana-Marija_1.");
            cases.Add(backend, "\u0110or\u0111e Jovi\u0107", "\u0110or\u0111e Jovi\u0107");
            // 25 characters is the longest name accepted; RefusedNames has the same letter 26
            // times.
            cases.Add(backend, new string('x', 25), new string('x', 25));
            // One script per name, with the mixes the highly restrictive level allows.
            cases.Add(backend, "山田さくら", "山田さくら");
            cases.Add(backend, "タロウ太郎", "タロウ太郎");
            // A space and an ASCII digit beside Cyrillic letters do not make the name a mix of
            // scripts.
            cases.Add(backend, "Иван 7", "Иван 7");
            cases.Add(backend, "Zoë", "Zoë");
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(AcceptedNames))]
    public async Task ANameIsStoredTrimmedAndNormalised(string backend, string sent, string stored)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");
        // Without a value the player would be on no list and Assert.Single below would fail.
        await board.Service.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 1);

        // The stored form is both returned to the caller and shown to others, so the two are
        // checked against the same text.
        Assert.Equal(stored, await board.Service.SetDisplayNameAsync(player.SessionTicket, sent));
        Assert.Equal(stored, Assert.Single(await board.TopAsync(player.SessionTicket)).DisplayName);
    }

    public static TheoryData<string, string?> RefusedNames()
    {
        var cases = new TheoryData<string, string?>();
        foreach (var backend in TestBoards.Backends)
        {
            cases.Add(backend, null);
            cases.Add(backend, "ab");
            // Seven characters are sent but one is left after trimming, so the length has to be
            // counted on the trimmed name.
            cases.Add(backend, "   a   ");
            cases.Add(backend, new string('x', 26));
            cases.Add(backend, new string('x', 1000));
            // Four characters would be long enough, since "Zed" is accepted with three, so these
            // are refused for being control characters.
            cases.Add(backend, "\u0001\u0002\u0003\u0004");
            // A zero-width space stands in the middle, where trimming does not reach it, and the
            // name would look just like "Robert".
            cases.Add(backend, "Ro\u200Bbert");
            cases.Add(backend, "two\nlines");
            cases.Add(backend, "x'); DROP TABLE players;--");
            cases.Add(backend, "Robert' OR '1'='1");
            cases.Add(backend, "<b>bold</b>");
            // This is half of a surrogate pair, so the string is not valid UTF-16 and has no exact
            // form in UTF-8.
            cases.Add(backend, "bad\uD800half");
            // Invisible and filler characters.
            foreach (var hidden in new[] { '\u3164', '\u115F', '\u1160', '\u034F', '\u17B4', '\u17B5', '\u2060', '\uFFA0' })
                cases.Add(backend, "Ro" + hidden + "bert");
            // Latin with a Cyrillic a, Greek with Latin, digits of two systems, three marks on one letter.
            cases.Add(backend, "P\u0430ypal");
            cases.Add(backend, "\u0391lpha");
            // U+0661 is the Arabic-Indic digit one, next to an ASCII 1.
            cases.Add(backend, "Player 1\u0661");
            cases.Add(backend, "Zalgo\u0301\u0302\u0303");
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(RefusedNames))]
    public async Task ARefusedNameSaysWhyAndKeepsTheOldOne(string backend, string? sent)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");
        await board.Service.UpdateStatisticAsync(player.SessionTicket, Board.Statistic, 1);
        // An accepted name goes in first, so a refused one that overwrote or cleared it would show
        // in the list.
        await board.Service.SetDisplayNameAsync(player.SessionTicket, "Zed");

        var refused = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.SetDisplayNameAsync(player.SessionTicket, sent));

        Assert.Equal(LeaderboardError.BadInput, refused.Error);
        Assert.False(string.IsNullOrWhiteSpace(refused.Message));
        Assert.Equal("Zed", Assert.Single(await board.TopAsync(player.SessionTicket)).DisplayName);
    }

    public static TheoryData<string, string, string> LookAlikes()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var backend in TestBoards.Backends)
        {
            // (a name another player holds, a name that reads the same)
            cases.Add(backend, "Marta", "MARTA");
            // The second letter is a Cyrillic a, so this name also mixes scripts and may be
            // refused for that before it is compared.
            cases.Add(backend, "Marta", "M\u0430rta");
            cases.Add(backend, "Marta", "Mar-ta");
            // The look-alike ends in two capital I's in place of the two small l's.
            cases.Add(backend, "Bill", "BiII");
            cases.Add(backend, "Ollie", "0llie");
            // Here the letters r and n side by side read as one m, so two names of different
            // length must still collide.
            cases.Add(backend, "rnike", "mike");
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(LookAlikes))]
    public async Task ANameThatReadsLikeAnotherPlayersIsAConflict(string backend, string taken, string lookAlike)
    {
        await using var board = await Board.OpenAsync(backend);
        var holder = await board.PlayerAsync("holder");
        var other = await board.PlayerAsync("other");
        await board.Service.SetDisplayNameAsync(holder.SessionTicket, taken);

        // Two errors are acceptable, so the exception is recorded and not asserted by type. If
        // nothing is thrown, refused is null, the pattern does not match and the test fails.
        var refused = await Record.ExceptionAsync(() => board.Service.SetDisplayNameAsync(other.SessionTicket, lookAlike));

        // Some look-alikes are refused earlier, for mixing scripts; none is stored.
        Assert.True(refused is LeaderboardException { Error: LeaderboardError.Conflict or LeaderboardError.BadInput }, refused?.ToString());
        // The holder's own name must not count against the holder: sending it again succeeds.
        Assert.Equal(taken, await board.Service.SetDisplayNameAsync(holder.SessionTicket, taken));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task TheStaffsAndTheGamesNamesAreReserved(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var player = await board.PlayerAsync("device");

        // Case, hyphens, spaces and a zero for the letter O do not get round a reserved name. The
        // error is Conflict although no other player holds these names.
        foreach (var name in new[] { "Admin", "ADMIN", "Ad-min", "Moderator", "SUPP0RT", "Lorvanta", "Kestrel Wick", "k e s t r e l w i c k" })
        {
            var refused = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.SetDisplayNameAsync(player.SessionTicket, name));
            Assert.Equal(LeaderboardError.Conflict, refused.Error);
        }

        // "Admiral" shares its first four letters with "Admin" but does not contain it, so it must
        // stay free.
        Assert.Equal("Admiral", await board.Service.SetDisplayNameAsync(player.SessionTicket, "Admiral"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ANameStoredBeforeNamesHadKeysGetsThemAtTheNextStart(string backend)
    {
        await using var board = await Board.OpenAsync(backend);
        var old = await board.PlayerAsync("old");
        var other = await board.PlayerAsync("other");
        await board.Service.SetDisplayNameAsync(old.SessionTicket, "Marta");
        // The store is changed behind the service's back, and the block closes the connection
        // before the restart. Pooling is off so that disposing closes the SQLite file and does not
        // keep it open in a pool.
        await using (var connection = board.Options.Postgres is { } postgres
            ? (System.Data.Common.DbConnection)new Npgsql.NpgsqlConnection(postgres)
            : new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={board.Options.SqliteFile};Pooling=false"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // There is no WHERE clause, so each player in the database loses both columns, while
            // the name "Marta" itself stays.
            command.CommandText = "UPDATE players SET name_key = NULL, name_shape = NULL";
            await command.ExecuteNonQueryAsync();
        }

        await board.RestartAsync();
        // The service can be open before the keys are filled in, so without this wait the next
        // call would race with that work.
        await board.Service.NameKeysFilled;

        // The name differs from "Marta" in case, so comparing the stored names as they are would
        // miss the clash.
        var refused = await Assert.ThrowsAsync<LeaderboardException>(() => board.Service.SetDisplayNameAsync(other.SessionTicket, "MARTA"));
        Assert.Equal(LeaderboardError.Conflict, refused.Error);
    }
}
