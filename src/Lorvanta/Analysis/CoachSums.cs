namespace Lorvanta.Analysis;

/// <summary>
/// The hold sums of the game's own paytable for the coach, built once per process: about 13 MB, and too long a
/// build for a frame, so the table asks for it off the main thread and uses it once it is there.
/// </summary>
public static class CoachSums
{
    private static readonly Lazy<HoldSums> Shared = new(() => HoldSums.BuildOnOneThread(PlainClassifier.Pay));

    /// <summary>The sums if an earlier build has finished, else null; never waits.</summary>
    public static HoldSums? IfBuilt => Shared.IsValueCreated ? Shared.Value : null;

    /// <summary>Builds the sums, or waits for the build already running; for background work only.</summary>
    public static HoldSums Build() => Shared.Value;
}
