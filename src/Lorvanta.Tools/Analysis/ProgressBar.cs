namespace Lorvanta.Tools.Analysis;

/// <summary>A one-line progress bar on standard error, redrawn only when the whole percent changes.</summary>
internal sealed class ProgressBar(TextWriter error, string what, long total)
{
    private const int Width = 30;
    private int shown = -1;

    public void Report(long done)
    {
        var percent = total == 0 ? 100 : (int)(done * 100 / total);
        if (percent == shown)
        {
            return;
        }

        shown = percent;
        var filled = percent * Width / 100;
        error.Write($"\r{what} [{new string('#', filled)}{new string('.', Width - filled)}] {percent,3}%");
        if (percent == 100)
        {
            error.WriteLine();
        }
    }
}
