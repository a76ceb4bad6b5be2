using static Lorvanta.Script.CardCodes;

namespace Lorvanta.Script;

/// <summary>
/// Hold sets turn a decision about sorted positions (1 = lowest code) into holds of the displayed cards,
/// matched by code; the no-win hold picks cards for a first deal in which nothing was found.
/// </summary>
public sealed partial class CardScript
{
    private static readonly int[][] FourOfASuitGroups = [[1, 2, 3, 4], [1, 2, 3, 5], [1, 3, 4, 5], [1, 2, 4, 5], [2, 3, 4, 5]];
    private static readonly int[] FourOfASuitMasks = [.. FourOfASuitGroups.Select(group => group.Aggregate(0, (mask, position) => mask | (1 << (position - 1))))];

    // The high cards the no-win hold keeps, in the order it visits them: the joker (-1), king, queen, jack, ace.
    private static readonly int[] HighCardClasses = [-1, King, King - 1, Jack, Ace];

    /// <summary>Releases every hold.</summary>
    public void dontholdall()
    {
        HideHoldMarkers();
        ClearHoldFlags();
    }

    // Each hold set names the sorted positions it holds: prva/prvu first, druga second, treca third,
    // cetvrta fourth, peta fifth (prikaži: show).
    /// <summary>Holds the two lowest cards (prikaži prvu i drugu: show the first and second).</summary>
    public void prikaziprvuidrugu() => HoldSorted(0b00011);

    public void prikazidrugutrecu() => HoldSorted(0b00110);

    public void prikazitrecucetvrtu() => HoldSorted(0b01100);

    public void prikazicetvrtupetu() => HoldSorted(0b11000);

    public void prvatreca() => HoldSorted(0b00101);

    public void prvacetvrta() => HoldSorted(0b01001);

    public void prvapeta() => HoldSorted(0b10001);

    public void prikaziprvudrugutrecu() => HoldSorted(0b00111);

    public void prikazidrugutrecucetvrtu() => HoldSorted(0b01110);

    public void prikazitrecucetvrtupetu() => HoldSorted(0b11100);

    public void prvatrecacetvrta() => HoldSorted(0b01101);

    public void prvacetvrtapeta() => HoldSorted(0b11001);

    public void prikaziprvudrugutrecucetvrtu() => HoldSorted(0b01111);

    public void prikaziprvudrugutrecupetu() => HoldSorted(0b10111);

    public void prikaziprvudrugucetvrtupetu() => HoldSorted(0b11011);

    public void prikaziprvutrecucetvrtupetu() => HoldSorted(0b11101);

    public void prikazidrugutrecucetvrtupetu() => HoldSorted(0b11110);

    /// <summary>Holds all five (prikaži sve: show all).</summary>
    public void prikazisve() => HoldSorted(0b11111);

    /// <summary>No hit (nema pogotka): nothing to hold after the first deal.</summary>
    public void nemapogodatka()
    {
        if (keephold != 1)
        {
            return;
        }

        nemapogodaka = 0;
        for (var group = 0; group < FourOfASuitGroups.Length; group++)
        {
            if (SameSuit(FourOfASuitGroups[group]))
            {
                HoldForNoWin(FourOfASuitMasks[group]);
            }
        }

        if (nemapogodaka == 1)
        {
            return;
        }

        HoldFourInARow();
        if (nemapogodaka == 1)
        {
            return;
        }

        HoldHighCards();
    }

    /// <summary>Holds the cards at the sorted positions of a mask, through the named hold set that covers them.</summary>
    /// <summary>Adds holds for the sorted positions of a mask; it never releases one.</summary>
    private void HoldSorted(int sortedMask)
    {
        for (var index = 0; index < kartica.Length; index++)
        {
            if ((sortedMask & (1 << index)) == 0)
            {
                continue;
            }

            for (var position = 1; position <= Positions; position++)
            {
                if (Karta(position) == kartica[index])
                {
                    HoldMarker(position).SetActive(true);
                    HoldFlag(position) = 1;
                    break;
                }
            }
        }
    }

    private void HoldForNoWin(int sortedMask)
    {
        nemapogodaka = 1;
        PlayerPrefs.SetInt(PrefKeys.Nemapogodka, 1);
        HoldSorted(sortedMask);
    }

    /// <summary>Four ranks in a row whose lowest is ace to nine; the ace above the king does not count here.</summary>
    private void HoldFourInARow()
    {
        Span<int> ranks = stackalloc int[HandSize];
        for (var index = 0; index < ranks.Length; index++)
        {
            ranks[index] = kartica[index] == Joker ? -1 : RankOf(kartica[index]);
        }

        for (var rank = Ace; rank <= 8; rank++)
        {
            if (ranks[1] == rank + 1 && ranks[2] == rank + 2 && ranks[3] == rank + 3 && (ranks[0] == rank || kartica[0] == Joker))
            {
                HoldForNoWin(0b01111);
            }

            if (ranks[1] == rank && ranks[2] == rank + 1 && ranks[3] == rank + 2 && ranks[4] == rank + 3)
            {
                HoldForNoWin(0b11110);
            }
        }
    }

    /// <summary>Holds every joker, king, queen, jack and ace, as taps on those cards would.</summary>
    private void HoldHighCards()
    {
        foreach (var wanted in HighCardClasses)
        {
            for (var position = 1; position <= Positions; position++)
            {
                var code = Karta(position);
                var rank = code == Joker ? -1 : RankOf(code);
                if (rank == wanted)
                {
                    PlayerPrefs.SetInt(PrefKeys.Nemapogodka, 1);
                    TapCard(position);
                }
            }
        }
    }

    private void TapCard(int position)
    {
        switch (position)
        {
            case 1: zdraziprvu(); break;
            case 2: zdrazidrugu(); break;
            case 3: zdrazitrecu(); break;
            case 4: zdrazicetvrtu(); break;
            default: zdrazipetu(); break;
        }
    }
}
