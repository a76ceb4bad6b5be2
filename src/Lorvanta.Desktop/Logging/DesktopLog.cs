using Lorvanta.Engine;

namespace Lorvanta.Desktop.Logging;

/// <summary>
/// The window's debug log. Every line goes to the log file; the terminal gets every line only when the
/// game was started with --verbose. Without it the terminal shows what a player needs: notices (where the
/// data folder is, that there is no sound) and the first line of each error.
/// </summary>
internal sealed class DesktopLog(LogFile? file, bool verbose, TextWriter terminal, TextWriter errors) : IDebugLog
{
    private readonly object gate = new();

    public void Log(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        Record(message);
        if (verbose)
        {
            Show(terminal, message);
        }
        else if (ErrorLines.IsError(message))
        {
            Show(errors, ErrorLines.Summary(message, file?.Path));
        }
    }

    /// <summary>A line the player should see whatever the options.</summary>
    public void Notice(string message)
    {
        Record(message);
        Show(terminal, message);
    }

    /// <summary>An error from the host itself, always on the error stream.</summary>
    public void Error(string message)
    {
        Record(message);
        Show(errors, verbose ? message : ErrorLines.Summary(message, file?.Path));
    }

    private void Record(string message) =>
        file?.Write(LogFile.Stamped(message));

    private void Show(TextWriter writer, string message)
    {
        lock (gate)
        {
            writer.WriteLine(message);
            writer.Flush();
        }
    }
}
