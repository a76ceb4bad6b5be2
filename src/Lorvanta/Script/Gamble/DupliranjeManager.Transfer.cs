namespace Lorvanta.Script;

/// <summary>
/// The stake count-up after a correct guess and the take-half transfer into the credit balance,
/// both one step per frame tick whatever the frame's length.
/// </summary>
public sealed partial class DupliranjeManager
{
    internal bool mozePola;
    internal bool brojacUvecanja;
    internal bool brojacDobitka;
    internal int meduskor;
    internal int meduskor1;
    internal int meduskor2;
    internal int granica;

    /// <summary>Take half: banks half of the stake into the credit balance, step by step, and leaves the rest at stake.</summary>
    public void polovina()
    {
        // Once the run is over nothing is at stake: a stake the tenth card credited must not move again.
        if (!mozePola || runOver)
        {
            return;
        }

        GOmanja.SetActive(false);
        GOveca.SetActive(false);
        var stake = dobitakint;
        brojacUvecanja = false;
        ShowStake(stake);
        brojacDobitka = true;
        // A second press before the first step would halve again and drop the first half's coins.
        mozePola = false;
        PlayIfSoundOn("klik");
        PlayRecord.AddTakeHalf(PlayerPrefs);
        meduskor1 = stake;
        dobitakint = stake / 2;
        meduskor2 = dobitakint;
        granica = stake;
        if (dobitakint == 0)
        {
            EndRun();
        }

        KeepRun();
    }

    /// <summary>Count-up step per frame for a target; targets above the last band use its step.</summary>
    private static int CountUpStepFor(int target) => target switch
    {
        <= 100 => 2,
        <= 1000 => 10,
        <= 5000 => 20,
        <= 100000 => 100,
        <= 500000 => 500,
        <= 1000000 => 1000,
        _ => 20000,
    };

    /// <summary>Coins moved per frame of a half transfer, chosen by the stake before the press.</summary>
    private static int TransferStepFor(int stakeBefore) => stakeBefore switch
    {
        <= 50 => 1,
        <= 100 => 2,
        <= 1000 => 10,
        <= 5000 => 20,
        <= 50000 => 100,
        <= 100000 => 200,
        <= 500000 => 500,
        <= 1000000 => 1000,
        _ => 2000,
    };

    private void StartCountUp(int from, int target)
    {
        meduskor = from;
        meduskor2 = target;
        granica = target;
        brojacUvecanja = true;
    }

    private void CountUpStep()
    {
        if (!brojacUvecanja)
        {
            return;
        }

        if (meduskor < meduskor2)
        {
            meduskor = Coins.Add(meduskor, CountUpStepFor(granica));
            ShowStake(meduskor);
            return;
        }

        brojacUvecanja = false;
        dobitakint = meduskor2;
        ShowStake(dobitakint);
    }

    private void TransferStep()
    {
        if (!brojacDobitka)
        {
            return;
        }

        mozePola = false;
        if (meduskor1 <= meduskor2)
        {
            EndTransfer();
            return;
        }

        // The last step moves only what is left, so a press banks exactly the half it takes off the stake.
        var step = Math.Min(TransferStepFor(granica), meduskor1 - meduskor2);
        meduskor1 -= step;
        ShowStake(meduskor1);
        iznoskredita = Coins.Add(iznoskredita, step);
        ShowCredit();
    }

    private void EndTransfer()
    {
        brojacDobitka = false;
        mozePola = true;
        StoreCredit(iznoskredita);
        dobitakint = meduskor2;
        GOmanja.SetActive(true);
        GOveca.SetActive(true);
        ShowStake(dobitakint);
        if (dobitakint <= 0)
        {
            dobitakint = 0;
            ShowStake(dobitakint);
            EndRun();
        }

        KeepRun();
    }

    /// <summary>Credits at once what the transfer still had to move, then ends it as its last frame would.</summary>
    private void FinishTransfer()
    {
        if (!brojacDobitka)
        {
            return;
        }

        var left = (long)meduskor1 - meduskor2;
        if (left > 0)
        {
            iznoskredita = Coins.Add(iznoskredita, left);
            meduskor1 = meduskor2;
        }

        EndTransfer();
    }
}
