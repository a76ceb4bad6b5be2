using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The ten paying categories with their paytable row, banners, markers, texts and statistics counter.</summary>
public sealed partial class CardScript
{
    private WinRow[]? winRows;

    /// <summary>The rows in the order of <see cref="PayingHand"/>; built once the layout is bound.</summary>
    private WinRow[] WinRows => winRows ??=
    [
        new(PayingHands.Of(PayingHand.HighPair), parNstart, parnovcic, [pardobitni], pardobitninovcic, parnovcicpocetni),
        new(PayingHands.Of(PayingHand.TwoPairs), dvaparaNstart, dvaparanovcic, [dvaparadobitni], dvaparadobitninov, dvaparanovcicpocetni),
        new(PayingHands.Of(PayingHand.ThreeOfAKind), trilingNstart, trilingnovcic, [trilingdobitni], trilingdobitninov, trilingnovcicpocetni),
        new(PayingHands.Of(PayingHand.Straight), streetNstart, streetnovcic, [streetdobitni], streetdobitninov, streetnovcicpocetni),
        new(PayingHands.Of(PayingHand.Flush), flushNstart, flushnovcic, [flushdobitini], flushdobitninov, flushnovcicpocetni),
        new(PayingHands.Of(PayingHand.FullHouse), fullNstart, fullnovcic, [fulldobitni], fulldobitninov, fullnovcicpocetni),
        new(PayingHands.Of(PayingHand.FourOfAKind), pokerNstart, pokernovcic, [pokerdobitni], pokerdobitninov, pokernovcicpocetni),
        new(PayingHands.Of(PayingHand.StraightFlush), streetflushNstart, streetflushnovcic, [streetflushdobitni, flushstreetdobitni], streetflushdobitninov, streetflushnovcicpocetni),
        new(PayingHands.Of(PayingHand.RoyalFlush), flushroyalNstart, flushroyalnonvic, [flushroyaldobitni], flushroyaldobitninov, flushroyalnovcicpocetni),
        new(PayingHands.Of(PayingHand.FiveOfAKind), fiveNstart, fivenovcic, [petjednakih], fivedobitninov, fivenovcicpocetni),
    ];

    private WinRow Row(PayingHand hand) => WinRows[(int)hand];

    /// <summary>The counter field of a paying hand, named as the dump and the store's keys name it.</summary>
    private ref int Statistic(PayingHand hand)
    {
        switch (hand)
        {
            case PayingHand.HighPair: return ref statPar;
            case PayingHand.TwoPairs: return ref statDvapara;
            case PayingHand.ThreeOfAKind: return ref statTriling;
            case PayingHand.Straight: return ref statStreet;
            case PayingHand.Flush: return ref statFlush;
            case PayingHand.FullHouse: return ref statFullHouse;
            case PayingHand.FourOfAKind: return ref statPoker;
            case PayingHand.StraightFlush: return ref statStreetFlush;
            case PayingHand.RoyalFlush: return ref statFlushRoyal;
            default: return ref statFive;
        }
    }

    /// <summary>Hides every banner and winning-row marker and shows every row as it stands unpaid.</summary>
    private void ClearWinDisplay()
    {
        foreach (var row in WinRows)
        {
            foreach (var banner in row.Banners)
            {
                banner.SetActive(false);
            }

            row.WinMarker.SetActive(false);
            row.PayMarker.SetActive(true);
        }

        noWin.SetActive(false);
        collectHint.SetActive(false);
    }

    /// <summary>
    /// A paytable row left with neither its win marker nor its amount shows its amount again: a high pair found
    /// beside a straight has its amount hidden by its own step and its win marker by the straight's, and the row
    /// would read blank until the next screen open.
    /// </summary>
    private void ShowUnpaidRowAmounts()
    {
        foreach (var row in WinRows)
        {
            if (!row.WinMarker.ActiveSelf && !row.PayMarker.ActiveSelf)
            {
                row.PayMarker.SetActive(true);
            }
        }
    }

    private sealed record WinRow(
        PayingHandRule Rule,
        Node PaytableText,
        Node AmountText,
        Node[] Banners,
        Node WinMarker,
        Node PayMarker)
    {
        /// <summary>The banners' own captions from the layout, before the amount is added to them.</summary>
        public string[] BannerCaptions { get; } = [.. Banners.Select(banner => banner.Text)];
    }
}
