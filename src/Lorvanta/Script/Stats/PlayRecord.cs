using System.Runtime.CompilerServices;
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

    public static PlayFigures Session(IPreferenceStore prefs) => Read(prefs, SessionKey);

    public static PlayFigures AllTime(IPreferenceStore prefs) => Read(prefs, AllTimeKey);

    // The figures as last read or written, by store, with the text they were read from: a hand reads and writes
    // them at once, and while the store still holds that very text they need not be read from it again.
    private static readonly ConditionalWeakTable<IPreferenceStore, Dictionary<string, (string Text, PlayFigures Figures)>> Kept = [];

    /// <summary>
    /// A hand settled: logged, and counted in both stretches; with the sums given, valued too, and with it any hand
    /// still waiting for its value.
    /// </summary>
    public static void AddHand(IPreferenceStore prefs, HandRecord hand, int creditBefore, HoldSums? sums)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(hand);
        var logged = new LoggedHand(hand.Dealt, hand.Held, hand.Final, hand.Hand, hand.Won, hand.Bet, creditBefore, prefs.GetInt(AdvertCoinsKey));
        var waitingBefore = Waiting(prefs);
        HandLog.Append(prefs, logged);
        if (sums is null || waitingBefore > 0)
        {
            Change(prefs, figures => figures.AddHand(hand.Bet, hand.Won));
            if (sums is not null)
            {
                ValueWaiting(prefs, sums);
            }

            return;
        }

        // Nothing else waits: this hand is counted and valued in one writing of the figures.
        var best = sums.Best(logged.Dealt);
        var played = sums.Expected(logged.Dealt, logged.Held);
        Change(prefs, figures =>
        {
            figures.AddHand(hand.Bet, hand.Won);
            figures.AddValued(logged, best.Positions, best.Expected, played, NoticeableGap);
        });
        prefs.SetInt(ValuedKey, HandLog.Count(prefs));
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
        Write(prefs, SessionKey, session);
        Write(prefs, AllTimeKey, allTime);
    }

    /// <summary>Starts a new session at the next hand; all time's figures stay.</summary>
    public static void ResetSession(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        Write(prefs, SessionKey, new PlayFigures { FirstHand = HandLog.Count(prefs) });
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

    /// <summary>The figures under the key; those kept from the last read or write while the store still holds their text.</summary>
    private static PlayFigures Read(IPreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var text = prefs.GetString(key);
        var kept = Kept.GetOrCreateValue(prefs);
        if (kept.TryGetValue(key, out var last) && ReferenceEquals(last.Text, text))
        {
            return last.Figures;
        }

        var figures = PlayFigures.Parse(text) ?? new PlayFigures();
        kept[key] = (text, figures);
        return figures;
    }

    private static void Write(IPreferenceStore prefs, string key, PlayFigures figures)
    {
        var text = figures.Format();
        prefs.SetString(key, text);
        Kept.GetOrCreateValue(prefs)[key] = (prefs.GetString(key), figures);
    }

    private static void Change(IPreferenceStore prefs, Action<PlayFigures> change)
    {
        foreach (var key in (ReadOnlySpan<string>)[SessionKey, AllTimeKey])
        {
            var figures = Read(prefs, key);
            change(figures);
            Write(prefs, key, figures);
        }
    }
}
