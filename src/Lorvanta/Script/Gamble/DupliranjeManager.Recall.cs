using System.Globalization;

namespace Lorvanta.Script;

/// <summary>
/// The double-up in progress, kept in the store as it goes: its position, its stake, the cards already played
/// (never one ahead) and the coins of a take-half under way. When the table recalls it after a quit or a kill,
/// the run comes back at its position; the cards not played yet are dealt anew.
/// </summary>
public sealed partial class DupliranjeManager
{
    // The run has ended: only the way back to the table is left.
    private bool runOver;

    // The player goes back to the table, which discards the run.
    private bool leaving;

    /// <summary>A new run, or the one the table recalled; either way the store says where it stands.</summary>
    private void StartOrResumeRun()
    {
        var resume = PlayerPrefs.GetInt(InPlayKeys.Resume) == 1
            && PlayerPrefs.GetInt(InPlayKeys.Stage) == (int)InPlayStage.Gamble;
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
        if (!inPlay)
        {
            return;
        }

        PlayerPrefs.SetInt(InPlayKeys.Stake, Math.Max(0, dobitakint));
        PlayerPrefs.SetInt(InPlayKeys.Position, Math.Clamp(kartazadupliranje, 1, Positions + 1));
        PlayerPrefs.SetInt(InPlayKeys.Transfer, transfer);
        PlayerPrefs.SetInt(InPlayKeys.Over, runOver ? 1 : 0);
        PlayerPrefs.SetInt(InPlayKeys.Extra, Extranagrada.ActiveSelf ? 1 : 0);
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

    private void ResumeRun()
    {
        var position = Math.Clamp(PlayerPrefs.GetInt(InPlayKeys.Position), 1, Positions + 1);
        kartazadupliranje = position;
        dobitakint = PlayerPrefs.GetInt(InPlayKeys.Stake);
        for (var n = 1; n <= Math.Min(position, Positions); n++)
        {
            var code = PlayerPrefs.GetInt(InPlayKeys.Played(n));
            if (code == InPlayKeys.NotPlayed)
            {
                continue;
            }

            duplanje[n - 1] = code;
            CardButtons[n - 1].Picture = FaceOf(code);
            HintPictures[n - 1].SetActive(false);
            HintButtons[n - 1].SetActive(false);
        }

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
        var transfer = PlayerPrefs.GetInt(InPlayKeys.Transfer);
        if (transfer > 0)
        {
            StoreCredit(Coins.Add(iznoskredita, transfer));
            ShowCredit();
        }

        if (PlayerPrefs.GetInt(InPlayKeys.Over) == 1)
        {
            runOver = true;
            EndRun();
        }
        else if (position > Positions)
        {
            HideRunExtras();
        }

        Extranagrada.SetActive(PlayerPrefs.GetInt(InPlayKeys.Extra) == 1);
        ShowStake(dobitakint);
        Log(string.Create(CultureInfo.InvariantCulture, $"Recalled the double-up in progress: position {position}, stake {dobitakint}, {transfer} coins of a take-half credited"));
    }
}
