using System.Globalization;

namespace Lorvanta.Reliability.Monkey;

/// <summary>The figure of one monkey run; a fault carries what is needed to replay it.</summary>
public sealed record MonkeyReport(int Seed, int Actions, int Frames, int Reloads, LedgerCounts Movements, IReadOnlyList<string> Faults, TimeSpan Elapsed)
{
    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Actions} actions, {Faults.Count} faults (seed {Seed}; {Frames} frames, {Reloads} reloads from disk; ledger followed {Movements.Stakes} stakes, " +
        $"{Movements.Transfers} take-half transfers, {Movements.TenthCards} tenth cards, {Movements.Collected} collected rewards, {Movements.AdvertRewards} advert rewards; {Elapsed.TotalSeconds:F1} s)");
}
