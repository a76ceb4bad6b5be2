using System.Globalization;

namespace Lorvanta.Script;

/// <summary>
/// The double-up in progress, kept in the store as it goes: its position, its stake, the cards the player has
/// seen (played, or looked at through the free look or a hint; never one nobody has seen) and the coins of a
/// take-half under way. When the screen opens again on it (the table's recall after a quit or a kill, or the
/// hint advert's reward), the run goes on where it stood; only cards nobody has seen are dealt anew.
/// </summary>
public sealed partial class DupliranjeManager
{
    // The run has ended: only the way back to the table is left.
    private bool runOver;

    // The player goes back to the table, which discards the run.
    private bool leaving;

    /// <summary>A new run, or the one the screen was showing when it closed; either way the store says where it stands.</summary>
    private void StartOrResumeRun()
    {
        var stage = (InPlayStage)PlayerPrefs.GetInt(InPlayKeys.Stage);
        // With nothing in play the keys still describe the run this screen last showed; only the hint advert's
        // reopening of this screen takes that up (the table clears the flag otherwise).
        var resume = PlayerPrefs.GetInt(InPlayKeys.Resume) == 1 && stage is InPlayStage.Gamble or InPlayStage.None;
        PlayerPrefs.SetInt(InPlayKeys.Resume, 0);
        if (resume)
        {
            ResumeRun();
        }
        else
        {
            for (var position = 1; position <= Positions; position++)
            {
                PlayerPrefs.SetInt(InPlayKeys.Played(position), InPlayKeys.NotPlayed);
                PlayerPrefs.SetInt(InPlayKeys.Seen(position), InPlayKeys.NotPlayed);
            }

            if (dobitakint > 0)
            {
                PlayRecord.AddRun(PlayerPrefs, dobitakint);
            }
        }

        KeepRun();
    }

    private void KeepRun()
    {
        var transfer = (int)Math.Clamp(TransferNotStored(), 0, int.MaxValue);
        // A run with nothing at stake, nothing moving and no reward waiting holds no coin a kill could lose.
        var inPlay = !leaving && ((!runOver && dobitakint > 0) || Extranagrada.ActiveSelf || transfer > 0);
        PlayerPrefs.SetInt(InPlayKeys.Stage, (int)(inPlay ? InPlayStage.Gamble : InPlayStage.None));
        if (leaving)
        {
            return;
        }

        // Kept with nothing in play too: the hint advert's reward reopens the screen on the run as it stands.
        PlayerPrefs.SetInt(InPlayKeys.Stake, Math.Max(0, dobitakint));
        PlayerPrefs.SetInt(InPlayKeys.Position, Math.Clamp(kartazadupliranje, 1, Positions + 1));
        PlayerPrefs.SetInt(InPlayKeys.Transfer, transfer);
        PlayerPrefs.SetInt(InPlayKeys.Over, runOver ? 1 : 0);
        PlayerPrefs.SetInt(InPlayKeys.Extra, Extranagrada.ActiveSelf ? 1 : 0);
        PlayerPrefs.SetInt(InPlayKeys.Credited, stakeCredited ? 1 : 0);
    }

    /// <summary>Coins of a take-half under way that the stored balance lacks: those already shown in the credit and those still to move.</summary>
    private long TransferNotStored() =>
        brojacDobitka ? ((long)iznoskredita - creditSeen) + Math.Max(0, (long)meduskor1 - meduskor2) : 0;

    /// <summary>Keeps the card of a position once it is face up, and only then names it in the log.</summary>
    private void KeepPlayed(int position)
    {
        var code = duplanje[position - 1];
        PlayerPrefs.SetInt(InPlayKeys.Played(position), code);
        Log(position < Positions
            ? string.Create(CultureInfo.InvariantCulture, $" {position}  {code}")
            : string.Create(CultureInfo.InvariantCulture, $"{position}   {code}"));
    }

    /// <summary>Keeps a card the player looked at before it was played, in the step that shows it.</summary>
    private void KeepSeen(int position) => PlayerPrefs.SetInt(InPlayKeys.Seen(position), duplanje[position - 1]);

    private void ResumeRun()
    {
        var position = Math.Clamp(PlayerPrefs.GetInt(InPlayKeys.Position), 1, Positions + 1);
        kartazadupliranje = position;
        // The opening has staked the stored win; the stake kept must be one a run on it could reach.
        var kept = PlayerPrefs.GetInt(InPlayKeys.Stake);
        var win = dobitakint;
        dobitakint = CheckedStake(win, kept, position);
        var transfer = CheckedTransfer(win, PlayerPrefs.GetInt(InPlayKeys.Transfer), dobitakint, position);
        var extra = CheckedRewardFlag(InPlayKeys.Extra, position);
        var over = PlayerPrefs.GetInt(InPlayKeys.Over) == 1;
        BringBackCards(position, over);
        stakeCredited = CheckedRewardFlag(InPlayKeys.Credited, position) || TenthCardWonUncredited(position);

        var marks = PositionMarks;
        for (var i = 0; i < Positions; i++)
        {
            marks[i].SetActive(i == position - 1);
        }

        if (position > 1)
        {
            promo.SetActive(false);
        }

        // What a take-half had shown as credited, and what it still had to move, is the player's.
        if (transfer > 0)
        {
            StoreCredit(Coins.Add(iznoskredita, transfer));
            ShowCredit();
        }

        // A stake that fell back to nothing leaves the run nothing to play for.
        if (over || dobitakint != kept)
        {
            EndRun();
        }
        else if (position > Positions)
        {
            HideRunExtras();
        }

        Extranagrada.SetActive(extra);
        ShowStake(dobitakint);
        Log(string.Create(CultureInfo.InvariantCulture, $"Recalled the double-up in progress: position {position}, stake {dobitakint}, {transfer} coins of a take-half credited"));
    }

    /// <summary>
    /// Cards played face up on their positions; cards looked at but not played back in their hint pictures. The
    /// card of the position guessed next has been played only when the run ended on it (a lost guess): a card
    /// kept as played there in a run still going would be a guess made with the card face up.
    /// </summary>
    private void BringBackCards(int position, bool over)
    {
        for (var n = 1; n <= Positions; n++)
        {
            var played = n < position || (n == position && over) ? StoredCard(InPlayKeys.Played(n)) : InPlayKeys.NotPlayed;
            if (n == position && !over && StoredCard(InPlayKeys.Played(n)) is var ahead && ahead != InPlayKeys.NotPlayed)
            {
                Log(string.Create(CultureInfo.InvariantCulture, $"Card {n} is kept as played ({ahead}), but the run is still to guess it; it is not taken"));
            }

            if (played != InPlayKeys.NotPlayed)
            {
                duplanje[n - 1] = played;
                CardButtons[n - 1].Picture = FaceOf(played);
                HintPictures[n - 1].SetActive(false);
                HintButtons[n - 1].SetActive(false);
                continue;
            }

            var seen = StoredCard(InPlayKeys.Seen(n));
            if (seen != InPlayKeys.NotPlayed)
            {
                duplanje[n - 1] = seen;
                ShowHint(n);
            }
        }
    }

    /// <summary>A card key a store of an earlier version lacks reads as no card, not as the joker.</summary>
    private int StoredCard(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key) : InPlayKeys.NotPlayed;

    private int CheckedStake(int win, int stake, int position)
    {
        if (RunStakes.CouldReach(win, stake, position))
        {
            return stake;
        }

        Log(string.Create(CultureInfo.InvariantCulture, $"The double-up's stake {stake} is none a run on the win of {win} could reach by card {position}; it falls back to 0"));
        return 0;
    }

    private int CheckedTransfer(int win, int transfer, int stake, int position)
    {
        if (transfer <= RunStakes.LargestHalfLeaving(win, stake, position))
        {
            return transfer;
        }

        Log(string.Create(CultureInfo.InvariantCulture, $"The take-half under way holds {transfer} coins, more than a take-half leaving a stake of {stake} at card {position} moves; it falls back to 0"));
        return 0;
    }

    /// <summary>
    /// A win at the tenth card credited its stake on the spot; a kept run that names a winning tenth card with the
    /// stake not credited would have COLLECT pay that stake a second time. Only a tie there leaves it at stake.
    /// </summary>
    private bool TenthCardWonUncredited(int position)
    {
        if (position <= Positions || PlayerPrefs.GetInt(InPlayKeys.Credited) == 1)
        {
            return false;
        }

        var tenth = StoredCard(InPlayKeys.Played(Positions));
        if (tenth != InPlayKeys.NotPlayed && IsTie(tenth))
        {
            return false;
        }

        Log(string.Create(CultureInfo.InvariantCulture, $"'{InPlayKeys.Credited}' is 0 after the tenth card ({tenth}), but only a tie there leaves the stake uncredited; it is taken as 1"));
        return true;
    }

    private bool CheckedRewardFlag(string key, int position)
    {
        var set = PlayerPrefs.GetInt(key) == 1;
        if (!set || position > Positions)
        {
            return set;
        }

        Log(string.Create(CultureInfo.InvariantCulture, $"'{key}' is set at card {position}, but only the tenth card reached sets it; it falls back to 0"));
        return false;
    }
}
