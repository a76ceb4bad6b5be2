/*
 * Lets the view's fill and paint loops reach each column's node by row number, pairing row k with
 * stored entry k - 1.
 */
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The leaderboard's rows by number: the fields themselves are generated from table.json.</summary>
public sealed partial class LeaderboardManager
{
    private Node RankText(int row) => Row(row, red1, red2, red3, red4, red5, red6, red7, red8, red9, red10);

    private Node NameText(int row) => Row(row, user1, user2, user3, user4, user5, user6, user7, user8, user9, user10);

    private Node ScoreText(int row) => Row(row, score1, score2, score3, score4, score5, score6, score7, score8, score9, score10);

    private Node Flag(int row) => Row(row, zas1, zas2, zas3, zas4, zas5, zas6, zas7, zas8, zas9, zas10);

    /// <summary>
    /// Rows count from 1: row 10 reads column[9], while 0 or 11 throws, so callers stay within 1 to
    /// MaxEntries.
    /// </summary>
    private static Node Row(int row, params Node[] column) => column[row - 1];
}
