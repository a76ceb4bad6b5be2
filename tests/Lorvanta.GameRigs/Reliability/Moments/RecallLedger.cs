using Lorvanta.Script;

namespace Lorvanta.Reliability.Moments;

/// <summary>
/// What the rules say the table's recall makes of the state a kill left: the coins stay (a take-half under way
/// credits its whole half), the score stays, a draw under way is settled and counted once, a win still waits for
/// DOUBLE UP, and a double-up keeps its position and stake.
/// </summary>
public static class RecallLedger
{
    /// <summary>The coins the recall lost (0 when it kept every one), and each way it departed from the rules.</summary>
    public static (long CoinsLost, List<string> Faults) Check(PlayState loaded, int screen, PlayState recalled)
    {
        var faults = new List<string>();
        var stage = loaded.Stage;
        var transfer = stage == InPlayStage.Gamble ? loaded.Int(InPlayKeys.Transfer) : 0;
        long lost = (long)loaded.Kredit + transfer - recalled.Kredit;
        var gambleKept = stage == InPlayStage.Gamble && loaded.Int(InPlayKeys.Over) == 0;
        if (gambleKept && (recalled.Stage != InPlayStage.Gamble || recalled.Int(InPlayKeys.Stake) != loaded.Int(InPlayKeys.Stake)))
        {
            lost += (long)loaded.Int(InPlayKeys.Stake) - (recalled.Stage == InPlayStage.Gamble ? recalled.Int(InPlayKeys.Stake) : 0);
        }

        if (lost != 0)
        {
            faults.Add($"{lost} coins lost: loaded {loaded}, recalled {recalled}");
        }

        Expect(faults, recalled.Int(PrefKeys.Score) == loaded.Int(PrefKeys.Score), "the score changed", loaded, recalled);
        Expect(faults, recalled.Int(PrefKeys.Reklama) == loaded.Int(PrefKeys.Reklama), "the advert cadence was counted again", loaded, recalled);
        var settled = stage is InPlayStage.Drawing or InPlayStage.Drawn && recalled.Stage == InPlayStage.Won ? 1 : 0;
        Expect(faults, recalled.StatisticsSum - loaded.StatisticsSum == settled, $"the statistics moved by {recalled.StatisticsSum - loaded.StatisticsSum}, not {settled}", loaded, recalled);
        var where = stage switch
        {
            InPlayStage.None => recalled.Stage == InPlayStage.None && screen == 1,
            InPlayStage.Dealt or InPlayStage.Holding => recalled.Stage == InPlayStage.Holding && screen == 1 && SameCards(loaded, recalled),
            InPlayStage.Drawing => recalled.Stage is InPlayStage.Won or InPlayStage.None && screen == 1,
            InPlayStage.Drawn => recalled.Stage is InPlayStage.Won or InPlayStage.None && screen == 1 && SameCards(loaded, recalled),
            InPlayStage.Won => recalled.Stage == InPlayStage.Won && screen == 1 && recalled.Text(PrefKeys.Ulog) == loaded.Text(PrefKeys.Ulog),
            _ => screen == 2 && (recalled.Stage == InPlayStage.None
                ? loaded.Int(InPlayKeys.Over) == 1 && loaded.Int(InPlayKeys.Extra) == 0
                : recalled.Int(InPlayKeys.Position) == loaded.Int(InPlayKeys.Position)),
        };
        Expect(faults, where, $"the game came back on screen {screen} at {recalled.Stage}", loaded, recalled);
        return (lost, faults);
    }

    private static bool SameCards(PlayState loaded, PlayState recalled) =>
        Enumerable.Range(1, InPlayKeys.HandSize).All(position => loaded.Int(InPlayKeys.Card(position)) == recalled.Int(InPlayKeys.Card(position)));

    private static void Expect(List<string> faults, bool holds, string what, PlayState loaded, PlayState recalled)
    {
        if (!holds)
        {
            faults.Add($"{what}: loaded {loaded}, recalled {recalled}");
        }
    }
}
