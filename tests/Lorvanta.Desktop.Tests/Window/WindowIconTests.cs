/*
 * Checks what a running game window tells the X server about itself: its title, its class and its
 * icon sizes. The test opens the game on a virtual screen, has xprop dump those properties as
 * text, and matches that text against the expected strings and WindowIcon.Sizes.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Lorvanta.Desktop.Window;

namespace Lorvanta.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed partial class WindowIconTests
{
    [WindowFact("xprop")]
    public void TheWindowCarriesItsTitleItsClassAndTheIconAtEverySize()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        using var game = RunningGame.Opened(screen, folder.Path, atTheTable: false);
        var properties = Xprop(screen.Display, "WM_NAME", "WM_CLASS", "_NET_WM_ICON");

        Assert.Contains("WM_NAME(STRING) = \"Lorvanta\"", properties, StringComparison.Ordinal);
        // The desktop entry's StartupWMClass names this class, so a dock files the window under the game's entry.
        Assert.Contains("WM_CLASS(STRING) = \"Lorvanta\", \"Lorvanta\"", properties, StringComparison.Ordinal);
        // A heading such as "Icon (16 x 16):" becomes the pair (16, 16). The pairs are compared in
        // order, so a missing, extra, reordered or non-square icon fails.
        var sizes = IconSize().Matches(properties).Select(match => (int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(WindowIcon.Sizes.Select(size => (size, size)), sizes);
    }

    private static string Xprop(string display, params string[] names)
    {
        var start = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-display", display, "-name", "Lorvanta" }.Concat(names))
        {
            start.ArgumentList.Add(argument);
        }

        using var xprop = Process.Start(start)!;
        // Standard output is read in the background while standard error is drained here; reading
        // them one after the other could block xprop on a full pipe and hang the test.
        var output = xprop.StandardOutput.ReadToEndAsync();
        var error = xprop.StandardError.ReadToEnd();
        xprop.WaitForExit();
        Assert.True(xprop.ExitCode == 0, $"xprop failed: {error}");
        return output.Result;
    }

    [GeneratedRegex(@"Icon \((\d+) x (\d+)\):")]
    private static partial Regex IconSize();
}
