namespace Lorvanta.Script;

/// <summary>
/// The stakes a double-up run can hold, for checking a kept run before it is taken up again: each card played
/// can at most quadruple the stake (the joker), each take-half leaves half rounded down, and coins stop at the
/// largest 32-bit value.
/// </summary>
public static class RunStakes
{
    private const int MostDoublingsPerCard = 2;

    /// <summary>
    /// Whether a run on that win could stand at that stake at that position (1 to 10 the card guessed next, 11
    /// after the tenth). A stake so reached is the win halved some times, rounded down each time, then doubled
    /// at most twice per card played: halving after a doubling only undoes it.
    /// </summary>
    public static bool CouldReach(int win, int stake, int position)
    {
        if (stake == 0)
        {
            return true;
        }

        if (win <= 0 || stake < 0)
        {
            return false;
        }

        var doublings = MostDoublingsPerCard * (Math.Clamp(position, 1, InPlayKeys.RunLength + 1) - 1);
        if (FromHalvings(win, stake, doublings))
        {
            return true;
        }

        // A run whose doublings pass the top stops there, and goes on from the top.
        return (long)win << Math.Min(doublings, 32) >= int.MaxValue && FromHalvings(int.MaxValue, stake, doublings);
    }

    /// <summary>
    /// The most a take-half under way can still owe the balance beside the stake it left at that position: the
    /// stake before the press was twice that or one more, and only one the run could hold there; 0 when neither
    /// could be (no take-half can have left that stake).
    /// </summary>
    public static long LargestHalfLeaving(int win, int stake, int position)
    {
        long owed = 0;
        for (var before = (2L * Math.Max(0, stake)) + 1; before >= 2L * Math.Max(0, stake); before--)
        {
            if (before <= int.MaxValue && CouldReach(win, (int)before, position))
            {
                owed = Math.Max(owed, before - stake);
            }
        }

        return owed;
    }

    private static bool FromHalvings(int start, int stake, int doublings)
    {
        for (long halved = start; halved > 0; halved /= 2)
        {
            if (stake % halved != 0)
            {
                continue;
            }

            var times = stake / halved;
            if (long.IsPow2(times) && long.Log2(times) <= doublings)
            {
                return true;
            }
        }

        return false;
    }
}
