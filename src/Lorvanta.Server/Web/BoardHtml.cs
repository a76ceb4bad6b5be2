/*
 * Builds the whole HTML text of the board's pages from entries the caller has already read. Each
 * page goes into one StringBuilder in a fixed order: Begin opens the document up to the main
 * element, Table may add the rows, and End closes it and returns the string, so the tags balance
 * only when Begin and End are each called once. Titles, leads and names are passed on raw and
 * encoded where they are appended; encoding them earlier would encode them twice.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Lorvanta.Leaderboard;

namespace Lorvanta.Server.Web;

/// <summary>The public pages as plain HTML: no script, one stylesheet, every text from a player encoded.</summary>
internal static class BoardHtml
{
    // Every letter stays readable as it is; only what HTML gives a meaning (< > & " ' and the like) is encoded.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    public static string Top(IReadOnlyList<LeaderboardEntry> entries)
    {
        // The 100 is fixed text here, while the number of entries asked for is
        // BoardPages.TopEntries; change both together.
        var html = Begin("Lorvanta leaderboard", "The top 100 gamble scores");
        if (entries.Count == 0)
            html.Append("<p class=\"empty\">No scores yet.</p>\n");
        else
            Table(html, entries, highlight: null);
        return End(html, link: null);
    }

    /// <summary>
    /// The player's own row is picked out of the surrounding entries by id, so it is marked only if
    /// the list contains it.
    /// </summary>
    public static string Player(LeaderboardEntry player, IReadOnlyList<LeaderboardEntry> around)
    {
        var name = NameText(player);
        var html = Begin($"{name} – place {Place(player)} – Lorvanta leaderboard", $"{name} is in place {Place(player)} with a score of {Score(player)}");
        Table(html, around, player.PlayerId);
        return End(html, link: ("/", "The top 100"));
    }

    public static string NotOnBoard() =>
        End(Begin("Not on the board – Lorvanta leaderboard", "This player is not on the board."), link: ("/", "The top 100"));

    private static StringBuilder Begin(string title, string lead)
    {
        var html = new StringBuilder(16 * 1024);
        html.Append("<!doctype html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(Encoder.Encode(title)).Append("</title>\n")
            .Append("<link rel=\"stylesheet\" href=\"").Append(BoardPages.StylesheetPath).Append("\">\n")
            .Append("</head>\n<body>\n<header>\n<h1>Lorvanta</h1>\n<p>").Append(Encoder.Encode(lead)).Append("</p>\n</header>\n<main>\n");
        return html;
    }

    private static void Table(StringBuilder html, IReadOnlyList<LeaderboardEntry> entries, string? highlight)
    {
        html.Append("<table>\n<thead><tr><th class=\"place\" scope=\"col\">Place</th><th class=\"flag\" scope=\"col\"><span class=\"sr\">Country</span></th>")
            .Append("<th class=\"name\" scope=\"col\">Player</th><th class=\"score\" scope=\"col\">Score</th></tr></thead>\n<tbody>\n");
        foreach (var entry in entries)
        {
            // With a null highlight, as on the top page, no entry that has an id is marked.
            html.Append(entry.PlayerId == highlight ? "<tr class=\"me\">" : "<tr>")
                .Append("<td class=\"place\">").Append(Place(entry)).Append("</td><td class=\"flag\">");
            // A missing country or one without a picture gives null and leaves the cell empty, so
            // the columns still line up. A path implies a country, which is why the null check on
            // it is waived below.
            if (FlagFiles.PathOf(entry.Country) is { } flag)
                html.Append("<img src=\"").Append(flag).Append("\" alt=\"").Append(Encoder.Encode(entry.Country!)).Append("\" width=\"24\" height=\"16\">");
            html.Append("</td><td class=\"name\"><a href=\"/players/").Append(Encoder.Encode(entry.PlayerId)).Append("\">");
            if (entry.DisplayName.Length == 0)
                html.Append("<span class=\"unnamed\">").Append(Encoder.Encode(NameText(entry))).Append("</span>");
            else
                html.Append(Encoder.Encode(entry.DisplayName));
            html.Append("</a></td><td class=\"score\">").Append(Score(entry)).Append("</td></tr>\n");
        }

        html.Append("</tbody>\n</table>\n");
    }

    private static string End(StringBuilder html, (string Href, string Text)? link)
    {
        html.Append("</main>\n<footer>");
        // The pattern matches only when a link was given; null falls through to the footer note.
        if (link is var (href, text))
            html.Append("<a href=\"").Append(href).Append("\">").Append(Encoder.Encode(text)).Append("</a>");
        else
            html.Append("Scores from the double-up of Lorvanta; each player's best counts.");
        return html.Append("</footer>\n</body>\n</html>\n").ToString();
    }

    /// <summary>A player who has not chosen a name yet is shown by the account's number, as the game's lists show them.</summary>
    private static string NameText(LeaderboardEntry entry) => entry.DisplayName.Length == 0 ? "Player " + entry.PlayerId : entry.DisplayName;

    /// <summary>
    /// Positions count from zero, so 0 shows as "1" and 1233 as "1,234"; the long constant widens
    /// the sum before it is taken.
    /// </summary>
    private static string Place(LeaderboardEntry entry) => (entry.Position + 1L).ToString("N0", CultureInfo.InvariantCulture);

    private static string Score(LeaderboardEntry entry) => entry.Value.ToString("N0", CultureInfo.InvariantCulture);
}
