using System.Globalization;

namespace Lorvanta.Leaderboard.Rules;

/// <summary>
/// How fast the gamble's rules let a score grow. The score rises only on the double-up: n points for a right guess at
/// card n (1 to 9), 20 when that card is the joker, 10 for the tenth card, 1000 for reaching it and 1000 more on
/// collecting that reward. So one run adds at most 9 × 20 + 10 + 1000 + 1000 = 2190. A run needs a paying hand first,
/// and the table turns the five cards of a deal one every 0.2 s, the first 0.2 s after the deal (holding all five
/// draws at once, and the guesses wait for nothing): no run takes less than 1 s.
/// <para>So the raises a player sends after the first value may add up to one run per second of the time since that
/// first value, with one run's points as a burst and one more for requests that arrive closer together than the runs
/// that made them. Each accepted raise moves on the moment up to which the player's points are accounted for by its
/// share of play time (points ÷ 2190 per second); a raise beyond what is left is held. Time away from the board, or
/// offline, counts in full. A first value may be at most one run's points.</para>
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

    /// <summary>The points a player may add at <paramref name="now"/> when the points so far are accounted for up to
    /// <paramref name="accountedUntil"/>: the burst of two runs plus one run per least run time since then.</summary>
    public static long Allowance(DateTimeOffset accountedUntil, DateTimeOffset now) =>
        (2L * MaxRunPoints) + (long)Math.Clamp((now - accountedUntil).Ticks / (double)MinRunTime.Ticks * MaxRunPoints, -4 * (double)MaxRunPoints, long.MaxValue / 4);

    /// <summary>Judges <paramref name="value"/> after the value <paramref name="accepted"/> (none for a first value): the
    /// reason it is held, or null and the moment up to which the points are accounted for once it is accepted.</summary>
    public static (string? HoldReason, DateTimeOffset AccountedUntil) Judge(int? accepted, DateTimeOffset accountedUntil, int value, DateTimeOffset now)
    {
        if (accepted is not { } last)
        {
            return value > MaxRunPoints
                ? (string.Create(CultureInfo.InvariantCulture, $"a first value of {value} is more than one run can score ({MaxRunPoints})"), accountedUntil)
                : (null, now);
        }

        var raise = (long)value - last;
        var allowance = Allowance(accountedUntil, now);
        return raise > allowance
            ? (string.Create(CultureInfo.InvariantCulture, $"a raise of {raise} is more than the {Math.Max(allowance, 0)} points the rules allow by now"), accountedUntil)
            : (null, accountedUntil + TimeSpan.FromTicks((long)(raise / (double)MaxRunPoints * MinRunTime.Ticks)));
    }
}
