namespace Lorvanta.Desktop.Logging;

/// <summary>
/// The debug log carries no levels, so the few lines that report something going wrong (a contained fault,
/// a file that could not be read or written, a browser that could not be opened) are known by their wording.
/// </summary>
internal static class ErrorLines
{
    private static readonly string[] Markers = ["could not be", "Could not ", "cannot be"];

    public static bool IsError(string message) =>
        message.StartsWith("Fault in ", StringComparison.Ordinal) || Markers.Any(marker => message.Contains(marker, StringComparison.Ordinal));

    /// <summary>The first line only (a fault carries its whole stack trace), pointing to the file for the rest.</summary>
    public static string Summary(string message, string? logPath)
    {
        var newline = message.IndexOf('\n', StringComparison.Ordinal);
        if (newline < 0)
        {
            return message;
        }

        var first = message[..newline].TrimEnd('\r');
        return logPath is null ? first : $"{first} (details in {logPath})";
    }
}
