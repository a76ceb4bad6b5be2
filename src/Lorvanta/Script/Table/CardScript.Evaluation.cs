using static Lorvanta.Script.CardCodes;

namespace Lorvanta.Script;

/// <summary>
/// The evaluation pipeline: sorts a copy of the hand, finds pairs, several of a kind, suits and runs,
/// holds cards by auto-hold after the first deal, and settles the result.
/// </summary>
public sealed partial class CardScript
{
    private const int AllFive = 0b11111;
    private const int RoyalRun = 9;

    private bool AutoHolds => keephold == 1 && prvo_delljenje;

    /// <summary>Evaluates the hand (par: pair): sorts it, finds pairs and two pairs, then asks for several of a kind, a flush or a straight, and settles.</summary>
    public void par()
    {
        storedThisHand = null;
        Array.Sort(kartica);
        ScanPairs();
        Log("NAKRAJUPARA    " + Digits(trilingN));
        if (holdfull == 1)
        {
            holdpar = 0;
            holddvapara = 0;
        }
        else if (holdpar >= 1 && (holddvapara == 0 || !HasJoker))
        {
            triling();
        }

        if (holddvapara == 1)
        {
            holdpar = 0;
        }
        else if (holdpar == 0 && trilingN == 0)
        {
            boja();
        }
        else if (holdpar == 2 && HasJoker && trilingN == 0)
        {
            // The joker with a high card can still make a straight or a flush.
            boja();
        }

        if (HasJoker && trilingN == 1)
        {
            triling();
        }

        dobitni();
        CountFinalHand();
        if (prvo_delljenje)
        {
            draw.SetActive(true);
            CoachFirstDeal();
        }
        else
        {
            CoachFinalHand();
            RecordFinalHand();
        }

        KeepEvaluatedHand();
    }

    /// <summary>Several of a kind (triling: three of a kind): three, four or five of a kind and the full house, the joker counting as the missing card.</summary>
    public void triling()
    {
        Array.Sort(kartica);
        var counts = RankCounts();
        var most = 0;
        var rank = 0;
        var pairedRanks = 0;
        for (var each = 0; each < counts.Length; each++)
        {
            // The first rank with the most cards.
            if (counts[each] > most)
            {
                most = counts[each];
                rank = each;
            }

            pairedRanks += counts[each] >= 2 ? 1 : 0;
        }

        var joker = HasJoker;
        var hold = 0;
        if (joker && most == 4)
        {
            Log("PET ISTIH");
            pet = pokerN = trilingN = 1;
            hold = AllFive;
        }
        else if ((!joker && most == 4) || (joker && most == 3))
        {
            Log("POKER");
            pokerN = trilingN = 1;
            hold = HoldMaskOfRank(rank, withJoker: true);
        }
        else if (!joker && most == 3 && pairedRanks == 2)
        {
            Log("FULL");
            holdfull = trilingN = 1;
            hold = AllFive;
        }
        else if ((!joker && most == 3) || (joker && most == 2 && pairedRanks == 1))
        {
            Log("TRILING");
            trilingN = 1;
            hold = HoldMaskOfRank(rank, withJoker: true);
        }

        if (hold != 0 && AutoHolds)
        {
            dontholdall();
            HoldSorted(hold);
        }

        if (!prvo_delljenje)
        {
            dontholdall();
        }

        dobitni();
    }

    /// <summary>Flush (boja: suit): five cards of one suit, then on to the straight check.</summary>
    public void boja()
    {
        if (SameSuit([1, 2, 3, 4, 5]))
        {
            flush = 1;
        }

        skala();
    }

    /// <summary>Straight (skala: ladder): five ranks in a row, ace low or high; the joker fills a straight; one suit makes it a straight flush or royal.</summary>
    public void skala()
    {
        Array.Sort(kartica);
        var oneSuit = SameSuit([1, 2, 3, 4, 5]);
        for (var lowest = 0; lowest <= RoyalRun; lowest++)
        {
            if (!FormsRun(lowest))
            {
                continue;
            }

            street = 1;
            if (oneSuit && lowest < RoyalRun)
            {
                streetflush = 1;
            }
        }

        if (oneSuit && FormsRun(RoyalRun))
        {
            flushroyal = 1;
        }

        if (flushroyal == 1)
        {
            streetflush = street = flush = 0;
        }

        if (streetflush == 1)
        {
            street = flush = 0;
        }

        if (streetflush == 1)
        {
            ShowRunBanner(flushstreetdobitni);
        }
        else if (street == 1)
        {
            ShowRunBanner(streetdobitni);
        }

        if (flushroyal == 1)
        {
            ShowRunBanner(flushroyaldobitni);
        }

        if (flush == 1)
        {
            ShowRunBanner(flushdobitini);
        }

        if (flushroyal == 0 && flush == 0 && street == 0 && streetflush == 0 && holdpar == 0 && pokerN == 0
            && holddvapara == 0 && trilingN == 0)
        {
            nemapogodatka();
        }

        dobitni();
    }

    /// <summary>Finds pairs among the real cards, two pairs, and the joker with a high card or two pairs.</summary>
    private void ScanPairs()
    {
        var counts = RankCounts();
        var paired = PairedRanks.Of(counts);
        var joker = HasJoker;
        var hasCourt = counts[Jack] > 0 || counts[Jack + 1] > 0 || counts[King] > 0;
        if (paired.Count > 0)
        {
            holdpar = IsHighRank(paired.Highest) ? 2 : 1;
        }

        if (joker && (hasCourt || (paired.Count == 0 && counts[Ace] > 0)))
        {
            holdpar = 2;
        }

        if (paired.Count == 2)
        {
            holddvapara = 1;
        }

        if (joker && paired.Count == 2)
        {
            holdfull = 1;
            if (paired.Has(Ace) || paired.Has(King))
            {
                trilingN = 1;
            }
        }

        if (AutoHolds && PairScanHold(paired, joker) is var hold and not 0)
        {
            dontholdall();
            HoldSorted(hold);
        }
    }

    /// <summary>The sorted positions the pair scan holds, or 0 when a later stage decides.</summary>
    private int PairScanHold(PairedRanks paired, bool joker)
    {
        if (!joker)
        {
            if (paired.Count is not (1 or 2) || !paired.OnlyPairs)
            {
                return 0;
            }

            var mask = 0;
            for (var rank = 0; rank < RankCount; rank++)
            {
                mask |= paired.Has(rank) ? HoldMaskOfRank(rank, withJoker: false) : 0;
            }

            return mask;
        }

        if (paired.Count > 0)
        {
            return 0;
        }

        // The joker keeps its lowest court card, or else an ace.
        var partner = FirstSorted(courts: true);
        if (partner < 0)
        {
            partner = FirstSorted(courts: false);
        }

        return partner < 0 ? 0 : 1 | (1 << partner);
    }

    /// <summary>The sorted index of the first real court card, or of the first ace; -1 for none.</summary>
    private int FirstSorted(bool courts)
    {
        for (var index = 0; index < kartica.Length; index++)
        {
            var code = kartica[index];
            if (code != Joker && (courts ? IsCourt(RankOf(code)) : RankOf(code) == Ace))
            {
                return index;
            }
        }

        return -1;
    }

    private void ShowRunBanner(Lorvanta.Engine.Node banner)
    {
        banner.SetActive(true);
        if (AutoHolds)
        {
            dontholdall();
            prikazisve();
        }
    }
}
