/*
 * Checks that a game stopped in the middle of a hand is resumed by the next launch. One script
 * plays up to a chosen moment and ends; a second run over the same folder dumps twice, first what
 * the store held and then the state after the recall. The two are compared through RecallLedger
 * and against the screen, stake and balance expected for that moment.
 */
using System.Text.Json;
using Lorvanta.Reliability.Moments;
using Lorvanta.Script;

namespace Lorvanta.Tools.Tests.Headless;

/// <summary>A script run that ends at a moment of play leaves it for the next launch, whose table brings it back.</summary>
public sealed class RecallScriptTests
{
    [Theory]
    // moment, stage the store holds, screen after the recall, stake at the double-up, balance after the recall
    [InlineData((int)Moment.BetweenDealAndDraw, InPlayStage.Holding, 1, 0, 99990)]
    [InlineData((int)Moment.WaitingWin, InPlayStage.Won, 1, 0, 99990)]
    [InlineData((int)Moment.DoubleUpAfterRightGuess, InPlayStage.Gamble, 2, 60, 99990)]
    [InlineData((int)Moment.TakeHalfUnderWay, InPlayStage.Gamble, 2, 30, 100020)]
    public void AScriptEndingAtAMomentOfPlayComesBackThereAtTheNextLaunch(int at, InPlayStage stage, int screen, int stake, int balance)
    {
        var moment = (Moment)at;
        using var folder = new TempFolder();
        // With the sleep lines removed, the run stops at the moment simply because the script has
        // no more lines.
        var playing = MomentScript.ForLife(1, moment).Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(line => !line.StartsWith("sleep", StringComparison.Ordinal)).ToArray();
        var (code, _, error) = Scripts.Run(folder, playing);
        Assert.True(code == 0, error);

        var (again, output, errors) = Scripts.Run(folder, MomentScript.RecallOnly.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        Assert.True(again == 0, errors);
        var dumps = Scripts.Dumps(output);
        var loaded = PlayState.FromDumpPrefs(dumps[0].GetProperty("prefs"));
        var recalled = PlayState.FromDumpPrefs(dumps[1].GetProperty("prefs"));
        Assert.Equal(stage, loaded.Stage);
        // The ledger compares the stored state with the recalled one; neither lost coins nor
        // faults are accepted.
        var (lost, faults) = RecallLedger.Check(loaded, dumps[1].Screen(), recalled);
        Assert.Empty(faults);
        Assert.Equal(0, lost);
        Assert.Equal(screen, dumps[1].Screen());
        Assert.Equal(balance, recalled.Kredit);
        // The stake is compared only on the double-up screen, so the 0 in the table cases is not
        // read. Taking half of 60 leaves 30 at stake and adds 30 to the balance: 99990 + 30 =
        // 100020.
        if (screen == 2)
        {
            Assert.Equal(stake, Field(dumps[1], "DupliranjeManager", "dobitakint"));
            Assert.Equal(2, Field(dumps[1], "DupliranjeManager", "kartazadupliranje"));
            Assert.True(Active(dumps[1], "GOveca") && Active(dumps[1], "GOpola"));
        }
        else
        {
            // The two table moments are opposites: a waiting win offers the gamble and no draw, a
            // hand between deal and draw offers the draw and no gamble.
            Assert.Equal(moment == Moment.WaitingWin, Active(dumps[1], "gamble"));
            Assert.Equal(moment == Moment.BetweenDealAndDraw, Active(dumps[1], "draw"));
        }

        Assert.Equal(1, recalled.Int(PrefKeys.Reklama));
    }

    private static int Field(JsonElement dump, string component, string field) =>
        dump.GetProperty("fields").GetProperty(component).GetProperty(field).GetInt32();

    private static bool Active(JsonElement dump, string node) => dump.GetProperty("nodes").GetProperty(node).GetProperty("active").GetBoolean();
}
