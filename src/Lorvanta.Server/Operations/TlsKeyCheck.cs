namespace Lorvanta.Server.Operations;

/// <summary>Warns at start about a TLS key file that other users can read: whoever reads it can pose as the server and
/// read every ticket. The server still starts (the file is the operator's), but says which file and how to close it.</summary>
internal static class TlsKeyCheck
{
    private const UnixFileMode OthersMayRead = UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>The key files Kestrel's endpoints (and its default certificate) name that others may read, with their
    /// modes: a certificate's <c>KeyPath</c>, or its <c>Path</c> when no key file is named (a PKCS#12 file holds both).</summary>
    public static IEnumerable<(string File, UnixFileMode Mode)> OpenKeys(IConfiguration configuration)
    {
        if (OperatingSystem.IsWindows())
            yield break;
        var certificates = configuration.GetSection("Kestrel:Endpoints").GetChildren().Select(endpoint => endpoint.GetSection("Certificate"))
            .Append(configuration.GetSection("Kestrel:Certificates:Default"));
        foreach (var certificate in certificates)
        {
            var key = certificate["KeyPath"] is { Length: > 0 } keyPath ? keyPath : certificate["Path"];
            if (string.IsNullOrEmpty(key) || !File.Exists(key))
                continue;
            var mode = File.GetUnixFileMode(key);
            if ((mode & OthersMayRead) != 0)
                yield return (Path.GetFullPath(key), mode);
        }
    }

    public static void Warn(IConfiguration configuration, ILogger logger)
    {
        foreach (var (file, mode) in OpenKeys(configuration))
        {
            logger.LogWarning("The TLS key {File} can be read by other users (mode {Mode}): anyone who reads it can pose as this server. Make it the service's own with chmod 600",
                file, "0" + Convert.ToString((int)mode & 0x1FF, 8));
        }
    }
}
