using System.Collections.Concurrent;

namespace Lorvanta.Engine;

/// <summary>
/// Work handed to the main thread from any thread. The engine runs it at the start of the next frame tick,
/// each piece as a handler of its own; work for a screen that has since closed dies with it.
/// </summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(Screen Owner, string What, Action Action)> pending = new();

    public void Post(Screen owner, string what, Action action) => pending.Enqueue((owner, what, action));

    public void RunPending(GameEngine engine)
    {
        // Work posted while this runs waits for the next tick.
        for (var count = pending.Count; count > 0 && pending.TryDequeue(out var work); count--)
        {
            if (!work.Owner.IsOpen || !ReferenceEquals(work.Owner, engine.Current) || engine.HasQuit)
            {
                continue;
            }

            engine.Guard(work.What, work.Action);
            engine.ApplyScreenRequest();
        }
    }
}
