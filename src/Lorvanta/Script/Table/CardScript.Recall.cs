namespace Lorvanta.Script;

/// <summary>
/// The hand in progress, kept in the store by the handler that shows each change, and brought back when the
/// table opens after a quit, a kill or a power cut: where it stood, finished as it would have been and
/// counted once (the deal already took the bet and counted the advert cadence).
/// </summary>
public sealed partial class CardScript
{
    private const int AllPositions = 0b11111;

    private void KeepHand(InPlayStage stage)
    {
        PlayerPrefs.SetInt(InPlayKeys.Stage, (int)stage);
        if (stage == InPlayStage.None)
        {
            return;
        }

        PlayerPrefs.SetInt(InPlayKeys.Bet, ulogigre);
        for (var position = 1; position <= Positions; position++)
        {
            PlayerPrefs.SetInt(InPlayKeys.Card(position), Karta(position));
        }

        KeepHolds();
    }

    private void KeepHolds()
    {
        var toggles = 0;
        for (var position = 1; position <= Positions; position++)
        {
            toggles |= ToggleState(position) != 0 ? 1 << (position - 1) : 0;
        }

        PlayerPrefs.SetInt(InPlayKeys.Holds, HeldPositions());
        PlayerPrefs.SetInt(InPlayKeys.Toggles, toggles);
    }

    /// <summary>
    /// After an evaluation: the first deal waits for the draw; a final hand either waits for DOUBLE UP or, paying
    /// nothing, has ended. The final hand ends (and is counted) here, in the same step as its settlement.
    /// </summary>
    private void KeepEvaluatedHand() => KeepHand(
        prvo_delljenje ? InPlayStage.Holding
        : gambliranje == 1 && storedThisHand is not null ? InPlayStage.Won
        : InPlayStage.None);

    /// <summary>The last step of the screen-open routine: the game a quit or a kill left in progress comes back.</summary>
    private void RecallGameInProgress()
    {
        var stage = (InPlayStage)PlayerPrefs.GetInt(InPlayKeys.Stage);
        if (stage != InPlayStage.Gamble && PlayerPrefs.GetInt(InPlayKeys.Resume) == 1)
        {
            // A double-up that closed with nothing in play is over once the table opens.
            PlayerPrefs.SetInt(InPlayKeys.Resume, 0);
        }

        if (stage == InPlayStage.None)
        {
            return;
        }

        if (stage == InPlayStage.Gamble)
        {
            Log("Recalling the double-up in progress");
            PlayerPrefs.SetInt(InPlayKeys.Resume, 1);
            LoadScreen(GameScreens.Gamble);
            return;
        }

        if (!RecallHand())
        {
            Log($"The hand in progress ({stage}) was not kept whole and cannot be recalled");
            KeepHand(InPlayStage.None);
            return;
        }

        Log($"Recalling the hand in progress ({stage})");
        ShowBetAsDealt();
        deal.SetActive(false);
        ClearWinDisplay();
        ClearResultFlags();
        var firstDeal = stage is InPlayStage.Dealt or InPlayStage.Holding;
        prvo_delljenje = firstDeal;
        gambliranje = firstDeal ? 0 : 1;
        z = firstDeal ? 1 : 0;
        PlayerPrefs.SetInt(PrefKeys.Zadrzi, firstDeal ? 1 : 0);
        switch (stage)
        {
            case InPlayStage.Dealt:
                TurnUp(AllPositions);
                par();
                break;
            case InPlayStage.Holding:
                var holds = PlayerPrefs.GetInt(InPlayKeys.Holds);
                var toggles = PlayerPrefs.GetInt(InPlayKeys.Toggles);
                TurnUp(AllPositions);
                par();
                // The evaluation's auto-hold gives way to the holds the player had.
                SetHolds(holds, toggles);
                KeepHolds();
                break;
            case InPlayStage.Drawing:
                TurnUp(HeldPositions());
                HideHoldMarkers();
                svihpet();
                break;
            case InPlayStage.Drawn:
                TurnUp(AllPositions);
                HideHoldMarkers();
                par();
                break;
            default:
                RecallWin();
                break;
        }
    }

    /// <summary>Reads the hand, its stake and its holds; false when they are not a hand the table could have dealt.</summary>
    private bool RecallHand()
    {
        var stake = PlayerPrefs.GetInt(InPlayKeys.Bet);
        if (stake < 1)
        {
            return false;
        }

        // The deal staked the bet, or the credit left when that was less; only the bet buttons change the bet
        // after it, and they say so. A larger stake kept is none this hand was dealt on.
        var bet = PlayerPrefs.GetInt(PrefKeys.Ulogpocetni);
        if (PlayerPrefs.HasKey(InPlayKeys.BetChosen) && PlayerPrefs.GetInt(InPlayKeys.BetChosen) == 0 && stake > bet)
        {
            Log($"The hand's stake {stake} is more than the bet of {bet} it was dealt on; it falls back to {bet}");
            stake = bet;
            PlayerPrefs.SetInt(InPlayKeys.Bet, stake);
        }

        for (var position = 1; position <= Positions; position++)
        {
            Karta(position) = PlayerPrefs.GetInt(InPlayKeys.Card(position));
        }

        CopyHandToSort();
        if (HasEqualPair())
        {
            return false;
        }

        ulogigre = stake;
        SetHolds(PlayerPrefs.GetInt(InPlayKeys.Holds), PlayerPrefs.GetInt(InPlayKeys.Toggles));
        return true;
    }

    /// <summary>
    /// BET, the paytable and the notes under BET as the table showed them during the hand: the stake the deal took,
    /// with no note about the next deal, unless the bet buttons chose a bet since. The bet in memory is what the
    /// deal left it: the stake, or the credit left when that is less.
    /// </summary>
    private void ShowBetAsDealt()
    {
        if (PlayerPrefs.GetInt(InPlayKeys.BetChosen) == 1)
        {
            ulogpocetni = PlayerPrefs.GetInt(PrefKeys.Ulogpocetni);
            ulogtxt.Text = Digits(ulogpocetni);
            FillPaytable(PaytableBetFor(ulogpocetni));
            ShowNextStake();
            return;
        }

        ulogpocetni = preostalo_novcica != 0 && preostalo_novcica <= ulogigre ? preostalo_novcica : ulogigre;
        ulogtxt.Text = Digits(ulogigre);
        FillPaytable(ulogigre);
        HideNextStake();
    }

    /// <summary>The win shown again with DOUBLE UP, from the label the settlement stored; nothing is counted again.</summary>
    private void RecallWin()
    {
        var label = PlayerPrefs.GetString(PrefKeys.Dobitnistring);
        if (PayingHands.All.FirstOrDefault(rule => rule.Label == label) is not { } rule)
        {
            Log($"The win in progress names no paying hand ('{label}') and cannot be recalled");
            KeepHand(InPlayStage.None);
            return;
        }

        TurnUp(AllPositions);
        HideHoldMarkers();
        dontholdall();
        storedThisHand = rule.Hand;
        Pay(rule.Hand);
        OfferGamble();
    }

    private void SetHolds(int holds, int toggles)
    {
        for (var position = 1; position <= Positions; position++)
        {
            var bit = 1 << (position - 1);
            HoldFlag(position) = (holds & bit) != 0 ? 1 : 0;
            ToggleState(position) = (toggles & bit) != 0 ? 1 : 0;
            HoldMarker(position).SetActive(HoldFlag(position) == 1);
        }
    }

    private int HeldPositions()
    {
        var held = 0;
        for (var position = 1; position <= Positions; position++)
        {
            held |= HoldFlag(position) == 1 ? 1 << (position - 1) : 0;
        }

        return held;
    }

    /// <summary>Shows the cards of the given positions face up at once, as the reveal would have left them.</summary>
    private void TurnUp(int positions)
    {
        for (var position = 1; position <= Positions; position++)
        {
            var up = (positions & (1 << (position - 1))) != 0;
            FaceUp(position) = up ? 1 : 0;
            if (up)
            {
                CardButton(position).Picture = FaceOf(Karta(position)) ?? throw new InvalidOperationException($"card code {Karta(position)} has no face");
            }
        }
    }
}
