using System.Reflection;
using Lorvanta.Engine.Storage;
using static Lorvanta.Engine.Storage.PreferenceRule;

namespace Lorvanta.Script;

/// <summary>
/// What each known key can hold by the rules that write it. A stored value outside its range was never
/// written by the game (a hand-edited or damaged file) and falls back to its default alone.
/// </summary>
public static class StoredRanges
{
    private const int HighestBet = 10000;

    // Five of a kind on the top bet.
    private const int HighestWin = HighestBet * 1100;

    public static PreferenceSchema Schema { get; } = new(Rules());

    /// <summary>
    /// The bets the ladder and the balance limit can leave: any from 10 up stepping by tens below 9000 (a bet
    /// cut to the balance steps by tens), and the top bet; the steps down from 9000 to 10000 land on 1000.
    /// </summary>
    private static bool IsBet(int bet) => bet is (>= 10 and < 9000) or HighestBet;

    private static IEnumerable<PreferenceRule> Rules()
    {
        IEnumerable<PreferenceRule> flags =
            new[]
            {
                PrefKeys.Sound, PrefKeys.HoldOn, PrefKeys.Coach, PrefKeys.FourColours, PrefKeys.PromoCoins, PrefKeys.PromoNagradni, PrefKeys.Zadrzi,
                PrefKeys.Zadrzi_1, PrefKeys.Nemapogodka, PrefKeys.Zadnji10, PrefKeys.Pravila, PrefKeys.Promo, PrefKeys.platioHelp,
                PrefKeys.iskoristioHelp, InPlayKeys.BetChosen, InPlayKeys.Over, InPlayKeys.Extra, InPlayKeys.Credited, InPlayKeys.Resume,
            }.Select(key => Integer(key, 0, 1));
        IEnumerable<PreferenceRule> counts =
            new[] { PrefKeys.Kredit, PrefKeys.Score, PrefKeys.Deljenje, PrefKeys.brojacPromo, InPlayKeys.Stake, InPlayKeys.Transfer }
                .Concat(PayingHands.All.Select(rule => rule.StatisticKey))
                .Select(key => Integer(key, 0, int.MaxValue));
        IEnumerable<PreferenceRule> cards =
            Enumerable.Range(1, 10).Select(PrefKeys.Istorija)
                .Concat(Enumerable.Range(1, InPlayKeys.HandSize).Select(InPlayKeys.Card))
                .Select(key => Integer(key, CardCodes.Joker, CardCodes.HighestCode));
        IEnumerable<PreferenceRule> played = Enumerable.Range(1, InPlayKeys.RunLength)
            .SelectMany(position => new[] { InPlayKeys.Played(position), InPlayKeys.Seen(position) })
            .Select(key => Integer(key, InPlayKeys.NotPlayed, CardCodes.HighestCode));
        IEnumerable<PreferenceRule> others =
        [
            Integer(PrefKeys.Ulogpocetni, IsBet, "10 to 8999 or 10000"),
            // A settlement run by a direct call before any deal pays on a stake of 0.
            Integer(PrefKeys.Ulog, 0, HighestWin),
            Text(PrefKeys.Dobitnistring, PayingHands.All.Select(rule => rule.Label).Append(PreferenceDefaults.StartingLabel)),
            Integer(PrefKeys.Reklama, 0, 13),
            Integer(PrefKeys.Background, 0, 2),
            // A kept hand is read back whole or not at all (HandRecord), so any text may stand in a slot.
            .. Enumerable.Range(1, HandRecall.Slots).Select(slot => AnyText(PrefKeys.Recall(slot))),
            AnyText(PrefKeys.RecallDrawing),
            // Nothing in the game writes it; any value but 0 turns the interstitials off.
            AnyInteger(PrefKeys.AdsRemove),
            Integer(InPlayKeys.Stage, (int)InPlayStage.None, (int)InPlayStage.Gamble),
            Integer(InPlayKeys.Bet, 0, HighestBet),
            Integer(InPlayKeys.Holds, 0, 31),
            Integer(InPlayKeys.Toggles, 0, 31),
            Integer(InPlayKeys.Position, 1, InPlayKeys.RunLength + 1),
            .. PlayRecordRanges.Rules(),
        ];
        var ruled = flags.Concat(counts).Concat(cards).Concat(played).Concat(others).ToList();
        // A key added to the names without a range of its own is still known by its type.
        var unranged = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(field => field.IsLiteral)
            .Select(field => (string)field.GetRawConstantValue()!)
            .Where(key => ruled.TrueForAll(rule => rule.Key != key))
            .Select(AnyInteger);
        return ruled.Concat(unranged);
    }
}
