using Lorvanta.Platform.Engine;

namespace Lorvanta.Script;

/// <summary>The ten paying categories with their paytable row, banners, markers, texts and statistics counter.</summary>
public sealed partial class CardScript
{
    private WinRow[]? winRows;

    private enum Hand
    {
        HighPair,
        TwoPairs,
        ThreeOfAKind,
        Straight,
        Flush,
        FullHouse,
        FourOfAKind,
        StraightFlush,
        RoyalFlush,
        FiveOfAKind,
    }

    /// <summary>The rows in the order of <see cref="Hand"/>; built once the layout is bound.</summary>
    private WinRow[] WinRows => winRows ??=
    [
        new("HIGH PAIR", 1, parNstart, parnovcic, " ", [pardobitni], pardobitninovcic, parnovcicpocetni, PrefKeys.Par),
        new("TWO PAIRS", 2, dvaparaNstart, dvaparanovcic, " ", [dvaparadobitni], dvaparadobitninov, dvaparanovcicpocetni, PrefKeys.DvaPara),
        new("THREE OF A KIND", 3, trilingNstart, trilingnovcic, "", [trilingdobitni], trilingdobitninov, trilingnovcicpocetni, PrefKeys.Triling),
        new("STREET", 5, streetNstart, streetnovcic, "", [streetdobitni], streetdobitninov, streetnovcicpocetni, PrefKeys.Street),
        new("FLUSH", 7, flushNstart, flushnovcic, "", [flushdobitini], flushdobitninov, flushnovcicpocetni, PrefKeys.Flush),
        new("FULL HOUSE", 10, fullNstart, fullnovcic, "", [fulldobitni], fulldobitninov, fullnovcicpocetni, PrefKeys.FullHouse),
        new("POKER", 40, pokerNstart, pokernovcic, "", [pokerdobitni], pokerdobitninov, pokernovcicpocetni, PrefKeys.Poker),
        new("STREET FLUSH", 100, streetflushNstart, streetflushnovcic, "", [streetflushdobitni, flushstreetdobitni], streetflushdobitninov, streetflushnovcicpocetni, PrefKeys.StreetFlush),
        new("FLUSH ROYAL", 500, flushroyalNstart, flushroyalnonvic, "", [flushroyaldobitni], flushroyaldobitninov, flushroyalnovcicpocetni, PrefKeys.FlushRoyal),
        new("FIVE OF KIND", 1100, fiveNstart, fivenovcic, "", [petjednakih], fivedobitninov, fivenovcicpocetni, PrefKeys.Five),
    ];

    private WinRow Row(Hand hand) => WinRows[(int)hand];

    private ref int Statistic(Hand hand)
    {
        switch (hand)
        {
            case Hand.HighPair: return ref statPar;
            case Hand.TwoPairs: return ref statDvapara;
            case Hand.ThreeOfAKind: return ref statTriling;
            case Hand.Straight: return ref statStreet;
            case Hand.Flush: return ref statFlush;
            case Hand.FullHouse: return ref statFullHouse;
            case Hand.FourOfAKind: return ref statPoker;
            case Hand.StraightFlush: return ref statStreetFlush;
            case Hand.RoyalFlush: return ref statFlushRoyal;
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
    }

    private sealed record WinRow(
        string Label,
        int Multiplier,
        Node PaytableText,
        Node AmountText,
        string AmountPrefix,
        Node[] Banners,
        Node WinMarker,
        Node PayMarker,
        string CounterKey);
}
