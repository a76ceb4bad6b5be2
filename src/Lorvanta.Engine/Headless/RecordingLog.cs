namespace Lorvanta.Engine.Headless;

/// <summary>Keeps every debug-log line so a script or test can read what was logged since it last looked.</summary>
/// <param name="forward">Where each line goes as well.</param>
/// <param name="keepLines">False for a long run that reads no log, such as the simulator: it forwards lines and keeps none.</param>
public sealed class RecordingLog(IDebugLog? forward = null, bool keepLines = true) : IDebugLog
{
    // Client callbacks may log from other threads.
    private readonly object gate = new();
    private readonly List<string> all = [];
    private int taken;

    public IReadOnlyList<string> All
    {
        get
        {
            lock (gate)
            {
                return [.. all];
            }
        }
    }

    public void Log(string message)
    {
        if (!keepLines)
        {
            forward?.Log(message);
            return;
        }

        lock (gate)
        {
            all.Add(message);
        }

        forward?.Log(message);
    }

    public IReadOnlyList<string> TakeNew()
    {
        lock (gate)
        {
            var lines = all.Skip(taken).ToList();
            taken = all.Count;
            return lines;
        }
    }
}
