/*
 * Follows the coins of a run from the tenth card through TAKE HALF and COLLECT, comparing the
 * credit after each stage. A win credits the stake at the card, although the manager goes on
 * holding that amount until COLLECT clears it; a tie credits only the reward and leaves the stake
 * to be halved or collected. The tests use button presses for the allowed steps and direct calls
 * for steps that must have no effect.
 */
using Lorvanta.Script;
using static Lorvanta.Tests.Gamble.GambleScreen;

namespace Lorvanta.Tests.Gamble;

/// <summary>
/// Reaching the tenth card pays what it pays once: the reward (and on a win the stake) at the card itself;
/// COLLECT then banks only a stake still at stake, and nothing moves credited coins again.
/// </summary>
public sealed class TenthCardRewardTests
{
    private const int Stake = 4480;
    private const int Credit = 490;

    /// <summary>
    /// With these constants a tie reaches 10490 and ends at 14970, with or without halving: two
    /// halves move 2240 and 1120, and COLLECT banks the last 1120. A win reaches 490 + 8960 + 10000
    /// = 19450 and a joker 28410, and COLLECT adds nothing to either.
    /// </summary>
    public static TheoryData<int, bool, int, int, int> Ledger => new()
    {
        // tenth card, guess higher, TAKE HALF presses before COLLECT, credit on reaching it, credit after COLLECT
        { Tie, true, 0, Credit + 10000, Credit + 10000 + Stake },
        { Tie, true, 2, Credit + 10000, Credit + 10000 + Stake },
        { Tie, false, 0, Credit + 10000, Credit + 10000 + Stake },
        { High, true, 0, Credit + (2 * Stake) + 10000, Credit + (2 * Stake) + 10000 },
        { Low, false, 0, Credit + (2 * Stake) + 10000, Credit + (2 * Stake) + 10000 },
        { Joker, false, 0, Credit + (4 * Stake) + 10000, Credit + (4 * Stake) + 10000 },
    };

    [Theory]
    [MemberData(nameof(Ledger))]
    public void TheTenthCardPaysOnceAndCollectBanksOnlyWhatIsStillAtStake(int tenth, bool higher, int halves, int reached, int collected)
    {
        using var game = Open(Store(ulog: Stake, kredit: Credit), At(10, tenth));
        game.TieUntil(10);
        // Read just before the last guess, so the difference holds only the tenth card's points:
        // 1000 for arriving and 10 more for a win.
        var score = game.Prefs.GetInt(PrefKeys.Score);

        game.Guess(higher);
        Assert.Equal(reached, game.Prefs.GetInt(PrefKeys.Kredit));
        var points = game.Prefs.GetInt(PrefKeys.Score) - score;
        Assert.Equal(tenth == Tie ? 1000 : 1010, points);
        for (var press = 0; press < halves; press++)
        {
            Assert.Null(game.Engine.Press("polovina"));
            game.Settle();
        }

        Assert.Null(game.Engine.Press("deljenje"));
        game.Settle();

        Assert.Equal(collected, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(collected, game.Manager().iznoskredita);
        Assert.Equal(score + points, game.Prefs.GetInt(PrefKeys.Score));
        Assert.Equal(0, game.Manager().dobitakint);
        Assert.Equal("0", game.Node("dobitakintstring").Text);
        Assert.False(game.Shown("Extranagrada"));
        Assert.False(game.Shown("GOpola") || game.Shown("GOveca") || game.Shown("GOmanja"));
        Assert.True(game.Shown("GOdeli"));
        // The stored stage must be cleared too, so that no finished run is left recorded as in
        // play.
        Assert.Equal((int)InPlayStage.None, game.Prefs.GetInt(InPlayKeys.Stage));

        // Sixteen more presses of TAKE HALF (as a direct call, whatever is shown) and COLLECT again move nothing.
        for (var press = 0; press < 16; press++)
        {
            // Sixteen presses suffice to expose a leftover: even the joker's 17920 would halve
            // down to 0 in fifteen.
            game.Engine.Call("polovina");
            game.Settle();
        }

        game.Engine.Call("deljenje");
        Assert.Equal(collected, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(score + points, game.Prefs.GetInt(PrefKeys.Score));
    }

    [Fact]
    public void ACreditedTenthCardStakeCannotBeTakenHalfBeforeCollect()
    {
        using var game = Open(Store(ulog: Stake, kredit: Credit), At(10, High));
        game.TieUntil(10);
        game.Guess(higher: true);

        // The stake field still shows 8960 although those coins are in the credit, so a half taken
        // now would pay 4480 of them twice. The direct call bypasses the hidden button, leaving
        // the refusal to the handler itself.
        game.Engine.Call("polovina");
        game.Settle();

        Assert.Equal(Credit + (2 * Stake) + 10000, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(2 * Stake, game.Manager().dobitakint);
        Assert.False(game.Manager().brojacDobitka);
    }

    [Fact]
    public void CollectDuringATakeHalfAfterATieBanksTheHalfUnderWayAndTheStakeItLeavesOnce()
    {
        using var game = Open(Store(ulog: Stake, kredit: Credit), At(10, Tie));
        game.TieUntil(10);
        game.Guess(higher: true);
        Assert.Null(game.Engine.Press("polovina"));
        // Three frames leave the transfer of 2240 under way, with another 2240 at stake. COLLECT
        // has to finish the first and bank the second, giving 14970.
        game.Frames(3);

        Assert.Null(game.Engine.Press("deljenje"));
        game.Settle();

        Assert.Equal(Credit + 10000 + Stake, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(0, game.Manager().dobitakint);
    }

    [Fact]
    public void CollectWithNoRewardWaitingDoesNothing()
    {
        using var game = Open(Store(ulog: 40, kredit: Credit), High);
        game.Guess(higher: true);
        game.Settle();

        // The run is only at position two, so the 80 must stay at stake and playable and must not
        // be banked.
        game.Engine.Call("deljenje");

        Assert.Equal(Credit, game.Prefs.GetInt(PrefKeys.Kredit));
        Assert.Equal(80, game.Manager().dobitakint);
        Assert.True(game.Shown("GOveca"));
    }
}
