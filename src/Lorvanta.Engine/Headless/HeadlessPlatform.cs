using Lorvanta.Platform.Engine;

namespace Lorvanta.Platform.Headless;

/// <summary>Device services without a device: opened addresses are only logged.</summary>
public sealed class HeadlessPlatform(string deviceId, IDebugLog log) : IPlatformServices
{
    public string DeviceId { get; } = deviceId;

    public void OpenUrl(Uri address) => log.Log($"Opening {address}");
}
