/*
 * Gives the engine its device services on a desktop: a fixed device id, notices shown through the
 * toast, and web addresses handed to the system's own opener program, with each attempt logged.
 */
using System.Diagnostics;
using Lorvanta.Engine;
using Lorvanta.Desktop.Window;

namespace Lorvanta.Desktop;

/// <summary>Device services of a desktop: the browser is started with the address as its one argument, never through a shell.</summary>
internal sealed class DesktopPlatform(string deviceId, Toast toast, IDebugLog log) : IPlatformServices
{
    public string DeviceId { get; } = deviceId;

    public void ShowNotice(string text) => toast.Show(text);

    public bool OpenUrl(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            // Disposing releases only the handle, and the opener keeps running. Its exit is not
            // awaited, so true means that the start raised no error, not that a page appeared.
            using var process = Process.Start(start);
            log.Log($"Opened {address.AbsoluteUri}");
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Log($"Could not open {address.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
