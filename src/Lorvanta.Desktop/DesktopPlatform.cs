using System.Diagnostics;
using Lorvanta.Engine;
using Lorvanta.Desktop.Window;
using Lorvanta.Script;

namespace Lorvanta.Desktop;

/// <summary>
/// Device services of a desktop: the browser is started with the address as its one argument, never through a shell.
/// The opener (xdg-open, open, explorer) starts even when it finds no browser, so an address counts as opened only
/// when the opener says so by its exit; one that fails tells the player as a refused start does.
/// </summary>
internal sealed class DesktopPlatform(string deviceId, Toast toast, IDebugLog log, string? opener = null) : IPlatformServices
{
    private readonly string opener = opener ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    public string DeviceId { get; } = deviceId;

    public void ShowNotice(string text) => toast.Show(text);

    public bool OpenUrl(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Log($"Could not open {address.AbsoluteUri}: {ex.Message}");
            return false;
        }

        if (process is null)
        {
            log.Log($"Could not open {address.AbsoluteUri}: {opener} did not start");
            return false;
        }

        log.Log($"Asked {opener} to open {address.AbsoluteUri}");
        _ = ReportWhenDoneAsync(process, address);
        return true;
    }

    /// <summary>The opener's exit, off the main thread: it may wait as long as the browser it started runs.</summary>
    private async Task ReportWhenDoneAsync(Process process, Uri address)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode == 0)
            {
                log.Log($"Opened {address.AbsoluteUri}");
                return;
            }

            log.Log($"Could not open {address.AbsoluteUri}: {opener} ended with code {process.ExitCode} (no browser to open it with)");
            toast.Post(PlayerNotices.NoBrowser);
        }
    }
}
