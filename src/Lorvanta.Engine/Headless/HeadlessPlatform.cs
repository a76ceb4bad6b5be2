namespace Lorvanta.Engine.Headless;

/// <summary>Device services without a device: opened addresses and notices are only logged.</summary>
public sealed class HeadlessPlatform(string deviceId, IDebugLog log) : IPlatformServices
{
    public const string NoticePrefix = "Notice: ";

    public string DeviceId { get; } = deviceId;

    public bool OpenUrl(Uri address)
    {
        log.Log($"Opening {address}");
        return true;
    }

    public void ShowNotice(string text) => log.Log(NoticePrefix + text);
}
