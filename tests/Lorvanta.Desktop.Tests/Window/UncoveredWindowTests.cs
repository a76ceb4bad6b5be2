using System.Diagnostics;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// A desktop without a compositor (here a bare X server, which also moves no focus) leaves the repainting of an
/// uncovered window to the window: the idle table redraws when the X server says so, not at some later refresh.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UncoveredWindowTests
{
    // Where the covering window goes: over the cards of the table.
    private const int CoverX = 440;
    private const int CoverY = 210;
    private const int CoverWidth = 400;
    private const int CoverHeight = 300;

    [WindowFact("xdotool", "display")]
    public void AnUncoveredTableIsRepaintedWhenTheServerSaysSo()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        using var game = RunningGame.Opened(screen, folder.Path, atTheTable: true);
        byte[]? table = null;
        Assert.True(ScreenWait.Until(() => Settled(ref table, Covered(screen.Capture()))), "the table never held still");

        using (var cover = Cover(screen))
        {
            Assert.True(ScreenWait.Until(() => CentreIsRed(screen.Capture())), "the covering window never showed");
            var toldBefore = Told(game);
            cover.Kill();
            cover.WaitForExit();
            Assert.True(ScreenWait.Until(() => Told(game) > toldBefore), "the game was never told that its window was uncovered");
        }

        Assert.True(ScreenWait.Until(() => Covered(screen.Capture()).AsSpan().SequenceEqual(table)), "the uncovered part of the table was never repainted");
    }

    private static int Told(RunningGame game) => game.Output.Count(line => line.StartsWith("Window uncovered", StringComparison.Ordinal));

    /// <summary>True once two captures in a row agree, keeping the last in <paramref name="last"/>.</summary>
    private static bool Settled(ref byte[]? last, byte[] now)
    {
        var settled = last is not null && now.AsSpan().SequenceEqual(last);
        last = now;
        return settled;
    }

    /// <summary>A plain red window of ImageMagick's over the table, placed where it asks: no window manager moves it.</summary>
    private static Process Cover(VirtualScreen screen)
    {
        var start = new ProcessStartInfo("display") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = screen.Display;
        foreach (var argument in new[] { "-geometry", $"{CoverWidth}x{CoverHeight}+{CoverX}+{CoverY}", "-size", $"{CoverWidth}x{CoverHeight}", "xc:red" })
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start)!;
    }

    private static bool CentreIsRed(byte[] capture)
    {
        var at = ((((CoverY + (CoverHeight / 2)) * VirtualScreen.Width) + CoverX + (CoverWidth / 2)) * 3);
        return capture[at] == 255 && capture[at + 1] == 0 && capture[at + 2] == 0;
    }

    /// <summary>The pixels under the covering window's place, row by row.</summary>
    private static byte[] Covered(byte[] capture)
    {
        const int rowBytes = CoverWidth * 3;
        var covered = new byte[rowBytes * CoverHeight];
        for (var row = 0; row < CoverHeight; row++)
        {
            capture.AsSpan((((CoverY + row) * VirtualScreen.Width) + CoverX) * 3, rowBytes).CopyTo(covered.AsSpan(row * rowBytes));
        }

        return covered;
    }
}
