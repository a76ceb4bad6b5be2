namespace Lorvanta.Analysis;

/// <summary>
/// The hold sums of the game's own paytable for the coach, built once per game (kept on its engine): about 13 MB,
/// and too long a build for a frame, so the table asks for it off the main thread and uses it once it is there.
/// </summary>
public sealed class CoachSums
{
    private readonly Lazy<HoldSums> sums = new(() => HoldSums.BuildOnOneThread(PlainClassifier.Pay));

    /// <summary>The sums if an earlier build has finished, else null; never waits.</summary>
    public HoldSums? IfBuilt => sums.IsValueCreated ? sums.Value : null;

    /// <summary>Builds the sums, or waits for the build already running; for background work only.</summary>
    public HoldSums Build() => sums.Value;
}
