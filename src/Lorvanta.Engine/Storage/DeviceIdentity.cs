namespace Lorvanta.Engine.Storage;

/// <summary>The installation's identifier: made once at random and kept in the data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string dataFolder, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(stored, "N", out _))
                {
                    return stored;
                }

                log.Log($"Device identifier in {path} is not valid; making a new one");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Log($"Device identifier could not be read from {path}: {ex.Message}; making a new one");
        }

        var id = Guid.NewGuid().ToString("N");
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
}
