using Lorvanta.Analysis;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The player's figures, kept in the store as the hands are played: the session's since its reset (StatsSession)
/// and all time's (StatsAllTime), the hand log behind them, the hands valued so far (StatsValued: the number of
/// the next hand of the log to value), and the coins the adverts gave (StatsAdvertCoins). A hand is counted when
/// it is settled; its holds are valued against the best hold once the coach's sums are there, which may be later.
/// </summary>
public static class PlayRecord
{
    public const string SessionKey = "StatsSession";
    public const string AllTimeKey = "StatsAllTime";
    public const string ValuedKey = "StatsValued";
    public const string AdvertCoinsKey = "StatsAdvertCoins";

    /// <summary>A smaller gap between a hold and the best one is a tie of rounding, not a mistake.</summary>
    public const double NoticeableGap = 0.005;

    /// <summary>Hands waiting for their value before the table asks for the coach's sums on its own.</summary>
    public const int WaitingBeforeValuing = 20;

    public static PlayFigures Session(IPreferenceStore prefs) => Read(prefs, SessionKey);

    public static PlayFigures AllTime(IPreferenceStore prefs) => Read(prefs, AllTimeKey);

    /// <summary>A hand settled: logged, and counted in both stretches.</summary>
    public static void AddHand(IPreferenceStore prefs, HandRecord hand, int creditBefore)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(hand);
        HandLog.Append(prefs, new LoggedHand(hand.Dealt, hand.Held, hand.Final, hand.Hand, hand.Won, hand.Bet, creditBefore, prefs.GetInt(AdvertCoinsKey)));
        Change(prefs, figures => figures.AddHand(hand.Bet, hand.Won));
    }

    /// <summary>How many logged hands wait for their value.</summary>
    public static int Waiting(IPreferenceStore prefs) => Math.Max(0, HandLog.Count(prefs) - prefs.GetInt(ValuedKey));

    /// <summary>Values every logged hand not valued yet against the best hold; the session takes those since its reset.</summary>
    public static void ValueWaiting(IPreferenceStore prefs, HoldSums sums)
    {
        ArgumentNullException.ThrowIfNull(sums);
        if (Waiting(prefs) == 0)
        {
            return;
        }

        var session = Session(prefs);
        var allTime = AllTime(prefs);
        foreach (var (number, hand) in HandLog.From(prefs, prefs.GetInt(ValuedKey)))
        {
            var best = sums.Best(hand.Dealt);
            var played = sums.Expected(hand.Dealt, hand.Held);
            allTime.AddValued(hand, best.Positions, best.Expected, played, NoticeableGap);
            if (number >= session.FirstHand)
            {
                session.AddValued(hand, best.Positions, best.Expected, played, NoticeableGap);
            }
        }

        prefs.SetInt(ValuedKey, HandLog.Count(prefs));
        prefs.SetString(SessionKey, session.Format());
        prefs.SetString(AllTimeKey, allTime.Format());
    }

    /// <summary>Starts a new session at the next hand; all time's figures stay.</summary>
    public static void ResetSession(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetString(SessionKey, new PlayFigures { FirstHand = HandLog.Count(prefs) }.Format());
    }

    public static void AddRun(IPreferenceStore prefs, int stake) => Change(prefs, figures => figures.AddRun(stake));

    public static void AddRightGuess(IPreferenceStore prefs, bool tenth) => Change(prefs, figures => figures.AddRightGuess(tenth));

    public static void AddTakeHalf(IPreferenceStore prefs) => Change(prefs, figures => figures.AddTakeHalf());

    public static void AddBroughtBack(IPreferenceStore prefs, long coins)
    {
        if (coins > 0)
        {
            Change(prefs, figures => figures.AddBroughtBack(coins));
        }
    }

    /// <summary>Coins an advert gave: the plot's line of best play takes them as the credit does.</summary>
    public static void AddAdvertCoins(IPreferenceStore prefs, int coins)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(AdvertCoinsKey, Coins.Add(prefs.GetInt(AdvertCoinsKey), coins));
    }

    private static PlayFigures Read(IPreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return PlayFigures.Parse(prefs.GetString(key)) ?? new PlayFigures();
    }

    private static void Change(IPreferenceStore prefs, Action<PlayFigures> change)
    {
        foreach (var key in (ReadOnlySpan<string>)[SessionKey, AllTimeKey])
        {
            var figures = Read(prefs, key);
            change(figures);
            prefs.SetString(key, figures.Format());
        }
    }
}
