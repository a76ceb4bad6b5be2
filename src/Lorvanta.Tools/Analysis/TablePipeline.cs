using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>What the real pipeline stored for a final hand: the win label and amount, or no win.</summary>
internal readonly record struct Settled(string? Label, int Amount);

/// <summary>
/// Asks the real table's evaluation pipeline about hands. A final hand is put on the table as a dealt hand with all
/// five cards held and drawn, so the draw handler evaluates it at once as a draw. A first deal is dealt by the deal
/// handler and evaluated by the pipeline's entry at once, as the turn of its fifth card would, with auto-hold on; the
/// holds it leaves are read. The turns themselves only show pictures, and are left out to keep the analysis fast.
/// </summary>
internal sealed class TablePipeline : IDisposable
{
    public const int Bet = 10;

    private const int FreshGameEvery = 50_000;

    // Each table opens at its first use: a pipeline asked only about first deals never opens the other.
    private readonly Lazy<HeadlessTable> finalsTable = new(() => new HeadlessTable(FreshGameEvery, Bet));
    private readonly Lazy<HeadlessTable> dealsTable = new(() => new HeadlessTable(FreshGameEvery, Bet));

    /// <summary>The label and amount the settlement of this final hand stored, at a bet of <see cref="Bet"/>.</summary>
    public Settled Settle(ReadOnlySpan<int> hand)
    {
        var finals = finalsTable.Value;
        finals.Use();
        var table = finals.Table;
        if (table.ulogigre != Bet)
        {
            // One real deal sets the stake this table's draws pay on.
            finals.Game.Random.Enqueue(1, 2, 3, 4, 5);
            table.deli();
        }

        finals.Prefs.SetString(PrefKeys.Dobitnistring, string.Empty);
        finals.Prefs.SetInt(PrefKeys.Ulog, 0);
        hand.CopyTo(table.cards);
        table.kartica = [.. hand];
        Array.Fill(table.holds, 1);
        table.drugodeljenje();
        // The store was emptied before, so a label in it now was stored by this hand's settlement.
        var label = finals.Prefs.GetString(PrefKeys.Dobitnistring);
        return label.Length == 0 ? new Settled(null, 0) : new Settled(label, finals.Prefs.GetInt(PrefKeys.Ulog));
    }

    /// <summary>Coins per coin bet of a final hand.</summary>
    public int Pay(ReadOnlySpan<int> hand) => Settle(hand).Amount / Bet;

    /// <summary>The displayed positions auto-hold keeps after this first deal (bit 0 for position 1).</summary>
    public int AutoHold(ReadOnlySpan<int> deal)
    {
        if (!CardCodes.IsHand(deal))
        {
            throw new ArgumentException("a deal is five different codes from 0 to 52", nameof(deal));
        }

        var deals = dealsTable.Value;
        deals.Use();
        deals.Game.Random.Enqueue(deal.ToArray());
        deals.Table.deli();
        deals.Table.par();
        return deals.HeldPositions();
    }

    public void Dispose()
    {
        if (finalsTable.IsValueCreated)
        {
            finalsTable.Value.Dispose();
        }

        if (dealsTable.IsValueCreated)
        {
            dealsTable.Value.Dispose();
        }
    }
}
