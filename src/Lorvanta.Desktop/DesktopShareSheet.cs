using Lorvanta.Desktop.Window;
using Lorvanta.Engine;
using Lorvanta.Engine.Sharing;
using Raylib_cs;

namespace Lorvanta.Desktop;

/// <summary>The desktop's share sheet: the text goes to the clipboard, and a short message says so.</summary>
internal sealed class DesktopShareSheet(Toast toast, IDebugLog log) : IShareSheet
{
    public const string Confirmation = "Score copied: paste it anywhere";

    public void Share(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Raylib.SetClipboardText(request.Text);
        toast.Show(Confirmation);
        log.Log($"Shared \"{request.Subject}\" to the clipboard");
    }
}
