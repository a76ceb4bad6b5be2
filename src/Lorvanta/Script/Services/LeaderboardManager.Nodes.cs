using Lorvanta.Platform.Engine;

namespace Lorvanta.Script;

/// <summary>The leaderboard's user-interface objects, bound by name from the table's layout.</summary>
public sealed partial class LeaderboardManager
{
    public Node pokerPanel = null!;
    public Node ranglista = null!;
    public Node leaderboardPanel = null!;
    public Node nickName = null!;
    public Node nameInput = null!;
    public Node nameReason = null!;

    // Rank, name, score and flag of rows 1 to 10.
    public Node red1 = null!;
    public Node red2 = null!;
    public Node red3 = null!;
    public Node red4 = null!;
    public Node red5 = null!;
    public Node red6 = null!;
    public Node red7 = null!;
    public Node red8 = null!;
    public Node red9 = null!;
    public Node red10 = null!;
    public Node user1 = null!;
    public Node user2 = null!;
    public Node user3 = null!;
    public Node user4 = null!;
    public Node user5 = null!;
    public Node user6 = null!;
    public Node user7 = null!;
    public Node user8 = null!;
    public Node user9 = null!;
    public Node user10 = null!;
    public Node score1 = null!;
    public Node score2 = null!;
    public Node score3 = null!;
    public Node score4 = null!;
    public Node score5 = null!;
    public Node score6 = null!;
    public Node score7 = null!;
    public Node score8 = null!;
    public Node score9 = null!;
    public Node score10 = null!;
    public Node zas1 = null!;
    public Node zas2 = null!;
    public Node zas3 = null!;
    public Node zas4 = null!;
    public Node zas5 = null!;
    public Node zas6 = null!;
    public Node zas7 = null!;
    public Node zas8 = null!;
    public Node zas9 = null!;
    public Node zas10 = null!;

    private Node RankText(int row) => Row(row, red1, red2, red3, red4, red5, red6, red7, red8, red9, red10);

    private Node NameText(int row) => Row(row, user1, user2, user3, user4, user5, user6, user7, user8, user9, user10);

    private Node ScoreText(int row) => Row(row, score1, score2, score3, score4, score5, score6, score7, score8, score9, score10);

    private Node Flag(int row) => Row(row, zas1, zas2, zas3, zas4, zas5, zas6, zas7, zas8, zas9, zas10);

    private static Node Row(int row, params Node[] column) => column[row - 1];
}
