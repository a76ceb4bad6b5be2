namespace Lorvanta.Leaderboard.Rules;

/// <summary>Bounds of a leaderboard page and the place of the player inside an around-player window.</summary>
internal static class PageRules
{
    public const int MaxEntries = 100;

    public static void Check(int start, int max)
    {
        if (start < 0)
            throw LeaderboardException.BadInput("start is 0 or more.");
        CheckMax(max);
    }

    public static void CheckMax(int max)
    {
        if (max is < 1 or > MaxEntries)
            throw LeaderboardException.BadInput($"max is 1 to {MaxEntries}.");
    }

    /// <summary>First position of the window of <paramref name="max"/> entries holding <paramref name="rank"/>,
    /// the player at place (max-1)/2 where the ends of the list allow.</summary>
    public static int AroundStart(long rank, long count, int max)
    {
        var start = rank - ((max - 1) / 2);
        start = Math.Min(start, count - max);
        return (int)Math.Max(start, 0);
    }
}
