namespace Lorvanta.Desktop.Tests.Window;

/// <summary>Waiting for something a real window shows or prints, for up to 30 s of the clock.</summary>
internal static class ScreenWait
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>True once the condition holds, checking it every <paramref name="everyMilliseconds"/>; false when it never did
    /// within <paramref name="limit"/> (30 s unless given).</summary>
    public static bool Until(Func<bool> condition, int everyMilliseconds = 50, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? Limit);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(everyMilliseconds);
        }

        return true;
    }
}
