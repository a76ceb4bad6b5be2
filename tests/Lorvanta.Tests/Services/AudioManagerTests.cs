/*
 * Checks which names a game's sound player accepts and what reaches the recorded output. Each test
 * launches its own in-memory game, finds the player through that game's engine, calls PlaySound
 * and compares game.Sounds.Played. Because the list belongs to the game, no case sees sounds from
 * another.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Script;
using Lorvanta.Tests.Engine;

namespace Lorvanta.Tests.Sound;

public sealed class AudioManagerTests
{
    [Theory]
    [InlineData("deal")]
    [InlineData("klik")]
    [InlineData("pobeda")]
    [InlineData("pobeda1")]
    [InlineData("promasaj")]
    public void EachSoundNamePlaysItsClipOnce(string name)
    {
        using var game = HeadlessGame.InMemory().Launch();

        AudioManager.Of(game.Engine)!.PlaySound(name);

        Assert.Equal([name], game.Sounds.Played);
    }

    /// <summary>
    /// Matching is exact: a different case, a trailing space, the empty string and the resource
    /// name "win" all leave the list empty without throwing.
    /// </summary>
    [Theory]
    [InlineData("deli")]
    [InlineData("")]
    [InlineData("KLIK")]
    [InlineData("klik ")]
    [InlineData("win")]
    public void AnyOtherNamePlaysNothing(string name)
    {
        using var game = HeadlessGame.InMemory().Launch();

        AudioManager.Of(game.Engine)!.PlaySound(name);

        Assert.Empty(game.Sounds.Played);
    }

    [Fact]
    public void BothWinClipsComeFromTheWinResourceAndCallsOverlap()
    {
        using var game = HeadlessGame.InMemory().Launch();

        AudioManager.Of(game.Engine)!.PlaySound("pobeda");
        AudioManager.Of(game.Engine)!.PlaySound("pobeda1");
        AudioManager.Of(game.Engine)!.PlaySound("pobeda");

        Assert.Equal("win", AudioManager.Of(game.Engine)!.pobeda!.ResourceName);
        Assert.Equal("win", AudioManager.Of(game.Engine)!.pobeda1!.ResourceName);
        // Both clips report the same resource name, so only the identity check proves that they
        // are two objects.
        Assert.NotSame(AudioManager.Of(game.Engine)!.pobeda, AudioManager.Of(game.Engine)!.pobeda1);
        Assert.Equal(["pobeda", "pobeda1", "pobeda"], game.Sounds.Played);
    }

    [Fact]
    public void AfterItsScreenIsReplacedByOneWithoutAPlayerNothingPlaysAndNothingFails()
    {
        using var game = HeadlessGame.InMemory(ProbeLayouts.With(ProbeLayouts.Probe)).Launch();
        // Opening another screen replaces the one the game launched with; the call below must then
        // complete silently.
        game.Engine.Open(5);

        AudioManager.Of(game.Engine)!.PlaySound("klik");

        Assert.Empty(game.Sounds.Played);
    }
}
