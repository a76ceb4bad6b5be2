using Lorvanta.Desktop.Ads;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Desktop.Tests.Ads;

/// <summary>The pace that the leaderboard's limits come from waits for the adverts as long as the game's own house
/// adverts make a player wait: a shorter wait there would let honest play outrun the board.</summary>
public sealed class PaceAdvertTimingTests
{
    [Fact]
    public void ThePacePlayerWaitsAsLongAsTheHouseAdverts()
    {
        Assert.Equal(HouseAdTiming.Standard.RewardAfter, PacePlayer.RewardAfter);
        Assert.Equal(HouseAdTiming.Standard.InterstitialClosableAfter, PacePlayer.InterstitialClosableAfter);
    }
}
