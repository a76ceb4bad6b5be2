/*
 * Runs both rewarded adverts in one in-memory game, each loaded, opened by its call, earned and
 * given a frame before its notice is sought in the log.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Script;

namespace Lorvanta.Tests.Services;

/// <summary>A watched rewarded advert says what it gave: the coins, or how many hints.</summary>
public sealed class RewardNoticeTests
{
    [Fact]
    public void FreeCoinsSayHowManyCameAndTheHintAdvertHowManyHints()
    {
        using var game = HeadlessGame.InMemory().Launch();
        game.Engine.Press("igraj");
        game.Ads.LoadAll();
        game.Engine.Call("freecoins");
        // Empties the log, so the notice found below can only come from the advert earned next.
        game.Log.TakeNew();

        Assert.True(game.Ads.Earn());
        game.Frames(1);
        Assert.Contains(HeadlessPlatform.NoticePrefix + "+500 coins", game.Log.TakeNew());
        game.Ads.Close();

        game.Engine.Open(GameScreens.Gamble);
        game.Ads.LoadAll();
        game.Engine.Call("promoNagradni");
        Assert.True(game.Ads.Earn());
        game.Frames(1);

        Assert.Contains(HeadlessPlatform.NoticePrefix + "10 hints unlocked: press HINT over a card to see it", game.Log.TakeNew());
        // The stored counter reads 11 where the notice says 10 hints; the two numbers differ by
        // one.
        Assert.Equal(11, game.Prefs.GetInt(PrefKeys.brojacPromo));
    }
}
