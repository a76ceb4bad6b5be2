using System.Globalization;
using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Tests.Storage;

/// <summary>A batch of logins is written a few statements at a time for all of it, yet each login must come out as if it
/// ran alone after the ones before it: the same accounts, countries, tickets and revocations as one login a transaction.</summary>
public sealed class BatchedLoginWriteTests
{
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    // (device, make the account when missing, country, refused by the flood limit)
    private static readonly (string Device, bool Create, string? Country, bool Refused)[] Logins =
    [
        ("new", true, "FR", false),
        ("new", true, "FR", false), // finds the account just made
        ("new", true, "IT", false), // and moves it to another country
        ("returning", false, "DE", false),
        ("returning", false, "FR", false),
        ("banned", true, null, false),
        ("unknown", false, null, false),
        ("refused", true, null, true),
        ("refused", true, null, false), // let in after a refusal
        ("late", false, null, false), // no account yet
        ("late", true, "DE", false),
        .. Enumerable.Repeat(("returning", false, (string?)null, false), 6), // past five live tickets, the oldest go
    ];

    [SkippableTheory]
    [MemberData(nameof(TestBoards.Backends), MemberType = typeof(TestBoards))]
    public async Task ABatchStoresEachLoginAsIfItRanAloneAfterTheOnesBeforeIt(string backend)
    {
        await using var batched = await OpenStore.OpenAsync(backend);
        await using var oneByOne = await OpenStore.OpenAsync(backend);
        await SetUpAsync(batched);
        await SetUpAsync(oneByOne);
        var logins = Logins.Select((login, i) => Request(login.Device, login.Create, login.Country, login.Refused, i)).ToArray();

        var together = await batched.InTransactionAsync(sql => new LoginWriter(batched.Dialect).WriteAsync(sql, logins));
        var apart = new List<LoginRecord>();
        foreach (var login in logins)
            apart.Add((await oneByOne.InTransactionAsync(sql => new LoginWriter(oneByOne.Dialect).WriteAsync(sql, [login])))[0]);

        Assert.Equal(apart.Select(Answer), together.Select(Answer));
        foreach (var table in new[] { "SELECT id, custom_id_hash, country, banned FROM players ORDER BY id", "SELECT ticket_hash, player_id, expires_at FROM tickets ORDER BY ticket_hash" })
            Assert.Equal(await oneByOne.RowsAsync(table), await batched.RowsAsync(table));
        Assert.Equal(Revoked(apart), Revoked(together));

        var (id, created, changed) = (together[0].Player!.Value.Id, together.Select(r => r.Player?.Created), together.Select(r => r.Player?.CountryChanged));
        Assert.Equal([true, false, false, false, false, false, null, null, true, null, true, .. Enumerable.Repeat<bool?>(false, 6)], created);
        Assert.Equal([false, false, true, false, true, false, null, null, false, null, false, .. Enumerable.Repeat<bool?>(false, 6)], changed);
        Assert.Equal(id, together[2].Player!.Value.Id);
        Assert.True(together[5].Player!.Value.Banned);
        Assert.IsType<LeaderboardException>(together[7].Refusal);
        Assert.Equal([null, null, null, "mark 1", "mark 1"], together.Take(5).Select(r => r.Mark));
        // The five prior live tickets and the first three of the batch's eight are revoked; the expired one just goes.
        Assert.Equal(8, Revoked(together).Single().Value.Count);
        Assert.Equal([.. new[] { 12, 13, 14, 15, 16 }.Select(i => Convert.ToHexString(Ticket(i)))],
            await batched.RowsAsync("SELECT ticket_hash FROM tickets WHERE player_id = 1 ORDER BY ticket_hash"));
        Assert.Equal("IT", (await batched.RowsAsync($"SELECT country FROM players WHERE id = {id}")).Single());
    }

    private static LoginRequest Request(string device, bool create, string? country, bool refused, int number) =>
        new(Device(device), create, country, () =>
        {
            if (refused)
                throw LeaderboardException.TooManyRequests("test", TimeSpan.FromSeconds(1));
        }, Ticket(number), Now.AddDays(1), Now.AddMilliseconds(number), ReadMark);

    // Only the returning player had tickets revoked before, as a real mark store would answer.
    private static Task<string?> ReadMark(long player) =>
        Task.FromResult(player == 1 ? "mark " + player.ToString(CultureInfo.InvariantCulture) : null);

    private static byte[] Device(string name) => System.Text.Encoding.UTF8.GetBytes(name);

    private static byte[] Ticket(int number) => [0x7A, (byte)number];

    // Player 1 returns with five live tickets and an expired one; player 2 is banned.
    private static async Task SetUpAsync(OpenStore store) =>
        await store.InTransactionAsync(async sql =>
        {
            await sql.ExecuteAsync("INSERT INTO players (custom_id_hash, display_name, country, created_at) VALUES (@hash, '', 'DE', 0)", ("hash", Device("returning")));
            await sql.ExecuteAsync("INSERT INTO players (custom_id_hash, display_name, country, created_at, banned) VALUES (@hash, '', NULL, 0, 1)", ("hash", Device("banned")));
            for (var i = 0; i < 6; i++)
            {
                await sql.ExecuteAsync("INSERT INTO tickets (ticket_hash, player_id, expires_at) VALUES (@hash, 1, @expires)",
                    ("hash", new byte[] { 0x01, (byte)i }), ("expires", (i == 0 ? Now.AddMinutes(-1) : Now.AddHours(i)).ToUnixTimeMilliseconds()));
            }

            return 0;
        });

    private static string Answer(LoginRecord record) =>
        $"{record.Player} {record.Refusal?.GetType().Name} {record.Mark}";

    // The batch names the revoked tickets with the player's last login of it; one at a time, each login names its own.
    private static Dictionary<long, List<string>> Revoked(IEnumerable<LoginRecord> records) =>
        records.Where(record => record.Revoked.Count > 0).GroupBy(record => record.Player!.Value.Id)
            .ToDictionary(group => group.Key, group => group.SelectMany(record => record.Revoked).Select(Convert.ToHexString).Order(StringComparer.Ordinal).ToList());
}
