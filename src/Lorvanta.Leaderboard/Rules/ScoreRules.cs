using System.Globalization;

namespace Lorvanta.Leaderboard.Rules;

/// <summary>
/// How fast honest play can raise a score. The score rises only on the double-up: n points for a right guess at card n
/// (1 to 9), 20 when that card is the joker, 10 for the tenth card, 1000 for reaching it and, as the rules count, 1000
/// more on collecting that reward, so one run adds at most 9 × 20 + 10 + 1000 + 1000 = 2190 (the game pays the reward
/// once, 1190; the service keeps the rules' count for a first value and the burst). Reaching the tenth card takes
/// reading every card first with hints, which a rewarded advert pays for (5 s on screen), after a table win (the deals
/// and draws it takes, their cards turning one every 0.2 s). The game played that way, every click on the first frame
/// its control shows (<c>--pace 480</c>), gains about 125 points a second over eight hours, at most 145 over any
/// hundred runs in a row and 188 over any ten; at 150 a second no stretch of 48 such hours got more than 2524 points
/// ahead.
/// <para>So a player may add <see cref="PointsPerSecond"/> for every second since the points so far are accounted for,
/// plus a burst of two runs for lucky stretches and for requests that arrive closer together than the runs that made
/// them. Each accepted raise moves that moment on by its own play time (points ÷ <see cref="PointsPerSecond"/>); time
/// away counts for at most the idle cap, so waiting never builds up more than that. A first value may be at most one
/// run's points, and a value within one run of the largest integer is never ranked unasked: nobody could pass it.</para>
/// </summary>
public sealed class ScoreRules(TimeSpan idleCap)
{
    private const int GuessedCards = 9;
    private const int JokerPoints = 20;
    private const int TenthCardPoints = 10;
    private const int ExtraReward = 1000;
    private const int CollectedReward = 1000;

    /// <summary>The most points one double-up run can add as the rules count: 2190.</summary>
    public const int MaxRunPoints = (GuessedCards * JokerPoints) + TenthCardPoints + ExtraReward + CollectedReward;

    /// <summary>The pace of the fastest honest play, above its fastest long stretches, so that the burst covers the
    /// short ones.</summary>
    public const int PointsPerSecond = 150;

    /// <summary>What a player may send at once over the pace: two runs.</summary>
    public const int BurstPoints = 2 * MaxRunPoints;

    /// <summary>Values above this are held whatever the time: within one run of the largest value, no one could pass them.</summary>
    public const int HighestRanked = int.MaxValue - MaxRunPoints;

    /// <summary>How much time away counts by default.</summary>
    public static readonly TimeSpan DefaultIdleCap = TimeSpan.FromHours(8);

    public TimeSpan IdleCap { get; } = idleCap > TimeSpan.Zero ? idleCap : throw new ArgumentOutOfRangeException(nameof(idleCap), "the idle cap must be positive");

    /// <summary>The points a player may add at <paramref name="now"/> when the points so far are accounted for up to
    /// <paramref name="accountedUntil"/>: the burst plus the pace over the time since then, at most the idle cap of it.</summary>
    public long Allowance(DateTimeOffset accountedUntil, DateTimeOffset now) =>
        BurstPoints + (long)Math.Floor(Math.Max(-BurstPoints, SecondsSince(accountedUntil, now) * PointsPerSecond));

    /// <summary>Judges <paramref name="value"/> after the value <paramref name="accepted"/> (none for a first value): the
    /// reason it is held, or null and the moment up to which the points are accounted for once it is accepted.</summary>
    public (string? HoldReason, DateTimeOffset AccountedUntil) Judge(int? accepted, DateTimeOffset accountedUntil, int value, DateTimeOffset now)
    {
        if (value > HighestRanked)
        {
            return (string.Create(CultureInfo.InvariantCulture, $"a value of {value} is within one run ({MaxRunPoints}) of the largest a score can hold"), accountedUntil);
        }

        if (accepted is not { } last)
        {
            return value > MaxRunPoints
                ? (string.Create(CultureInfo.InvariantCulture, $"a first value of {value} is more than one run can score ({MaxRunPoints})"), accountedUntil)
                : (null, now);
        }

        var raise = (long)value - last;
        var allowance = Allowance(accountedUntil, now);
        if (raise > allowance)
        {
            return (string.Create(CultureInfo.InvariantCulture, $"a raise of {raise} is more than the {Math.Max(allowance, 0)} points the rules allow by now"), accountedUntil);
        }

        // Time away beyond the cap is forgotten, so the raise is accounted from where the cap starts; the moment is kept
        // in whole milliseconds, rounded on, so that many small raises never add up to more than one big one.
        var from = accountedUntil < now - IdleCap ? now - IdleCap : accountedUntil;
        var fromMilliseconds = from.ToUnixTimeMilliseconds() + (from.UtcTicks % TimeSpan.TicksPerMillisecond == 0 ? 0 : 1);
        return (null, DateTimeOffset.FromUnixTimeMilliseconds(fromMilliseconds + (long)Math.Ceiling(raise * 1000.0 / PointsPerSecond)));
    }

    private double SecondsSince(DateTimeOffset accountedUntil, DateTimeOffset now) => Math.Min((now - accountedUntil).TotalSeconds, IdleCap.TotalSeconds);
}
