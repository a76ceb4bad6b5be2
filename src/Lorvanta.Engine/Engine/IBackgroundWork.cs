namespace Lorvanta.Engine;

/// <summary>Where the host runs work that would cost a frame too much: pure computation that touches no game state.</summary>
public interface IBackgroundWork
{
    /// <summary>Starts the work; it may run on another thread, or at once on this one.</summary>
    void Run(Action work);

    /// <summary>
    /// True where the work runs beside the frames; false where it runs at once, so that work a game could do
    /// on its own initiative (not asked for by the player) is better left until it is asked for.
    /// </summary>
    bool RunsBesideTheFrames { get; }
}

/// <summary>The two ways a host runs background work.</summary>
public static class BackgroundWork
{
    /// <summary>The player's window: on the thread pool, so frames keep coming while it runs.</summary>
    public static IBackgroundWork ThreadPool { get; } = new PooledWork();

    /// <summary>Scripts and tests: at once, so a run repeats exactly; the result still arrives at the next frame tick.</summary>
    public static IBackgroundWork Inline { get; } = new InlineWork();

    private sealed class PooledWork : IBackgroundWork
    {
        public bool RunsBesideTheFrames => true;

        public void Run(Action work) => Task.Run(work);
    }

    private sealed class InlineWork : IBackgroundWork
    {
        public bool RunsBesideTheFrames => false;

        public void Run(Action work)
        {
            ArgumentNullException.ThrowIfNull(work);
            work();
        }
    }
}
