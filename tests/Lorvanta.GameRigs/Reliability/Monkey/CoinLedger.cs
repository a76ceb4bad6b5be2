namespace Lorvanta.Reliability.Monkey;

/// <summary>
/// The coins the player should hold, kept beside the game from the rules alone: the stake at each deal, the
/// take-half transfer (its whole gain once it ends or its screen closes), the tenth card's payment and extra
/// reward (paid once, on reaching it), COLLECT banking a stake the tenth card did not credit, and the advert
/// rewards. Coins saturate at the top of the 32-bit range.
/// </summary>
public sealed class CoinLedger(int balance)
{
    private const int TenthCardReward = 10_000;
    private const int EventReward = 500;
    private const int DeferredReward = 1000;

    private Transfer? transfer;

    // Whether the last tenth card reached credited its stake (a win) or left it at stake (a tie).
    private bool tenthStakeCredited;

    /// <summary>How many movements of each kind the ledger has followed, so a run shows what it checked.</summary>
    public LedgerCounts Counts { get; private set; }

    /// <summary>What the store's balance must be.</summary>
    public int Balance { get; private set; } = balance;

    /// <summary>Transfer coins already in the gamble screen's working balance but not yet stored.</summary>
    private int Unstored { get; set; }

    public void Deal(int balanceShown, int bet)
    {
        // A balance of 0 (or less) deals nothing; a balance below the bet stakes all of it.
        if (balanceShown > 0)
        {
            Counts = Counts with { Stakes = Counts.Stakes + 1 };
            Balance = Add(Balance, -Math.Min(Math.Max(bet, 0), balanceShown));
        }
    }

    /// <summary>Take half shows the stake counting down to its half, a step of coins per frame, chosen by the stake.</summary>
    public void TakeHalf(int stake)
    {
        Counts = Counts with { Transfers = Counts.Transfers + 1 };
        transfer = new Transfer(stake, stake / 2, TransferStep(stake));
    }

    /// <summary>
    /// A correct guess during a transfer starts a count-up, which shares the transfer's target and step band:
    /// the transfer then runs towards the new stake, so it may end at once with the rest of its coins untaken.
    /// </summary>
    public void WonDuringTransfer(int newStake)
    {
        if (transfer is { } running)
        {
            transfer = running with { Target = newStake, Step = TransferStep(newStake) };
        }
    }

    /// <summary>One frame of the gamble screen that stayed open: a transfer step, or the transfer's end.</summary>
    public void GambleFrame()
    {
        if (transfer is not { } running)
        {
            return;
        }

        if (running.Shown > running.Target)
        {
            // The last step moves only what is left above the half.
            var step = Math.Min(running.Step, running.Shown - running.Target);
            Unstored = Add(Unstored, step);
            transfer = running with { Shown = running.Shown - step };
            return;
        }

        StoreWorking(0);
        transfer = null;
    }

    /// <summary>The gamble screen closed: a transfer still running is credited whole.</summary>
    public void GambleClosed()
    {
        if (transfer is { } running)
        {
            Unstored = Add(Unstored, Math.Max(0, (long)running.Shown - running.Target));
            StoreWorking(0);
            transfer = null;
        }

        Unstored = 0;
    }

    /// <summary>A win at the tenth card pays the new stake from the working balance, then the extra reward once.</summary>
    public void TenthWin(int newStake)
    {
        Counts = Counts with { TenthCards = Counts.TenthCards + 1 };
        StoreWorking(newStake);
        Balance = Add(Balance, TenthCardReward);
        tenthStakeCredited = true;
    }

    /// <summary>A tie at the tenth card pays the extra reward once, beside what the working balance holds; the stake stays at stake.</summary>
    public void TenthTie()
    {
        Counts = Counts with { TenthCards = Counts.TenthCards + 1 };
        StoreWorking(TenthCardReward);
        tenthStakeCredited = false;
    }

    /// <summary>
    /// COLLECT, while the tenth card's reward is open, finishes a take-half under way and banks the stake the tenth
    /// card left uncredited; the reward itself was paid on reaching the card. With no reward open it does nothing.
    /// </summary>
    public void CollectExtraReward(int stake, bool rewardOpen)
    {
        if (!rewardOpen)
        {
            return;
        }

        Counts = Counts with { Collected = Counts.Collected + 1 };
        if (transfer is { } running)
        {
            Unstored = Add(Unstored, Math.Max(0, (long)running.Shown - running.Target));
            transfer = null;
        }

        StoreWorking(tenthStakeCredited ? 0 : stake);
        tenthStakeCredited = true;
    }

    /// <summary>A reward pass that found the free-coins request owed: the reward event pays 500, the deferred pass 1000.</summary>
    public void CoinReward(bool deferred)
    {
        Counts = Counts with { AdvertRewards = Counts.AdvertRewards + 1 };
        Balance = Add(Balance, deferred ? DeferredReward : EventReward);
    }

    private void StoreWorking(long extra)
    {
        Balance = Add(Balance, Unstored + extra);
        Unstored = 0;
    }

    /// <summary>Coins per frame of a half transfer, by the stake before the press.</summary>
    private static int TransferStep(int stake) => stake switch
    {
        <= 50 => 1,
        <= 100 => 2,
        <= 1000 => 10,
        <= 5000 => 20,
        <= 50_000 => 100,
        <= 100_000 => 200,
        <= 500_000 => 500,
        <= 1_000_000 => 1000,
        _ => 2000,
    };

    private static int Add(long a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    private readonly record struct Transfer(int Shown, int Target, int Step);
}

/// <summary>Coin movements followed by the ledger, by kind.</summary>
public readonly record struct LedgerCounts(int Stakes, int Transfers, int TenthCards, int Collected, int AdvertRewards);
