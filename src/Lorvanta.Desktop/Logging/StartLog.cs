using Lorvanta.Engine;

namespace Lorvanta.Desktop.Logging;

/// <summary>
/// The debug log from the very start: the window, the font and the pictures begin while a worker is still
/// opening the data folder that says where the log file goes, so their lines wait here and reach that log,
/// in the order they came, once it is open. After that every line goes straight through.
/// </summary>
internal sealed class StartLog : IDebugLog
{
    private readonly object gate = new();
    private readonly List<(bool IsError, string Message)> waiting = [];
    private DesktopLog? target;

    public void Log(string message) => Write(isError: false, message);

    /// <summary>An error from the host itself, always on the error stream once the log is open.</summary>
    public void Error(string message) => Write(isError: true, message);

    /// <summary>Hands the waiting lines to the log that is now open, and every later line too.</summary>
    public void Open(DesktopLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        lock (gate)
        {
            foreach (var (isError, message) in waiting)
            {
                Send(log, isError, message);
            }

            waiting.Clear();
            target = log;
        }
    }

    private void Write(bool isError, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        DesktopLog? log;
        lock (gate)
        {
            log = target;
            if (log is null)
            {
                waiting.Add((isError, message));
                return;
            }
        }

        Send(log, isError, message);
    }

    private static void Send(DesktopLog log, bool isError, string message)
    {
        if (isError)
        {
            log.Error(message);
        }
        else
        {
            log.Log(message);
        }
    }
}
