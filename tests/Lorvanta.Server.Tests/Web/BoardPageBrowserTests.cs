/*
 * Loads the board page and a player's page in Chromium and compares what the browser built with
 * the seeded data. SeedAsync fills a live server through its API and then writes the hostile name
 * with SQL; Rows and TitleOf take the dumped DOM apart with regular expressions. Place, flag, name
 * and score all follow from the Seed table, whose order matches the list of players SeedAsync
 * returns. Both tests are skipped when no Chromium is found.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Lorvanta.Server.Tests.Web;

/// <summary>The public pages in a real browser, from a server started on a seeded board; one of the names is set
/// straight in the database to markup that would run if it were not encoded.</summary>
public sealed partial class BoardPageBrowserTests
{
    /// <summary>
    /// The source x is no picture, so as live markup the failed load would run the onerror script.
    /// </summary>
    private const string HostileName = "<img src=x onerror=alert(document.domain)>";

    /// <summary>
    /// Kept in falling order of score, because a row's index plus one is its expected place. A null
    /// country expects no flag, and an empty name expects "Player " with the id. The hostile name
    /// must stay last: SeedAsync and the player's page test reach it as players[^1], at place 20.
    /// </summary>
    private static readonly (string Name, string? Country, int Score)[] Seed =
    [
        ("Marta", "RS", 96_400), ("Kestrel", "GB", 88_120), ("Jörg", "DE", 71_000), ("佐藤花子", "JP", 64_250), ("Amélie", "FR", 52_900),
        ("Nobody", null, 48_000), ("Rafa", "ES", 45_500), ("Ana Lucía", "MX", 41_230), ("Olek", "PL", 39_990), ("Tex", "US", 35_000),
        ("Ingrid", "SE", 31_500), ("Bruno", "BR", 28_760), ("Zed", null, 24_000), ("Chiara", "IT", 21_300), ("Mei", "CN", 18_800),
        ("Ali", "TR", 15_000), ("Noa", "NL", 12_450), ("Pip", "AU", 9_800), ("", "CA", 7_500), (HostileName, "IE", 5_000),
    ];

    [SkippableFact]
    public async Task BothPagesShowTheBoardInOrderWithFlagsAndAHostileNameAsText()
    {
        Skip.If(Chromium.Executable is null, Chromium.Missing);
        using var folder = new TempFolder();
        await using var server = await LiveServer.StartAsync(folder.Path);
        var players = await SeedAsync(server, folder);

        var (dom, console) = await Chromium.DumpDomAsync(server.Address + "/");
        Assert.Empty(console);
        var rows = Rows(dom);
        // Scores are expected with commas whatever the culture of the machine: 96400 becomes
        // "96,400".
        var expected = Seed.Select((seed, place) => (Place: place + 1, Flag: FlagOf(seed.Country), Name: seed.Name.Length == 0 ? "Player " + players[place].PlayerId : seed.Name, Score: seed.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, rows.Select(row => (row.Place, row.Flag, row.Name, row.Score)));
        // Matches only a live img tag whose source starts with x. The quote is optional, since a
        // browser may add it when it writes the DOM out; flag sources start with /flags and do not
        // match.
        Assert.DoesNotMatch("<img[^>]+src=\"?x", dom);
        Assert.Contains("&lt;img src=x onerror=alert(document.domain)&gt;", dom, StringComparison.Ordinal);
        // OfType drops the nulls of rows without a flag, and each picture is asked for once.
        foreach (var flag in rows.Select(row => row.Flag).OfType<string>().Distinct())
        {
            var picture = await server.Client.GetAsync(flag);
            Assert.Equal((HttpStatusCode.OK, "image/png"), (picture.StatusCode, picture.Content.Headers.ContentType?.MediaType));
        }

        // Nothing private: no device identifier or ticket reaches the page.
        Assert.DoesNotContain("secret-device-id", dom, StringComparison.Ordinal);
        Assert.All(players, player => Assert.DoesNotContain(player.Ticket, dom, StringComparison.Ordinal));

        // A player's page: the window around the player's place, the player's row marked, the hostile name still text.
        var hostile = players[^1];
        (dom, console) = await Chromium.DumpDomAsync(server.Address + "/players/" + hostile.PlayerId);
        Assert.Empty(console);
        rows = Rows(dom);
        // Range takes a start and a count, so this is places 10 to 20: the last player has ten
        // rows above and none below.
        Assert.Equal(Enumerable.Range(10, 11), rows.Select(row => row.Place));
        // Single also proves that no other row is marked.
        Assert.Equal(HostileName, Assert.Single(rows, row => row.Marked).Name);
        Assert.Contains("place 20", WebUtility.HtmlDecode(TitleOf(dom)), StringComparison.Ordinal);
        Assert.DoesNotMatch("<img[^>]+src=\"?x", dom);
    }

    [SkippableFact]
    public async Task ScreenshotsAtPhoneAndDesktopWidthShowNoConsoleError()
    {
        Skip.If(Chromium.Executable is null, Chromium.Missing);
        using var folder = new TempFolder();
        await using var server = await LiveServer.StartAsync(folder.Path);
        var players = await SeedAsync(server, folder);
        // With the variable set, the pictures go to the named folder, which is created if needed;
        // unset or empty, they go to the test's own folder.
        var shots = Environment.GetEnvironmentVariable("LORVANTA_SCREENSHOTS") is { Length: > 0 } wanted ? Directory.CreateDirectory(wanted).FullName : folder.Path;

        // players[9] holds place 10, so this page has rows on both sides of the marked one.
        foreach (var (page, path) in new[] { ("board", "/"), ("player", "/players/" + players[9].PlayerId) })
        {
            foreach (var (device, width, height) in new[] { ("phone", 390, 844), ("desktop", 1280, 1240) })
            {
                var file = Path.Combine(shots, $"web-{page}-{device}.png");
                Assert.Empty(await Chromium.ScreenshotAsync(server.Address + path, file, width, height));
                var header = await File.ReadAllBytesAsync(file);
                // A PNG starts with an 8-byte signature, then the length and type of its first
                // chunk, 4 bytes each. The width follows at offset 16, big-endian.
                Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16, 4)));
            }
        }
    }

    /// <summary>Logs the seed in, sends the scores and names, then sets the hostile name straight in the database,
    /// past every check of the name rules.</summary>
    private static async Task<List<Player>> SeedAsync(LiveServer server, TempFolder folder)
    {
        var players = new List<Player>();
        for (var i = 0; i < Seed.Length; i++)
        {
            var player = await server.LoginAsync($"secret-device-id-{i}", Seed[i].Country);
            (await player.SendScoreAsync(Seed[i].Score)).EnsureSuccessStatusCode();
            // An empty name is left unset so that the page has to fall back to the id, and the
            // hostile one waits for the SQL below.
            if (Seed[i].Name.Length > 0 && Seed[i].Name != HostileName)
                (await player.Client.PutAsJsonAsync("/api/player/name", new { displayName = Seed[i].Name })).EnsureSuccessStatusCode();
            players.Add(player);
        }

        await server.ApproveHeldAsync();

        // Without pooling, disposing the connection really closes the file, so no handle is left
        // on it when the folder is cleaned up.
        await using var database = new SqliteConnection($"Data Source={folder.File("leaderboard.db")};Pooling=false");
        await database.OpenAsync();
        await using var command = database.CreateCommand();
        command.CommandText = "UPDATE players SET display_name = $name WHERE id = $id";
        command.Parameters.AddWithValue("$name", HostileName);
        command.Parameters.AddWithValue("$id", long.Parse(players[^1].PlayerId, System.Globalization.CultureInfo.InvariantCulture));
        // No row changed would mean the id matched no player, and the pages would then be tested
        // without the hostile name.
        Assert.Equal(1, await command.ExecuteNonQueryAsync());
        return players;
    }

    private static string? FlagOf(string? country) => country is null ? null : $"/flags/{country.ToLowerInvariant()}.png";

    /// <summary>
    /// Gives the rows in page order. Tags inside a name are removed before decoding; the other way
    /// round, the encoded hostile name would turn into a tag and be stripped to nothing.
    /// </summary>
    private static List<(int Place, string? Flag, string Name, string Score, bool Marked)> Rows(string dom) =>
        [.. RowPattern().Matches(dom).Select(match => (
            int.Parse(match.Groups["place"].Value, System.Globalization.CultureInfo.InvariantCulture),
            match.Groups["flag"].Success ? match.Groups["flag"].Value : null,
            WebUtility.HtmlDecode(Regex.Replace(match.Groups["name"].Value, "<[^>]*>", "")),
            match.Groups["score"].Value,
            match.Groups["marked"].Success))];

    /// <summary>
    /// Returns the title still encoded, or an empty string when there is none.
    /// </summary>
    private static string TitleOf(string dom) => Regex.Match(dom, "<title>(.*?)</title>").Groups[1].Value;

    /// <summary>
    /// Follows the row markup exactly, so a change to the page's table must be made here too: a row
    /// that no longer fits is left out of the matches and the comparison of places fails. The flag
    /// and marked groups are optional, and Rows tells from their Success whether they were there.
    /// </summary>
    [GeneratedRegex("""<tr(?<marked> class="me")?><td class="place">(?<place>\d+)</td><td class="flag">(?:<img src="(?<flag>[^"]+)"[^>]*>)?</td><td class="name"><a href="/players/\d+">(?<name>.*?)</a></td><td class="score">(?<score>[\d,]+)</td></tr>""")]
    private static partial Regex RowPattern();
}
