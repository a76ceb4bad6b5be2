namespace Lorvanta.Engine;

/// <summary>
/// Counting a wait down by frame times. Frame times do not add up exactly: sixty frames of 1/60 s leave a
/// second a hair short of done in floats, so a countdown within a tolerance of zero counts as done.
/// </summary>
public static class Countdown
{
    public const float Tolerance = 1e-5f;

    public static bool IsDone(double remaining) => remaining <= Tolerance;

    /// <summary>Takes one frame off the time left; true when the wait is over.</summary>
    public static bool Tick(ref float remaining, float deltaTime)
    {
        remaining -= deltaTime;
        return IsDone(remaining);
    }
}
