namespace Lorvanta.Engine.Storage;

/// <summary>
/// A log whose lines from a step of the game (a handler, a frame) come out when the step has ended, and so
/// after its state is on the disk: a line that tells of an outcome never shows an outcome a crash could undo.
/// Lines from other threads, and from outside a step, go straight through.
/// </summary>
public sealed class StepOrderedLog : IDebugLog
{
    private readonly IDebugLog inner;
    private readonly PreferenceStore store;
    private readonly List<string> held = [];

    public StepOrderedLog(IDebugLog inner, PreferenceStore store)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        store.StepEnded += Release;
    }

    public void Log(string message)
    {
        if (store.InStep)
        {
            // Only the step's own thread comes here, so the list needs no lock.
            held.Add(message);
            return;
        }

        inner.Log(message);
    }

    private void Release()
    {
        foreach (var line in held)
        {
            inner.Log(line);
        }

        held.Clear();
    }
}
