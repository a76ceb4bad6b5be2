/*
 * Reduces a store to the keys that matter for play, held as text, and reads the stage, coins and
 * in-flight case from them. A state comes from a game's JSON dump or from a store replayed in
 * process. MomentChain looks up the Key of a dump among the Keys StateReplay collects, so both
 * factories must write the same value as the same text.
 */
using System.Globalization;
using System.Text.Json;
using Lorvanta.Script;

namespace Lorvanta.Reliability.Moments;

/// <summary>What a kill can leave in flight, by where the loaded store says the game stood.</summary>
public enum InFlight
{
    /// <summary>
    /// The numeric order indexes MomentChain.LeftOnDisk and must match MomentFigures.Names.
    /// </summary>
    Nothing,
    BetweenDealAndDraw,
    DrawUnderWay,
    WaitingWin,
    DoubleUpAtFirstCard,
    DoubleUpAfterRightGuess,
    TakeHalfUnderWay,
}

/// <summary>The keys of one state of the store that say what the player has and where the game stands.</summary>
public sealed record PlayState(IReadOnlyDictionary<string, string> Values)
{
    private static readonly string[] Statistics = [.. PayingHands.All.Select(rule => rule.StatisticKey)];

    /// <summary>
    /// Both factories drop a key that is not listed here, so a difference in it goes unnoticed by
    /// the comparisons.
    /// </summary>
    private static readonly HashSet<string> Keys =
    [
        PrefKeys.Kredit, PrefKeys.Score, PrefKeys.Ulog, PrefKeys.Dobitnistring, PrefKeys.Reklama, .. Statistics, .. InPlayKeys.All,
    ];

    public static PlayState FromDumpPrefs(JsonElement prefs) => new(
        prefs.EnumerateObject().Where(member => Keys.Contains(member.Name))
            .ToDictionary(member => member.Name, member => member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText(), StringComparer.Ordinal));

    public static PlayState FromStore(IReadOnlyDictionary<string, Engine.Storage.PreferenceValue> values) => new(
        values.Where(pair => Keys.Contains(pair.Key)).ToDictionary(pair => pair.Key, pair => pair.Value.ToString(), StringComparer.Ordinal));

    /// <summary>
    /// A missing or non-integer value reads as 0, like a stored 0, though Key still tells them
    /// apart.
    /// </summary>
    public int Int(string key) => Values.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public string Text(string key) => Values.GetValueOrDefault(key, string.Empty);

    public InPlayStage Stage => (InPlayStage)Int(InPlayKeys.Stage);

    public int Kredit => Int(PrefKeys.Kredit);

    public int StatisticsSum => Statistics.Sum(Int);

    /// <summary>
    /// The order of the Gamble arms decides: a transfer of 30 at position 4 counts as
    /// TakeHalfUnderWay, and only without a transfer does the position choose.
    /// </summary>
    public InFlight InFlight => Stage switch
    {
        InPlayStage.Dealt or InPlayStage.Holding => InFlight.BetweenDealAndDraw,
        InPlayStage.Drawing or InPlayStage.Drawn => InFlight.DrawUnderWay,
        InPlayStage.Won => InFlight.WaitingWin,
        InPlayStage.Gamble when Int(InPlayKeys.Transfer) > 0 => InFlight.TakeHalfUnderWay,
        InPlayStage.Gamble when Int(InPlayKeys.Position) > 1 => InFlight.DoubleUpAfterRightGuess,
        InPlayStage.Gamble => InFlight.DoubleUpAtFirstCard,
        _ => InFlight.Nothing,
    };

    /// <summary>One line that tells two states apart, for the set of states a life went through.</summary>
    public string Key => string.Join(';', Values.OrderBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => $"{pair.Key}={pair.Value}"));

    public override string ToString() => $"{Stage}, Kredit {Kredit}, stake {Int(InPlayKeys.Stake)}, take-half {Int(InPlayKeys.Transfer)}, Score {Int(PrefKeys.Score)}";
}
