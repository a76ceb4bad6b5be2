using System.Text;

namespace Lorvanta.Engine.Storage;

/// <summary>The installation's identifier: made once at random and kept in the data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    // An identifier is 32 hex digits; a little more leaves room for a line end or spaces. Only this much is
    // ever read, so a huge file under the name costs nothing.
    private const int ReadBytes = 64;

    // The most of a bad file a log line quotes.
    private const int QuotedLength = 40;

    public static string LoadOrCreate(string dataFolder, IDebugLog log, bool canWrite = true)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var (stored, whole) = ReadPrefix(path);
                if (whole && Guid.TryParseExact(stored.Trim(), "N", out _))
                {
                    return stored.Trim();
                }

                log.Log($"Device identifier in {path} is not valid ({Describe(path, stored, whole)}); making a new one");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Device identifier could not be read from {path}: {ex.Message}; making a new one");
        }

        var id = Guid.NewGuid().ToString("N");
        if (!canWrite)
        {
            return id;
        }

        try
        {
            AtomicFile.WriteText(path, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Device identifier could not be saved to {path}: {ex.Message}; it will change at the next launch");
        }

        return id;
    }

    /// <summary>The file's first bytes as text, and whether they are the whole file.</summary>
    private static (string Text, bool Whole) ReadPrefix(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        var buffer = new byte[ReadBytes + 1];
        var read = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return (Encoding.UTF8.GetString(buffer, 0, Math.Min(read, ReadBytes)), read <= ReadBytes);
    }

    private static string Describe(string path, string stored, bool whole)
    {
        if (!whole)
        {
            return $"{new FileInfo(path).Length} bytes, where an identifier takes 32";
        }

        var text = stored.Trim();
        var shown = new string([.. text.Take(QuotedLength).Select(character => char.IsControl(character) ? '?' : character)]);
        return shown.Length == 0 ? "empty" : text.Length > QuotedLength ? $"'{shown}...'" : $"'{shown}'";
    }
}
