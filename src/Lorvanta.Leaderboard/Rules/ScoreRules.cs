using System.Globalization;

namespace Lorvanta.Leaderboard.Rules;

/// <summary>
/// How fast the gamble's rules let a score grow. The score rises only on the double-up: n points for a right guess at
/// card n (1 to 9), 20 when that card is the joker, 10 for the tenth card, 1000 for reaching it and 1000 more on
/// collecting that reward. So one run adds at most 9 × 20 + 10 + 1000 + 1000 = 2190. A run needs a paying hand first,
/// and the table turns the five cards of a deal one every 0.2 s, the first 0.2 s after the deal (holding all five
/// draws at once and the guesses wait for nothing): no run takes less than 1 s.
/// </summary>
public static class ScoreRules
{
    private const int GuessedCards = 9;
    private const int JokerPoints = 20;
    private const int TenthCardPoints = 10;
    private const int ExtraReward = 1000;
    private const int CollectedReward = 1000;
    private const int CardsDealt = 5;
    private const double CardTurnSeconds = 0.2;

    /// <summary>The most points one double-up run can add: 2190.</summary>
    public const int MaxRunPoints = (GuessedCards * JokerPoints) + TenthCardPoints + ExtraReward + CollectedReward;

    /// <summary>The least time one run can take: 1 s.</summary>
    public static readonly TimeSpan MinRunTime = TimeSpan.FromSeconds(CardsDealt * CardTurnSeconds);

    /// <summary>The largest raise the rules allow <paramref name="elapsed"/> after the last accepted value: one run at
    /// once (requests may arrive closer together than the runs that made them), then one run per least run time.</summary>
    public static long AllowedRaise(TimeSpan elapsed) =>
        MaxRunPoints + (long)Math.Min(MaxRunPoints * (Math.Max(elapsed.Ticks, 0) / (double)MinRunTime.Ticks), long.MaxValue / 2);

    /// <summary>Why <paramref name="value"/> is held for moderators, or null when the rules allow it after the value
    /// <paramref name="accepted"/> accepted at <paramref name="acceptedAt"/> (none for a first value).</summary>
    public static string? HoldReason(int? accepted, DateTimeOffset acceptedAt, int value, DateTimeOffset now)
    {
        if (accepted is not { } last)
        {
            return value > MaxRunPoints
                ? string.Create(CultureInfo.InvariantCulture, $"a first value of {value} is more than one run can score ({MaxRunPoints})")
                : null;
        }

        var raise = (long)value - last;
        var elapsed = now - acceptedAt;
        var allowed = AllowedRaise(elapsed);
        return raise > allowed
            ? string.Create(CultureInfo.InvariantCulture, $"a raise of {raise} in {elapsed.TotalSeconds:F1} s is more than the rules allow ({allowed})")
            : null;
    }
}
