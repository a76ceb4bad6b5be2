using System.Diagnostics;
using System.Globalization;

namespace Lorvanta.Desktop.Fonts;

/// <summary>
/// Finds bold sans-serif font files on this system. The usual places are looked at first, in the order
/// of fontconfig's own default preference for sans-serif (DejaVu Sans before the others); only a system
/// with none of them asks fontconfig, because starting fc-match costs tens of milliseconds.
/// </summary>
internal static class FontFinder
{
    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    /// <summary>
    /// Where the main font lacks a letter of a name, these are tried in turn: wide Latin, Greek and Cyrillic
    /// first, then Chinese, Japanese and Korean.
    /// </summary>
    private static readonly string[] KnownFallbacks =
    [
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        @"C:\Windows\Fonts\seguisym.ttf",
        @"C:\Windows\Fonts\msyhbd.ttc",
        @"C:\Windows\Fonts\YuGothB.ttc",
        @"C:\Windows\Fonts\malgunbd.ttf",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/AppleSDGothicNeo.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
    ];

    public static string? Find() =>
        KnownFiles.FirstOrDefault(File.Exists) ?? (AsksFontconfig ? AskFontconfig("sans-serif:bold") : null);

    /// <summary>The fallback files this system has, in the order they are tried.</summary>
    public static IReadOnlyList<string> Fallbacks() => [.. KnownFallbacks.Where(File.Exists)];

    /// <summary>A font that fontconfig says draws the codepoint, or null (also where there is no fontconfig).</summary>
    public static string? ForCodepoint(int codepoint) =>
        AsksFontconfig ? AskFontconfig($"sans-serif:bold:charset={codepoint.ToString("x", CultureInfo.InvariantCulture)}") : null;

    private static bool AsksFontconfig => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var file = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 && file.Length > 0 && File.Exists(file) && IsScalable(file) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool IsScalable(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
}
