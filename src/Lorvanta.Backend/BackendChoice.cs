using Lorvanta.Engine.Backend;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Backend;

/// <summary>Picks the game's backend from <c>Backend:Url</c>: a server over HTTP, or the embedded service when it is empty.</summary>
public static class BackendChoice
{
    /// <summary>Without a server and without a data folder to keep the embedded board in, the board is unreachable.</summary>
    public static IGameBackend For(string backendUrl, string? dataFolder, TimeSpan? timeout = null) =>
        ServerAddress(backendUrl) is { } server ? new HttpBackend(server, timeout: timeout)
        : dataFolder is null ? new OfflineBackend()
        : new EmbeddedBackend(dataFolder);

    /// <summary>The server's base address, or null for the embedded service; a setting that is no http or https address is refused.</summary>
    public static Uri? ServerAddress(string backendUrl)
    {
        ArgumentNullException.ThrowIfNull(backendUrl);
        if (string.IsNullOrWhiteSpace(backendUrl))
        {
            return null;
        }

        // A base address must end in a slash, or its last segment is dropped from every call.
        var address = backendUrl.EndsWith('/') ? backendUrl : backendUrl + "/";
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri
            : throw new ArgumentException($"Backend:Url '{backendUrl}' is not an http or https address");
    }

    /// <summary>The server's address as the game's settings may give it: plain http carries the session ticket readable
    /// on every network it crosses, so it is refused to anything but this machine unless the player allows it.</summary>
    public static Uri? SafeServerAddress(string backendUrl, bool allowInsecureHttp)
    {
        var address = ServerAddress(backendUrl);
        return address is { Scheme: "http", IsLoopback: false } && !allowInsecureHttp
            ? throw new ArgumentException($"Backend:Url '{backendUrl}' is plain http to another machine: use https, or set Backend:AllowInsecureHttp to true")
            : address;
    }

    /// <summary>Closes what the backend holds open: the HTTP client, or the embedded service's database.</summary>
    public static void Close(IGameBackend backend)
    {
        switch (backend)
        {
            case IAsyncDisposable embedded:
#pragma warning disable RS0030 // The game has closed: its database is closed before the process ends, within a call's time.
                embedded.DisposeAsync().AsTask().Wait(BackendClient.CallTimeout);
#pragma warning restore RS0030
                break;
            case IDisposable http:
                http.Dispose();
                break;
        }
    }
}
