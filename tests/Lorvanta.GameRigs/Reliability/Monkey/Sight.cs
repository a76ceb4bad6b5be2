/*
 * Takes a snapshot of the game that MonkeyRun compares before and after each step. Stored numbers
 * and screen amounts are copied, while Screen, Table and Gamble stay references to live objects,
 * so an older Sight can still tell whether the same gamble is open.
 */
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using Lorvanta.Script;

namespace Lorvanta.Reliability.Monkey;

/// <summary>What the monkey sees of the game between two steps: the stored values and the open screen's state.</summary>
public readonly record struct Sight(
    Screen? Screen,
    int Kredit,
    int Score,
    int Deljenje,
    CardScript? Table,
    int TableBalance,
    int TableBet,
    DupliranjeManager? Gamble,
    bool MayTakeHalf,
    bool Transferring,
    int Stake,
    int Position,
    bool RewardOpen)
{
    public static Sight Of(HeadlessGame game)
    {
        // After a quit there is no screen, so the table and gamble fields fall back to null, 0 or
        // false; the stored values are still read.
        var screen = game.Engine.HasQuit ? null : game.Engine.Current;
        var table = screen?.Get<CardScript>();
        var gamble = screen?.Get<DupliranjeManager>();
        return new Sight(
            screen,
            game.Prefs.GetInt(PrefKeys.Kredit),
            game.Prefs.GetInt(PrefKeys.Score),
            game.Prefs.GetInt(PrefKeys.Deljenje),
            table,
            table?.preostalo_novcica ?? 0,
            table?.ulogpocetni ?? 0,
            gamble,
            gamble?.mozePola ?? false,
            gamble?.brojacDobitka ?? false,
            gamble?.dobitakint ?? 0,
            gamble?.kartazadupliranje ?? 0,
            gamble?.Extranagrada.ActiveSelf ?? false);
    }

    /// <summary>
    /// Copied from the live table on each read, so it gives the cards of now, not of the snapshot.
    /// </summary>
    public int[] TableCards => Table is { } t ? [.. t.cards] : [];
}
