namespace Lorvanta.Script;

/// <summary>
/// The settlement: turns the result flags into banners, lit rows, the stored win amount and label, and
/// after the draw the gamble button or the end of a lost game. Every step whose test passes runs; the
/// clears of the higher categories keep the lower ones from paying.
/// </summary>
public sealed partial class CardScript
{
    private const float ReadyAgainSeconds = 1f;

    // The category whose label this evaluation stored last; a final hand is counted once, in it.
    private PayingHand? storedThisHand;

    /// <summary>Settles the result (dobitni: winning): banners, the lit paytable row, the stored win and the gamble offer; after the draw, the end of a lost game.</summary>
    public void dobitni()
    {
        if (pet == 1)
        {
            PlayWinSound();
            pokerN = trilingN = holdpar = holddvapara = 0;
            prikazisve();
            OfferGamble();
        }

        if (pokerN == 1)
        {
            PlayWinSound();
            trilingN = holdpar = holddvapara = holdfull = 0;
            // Four of a kind lights its row without hiding the other banners.
            var row = Row(PayingHand.FourOfAKind);
            ShowBanners(row);
            pokernovcic.Text = Digits(Amount(row));
            pokerdobitninov.SetActive(true);
            pokernovcicpocetni.SetActive(false);
            trilingdobitni.SetActive(false);
            trilingdobitninov.SetActive(false);
            StoreWin(PayingHand.FourOfAKind);
            OfferGamble();
        }

        if (holdfull == 1)
        {
            PlayWinSound();
            trilingN = holdpar = holddvapara = 0;
        }
        else if (trilingN == 1)
        {
            PlayWinSound();
            holdpar = holddvapara = 0;
        }
        else if (holddvapara == 1)
        {
            PlayWinSound();
            holdpar = 0;
        }

        if (pet == 1)
        {
            petjednakih.SetActive(true);
            prikazisve();
            Pay(PayingHand.FiveOfAKind);
            trilingdobitninov.SetActive(false);
            OfferGamble();
        }

        if (trilingN == 1)
        {
            Pay(PayingHand.ThreeOfAKind);
            pardobitninovcic.SetActive(false);
            parnovcicpocetni.SetActive(true);
            OfferGamble();
        }

        if (holdfull == 1)
        {
            fulldobitni.SetActive(true);
            if (keephold == 1 && prvo_delljenje)
            {
                dontholdall();
                prikazisve();
            }

            Pay(PayingHand.FullHouse);
            trilingdobitninov.SetActive(false);
            pardobitninovcic.SetActive(false);
            OfferGamble();
        }

        if (holddvapara == 1)
        {
            holdpar = 0;
            Pay(PayingHand.TwoPairs);
            pardobitninovcic.SetActive(false);
            trilingdobitninov.SetActive(false);
            parnovcicpocetni.SetActive(true);
            OfferGamble();
        }

        if (holdpar == 2)
        {
            PlayWinSound();
            Pay(PayingHand.HighPair);
            trilingdobitninov.SetActive(false);
            OfferGamble();
        }

        if (flushroyal == 1)
        {
            PlayWinSound();
            holddvapara = streetflush = street = flush = 0;
            Pay(PayingHand.RoyalFlush);
            HidePairAndThreeRows();
            OfferGamble();
        }

        if (streetflush == 1)
        {
            PlayWinSound();
            street = flush = holddvapara = 0;
            Pay(PayingHand.StraightFlush);
            HidePairAndThreeRows();
            OfferGamble();
        }

        if (street == 1)
        {
            PlayWinSound();
            holddvapara = 0;
            Pay(PayingHand.Straight);
            HidePairAndThreeRows();
            OfferGamble();
        }

        if (flush == 1)
        {
            PlayWinSound();
            Pay(PayingHand.Flush);
            OfferGamble();
        }

        ShowUnpaidRowAmounts();
        EndOfGame();
    }

    private void EndOfGame()
    {
        if (prvo_delljenje)
        {
            return;
        }

        dontholdall();
        var nothingFound = pet == 0 && pokerN == 0 && holdfull == 0 && trilingN == 0 && holddvapara == 0
            && flushroyal == 0 && streetflush == 0 && street == 0 && flush == 0 && holdpar is 0 or 1;
        if (nothingFound && gambliranje == 1)
        {
            plusulog.SetActive(false);
            minusulog.SetActive(false);
            z = 0;
            Invoke(nameof(Start), ReadyAgainSeconds);
            deal.SetActive(false);
            noWin.SetActive(true);
        }
    }

    /// <summary>Pays on the stake this game's deal took, not on the bet as it stands now.</summary>
    private int Amount(WinRow row) => ulogigre * row.Rule.Multiplier;

    private void Pay(PayingHand hand)
    {
        var row = Row(hand);
        ShowBanners(row);
        row.AmountText.Text = row.Rule.NumberPrefix + Digits(Amount(row));
        row.WinMarker.SetActive(true);
        row.PayMarker.SetActive(false);
        StoreWin(hand);
        foreach (var other in WinRows)
        {
            if (!ReferenceEquals(other, row) && !ReferenceEquals(other, Row(PayingHand.FiveOfAKind)))
            {
                foreach (var banner in other.Banners)
                {
                    banner.SetActive(false);
                }
            }
        }
    }

    private void StoreWin(PayingHand hand)
    {
        var row = Row(hand);
        PlayerPrefs.SetString(PrefKeys.Dobitnistring, row.Rule.Label);
        PlayerPrefs.SetInt(PrefKeys.Ulog, Amount(row));
        storedThisHand = hand;
    }

    /// <summary>Counts a final hand once, in the category whose label its settlement stored last.</summary>
    private void CountFinalHand()
    {
        if (gambliranje != 1 || storedThisHand is not { } hand)
        {
            return;
        }

        ref var counter = ref Statistic(hand);
        counter++;
        PlayerPrefs.SetInt(Row(hand).Rule.StatisticKey, counter);
    }

    private void OfferGamble()
    {
        if (gambliranje != 1)
        {
            return;
        }

        deal.SetActive(false);
        draw.SetActive(false);
        gamble.SetActive(true);
        collectHint.SetActive(true);
    }

    private void PlayWinSound() => PlayIfSoundOn("pobeda");

    private void HidePairAndThreeRows()
    {
        pardobitninovcic.SetActive(false);
        trilingdobitninov.SetActive(false);
    }
}
