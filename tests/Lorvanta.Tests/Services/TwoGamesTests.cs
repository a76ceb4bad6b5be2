/*
 * Runs two games side by side in one process and checks that nothing kept per engine leaks between
 * them. Each game gets a different rewarded advert unit, so a shared settings object would show up
 * as a wrong identifier. The first game is then closed while the second must stay registered.
 */
using Lorvanta.Analysis;
using Lorvanta.Engine.Headless;
using Lorvanta.Script;

namespace Lorvanta.Tests.Services;

public sealed class TwoGamesTests
{
    [Fact]
    public void TwoGamesInOneProcessShareNoSoundPlayerAdvertsSettingsOrCoach()
    {
        // The using declaration disposes this game again when the method ends, after the explicit
        // Dispose below, so a second call must be harmless.
        using var first = HeadlessGame.InMemory(settings: new GameSettings { RewardedAdUnit = "first-rewarded" }).Launch();
        first.Engine.Press("igraj");
        using var second = HeadlessGame.InMemory(settings: new GameSettings { RewardedAdUnit = "second-rewarded" }).Launch();
        second.Engine.Press("igraj");

        // The second game's sound player started last; the first game's sounds still play on its own output.
        AudioManager.Of(first.Engine)!.PlaySound("klik");
        Assert.Equal(["klik"], first.Sounds.Played);
        Assert.Empty(second.Sounds.Played);

        Assert.Same(first.Component<AdManager>(), AdManager.Live(first.Engine));
        Assert.Same(second.Component<AdManager>(), AdManager.Live(second.Engine));
        Assert.Equal("first-rewarded", first.Component<AdManager>().rewardedAd_ID);
        Assert.Equal("second-rewarded", second.Component<AdManager>().rewardedAd_ID);
        Assert.NotSame(first.Engine.PerGame.Get<CoachSums>(), second.Engine.PerGame.Get<CoachSums>());

        // Closing one game leaves the other's adverts registered and playing.
        first.Dispose();
        // The lookup works on a disposed engine and gives null instead of throwing.
        Assert.Null(AdManager.Live(first.Engine));
        Assert.Same(second.Component<AdManager>(), AdManager.Live(second.Engine));
    }
}
