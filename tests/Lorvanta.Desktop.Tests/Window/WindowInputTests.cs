using Lorvanta.Desktop.Window;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>The real window under a virtual screen, driven by xdotool as a player's mouse and keyboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    private const int Tries = 20;
    private static readonly TimeSpan TapSpacing = TimeSpan.FromMilliseconds(250);

    // The centre of the table's auto-hold switch, which flips between two buttons at the same place.
    private const float AutoHoldX = 933;
    private const float AutoHoldY = 658;

    // Half the square around the switch's centre that is compared between screens, in canvas pixels: inside the switch, whose colour flips.
    private const int SwitchReach = 30;

    /// <summary>
    /// A click held for 10 ms, and one whose press and release are sent in the same instant (xdotool click), which
    /// reach the window together; also under a window manager, which frames the window and so moves and shrinks the
    /// canvas in it. Under openbox an instant click sometimes never reaches the window at all (the window manager's
    /// own click grab keeps both halves), so that case is not asked of it.
    /// </summary>
    [WindowTheory("xdotool", "openbox", "wmctrl")]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AClickOfAnyLengthPressesTheButtonEveryTime(bool underWindowManager, bool instant)
    {
        using var screen = VirtualScreen.Start(underWindowManager);
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder, "--verbose");
        Assert.NotNull(game.WaitFor("First frame drawn"));
        screen.Xdotool("mousemove", "640", "360");
        var menu = screen.Capture();
        screen.Xdotool("key", "Return");
        Assert.NotNull(game.WaitFor("click on igraj"));
        var (left, top, width, height) = screen.WindowGeometry("Lorvanta");
        var fit = CanvasFit.For(width, height);
        var (x, y) = ((int)MathF.Round(left + fit.OffsetX + (AutoHoldX * fit.Scale)), (int)MathF.Round(top + fit.OffsetY + (AutoHoldY * fit.Scale)));
        screen.Xdotool("mousemove", $"{x}", $"{y}");

        // The table's first drawing paints its pictures, a long redraw; a player's first tap comes once the table is on
        // the screen: the switch's place shows something other than the menu there, and holds still.
        var atTheMenu = Around(menu, x, y, (int)(SwitchReach * fit.Scale));
        byte[]? last = null;
        Assert.True(
            ScreenWait.Until(() =>
            {
                var now = Around(screen.Capture(), x, y, (int)(SwitchReach * fit.Scale));
                var settled = !now.SequenceEqual(atTheMenu) && last is not null && now.SequenceEqual(last);
                last = now;
                return settled;
            }),
            "the table was never drawn");

        var clicked = new List<string>();
        for (var i = 0; i < Tries; i++)
        {
            if (instant)
            {
                screen.Xdotool("click", "1");
            }
            else
            {
                screen.Xdotool("mousedown", "1", "sleep", "0.01", "mouseup", "1");
            }

            clicked.Add(game.WaitFor("click on autohold", TimeSpan.FromSeconds(2)) ?? "missed");

            // A player's next tap comes a moment later, not during the redraw that this click started.
            Thread.Sleep(TapSpacing);
        }

        Assert.DoesNotContain("missed", clicked);
        Assert.All(clicked.Zip(clicked.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [WindowFact("xdotool")]
    public void APlayersTerminalShowsWhereTheDataIsAndNoDebugChatter()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder);
        Assert.NotNull(game.WaitFor("Data folder:"));
        var logPath = Path.Combine(folder.Path, "lorvanta.log");
        Assert.True(ScreenWait.Until(() => File.Exists(logPath) && File.ReadAllText(logPath).Contains("First frame drawn", StringComparison.Ordinal)), "the window never drew its first frame");
        screen.Xdotool("mousemove", "640", "360");
        screen.Xdotool("key", "Return");
        Assert.True(ScreenWait.Until(() => File.ReadAllText(logPath).Contains("click on igraj", StringComparison.Ordinal)), "Enter did not open the table");
        screen.Xdotool("key", "space");

        Assert.True(ScreenWait.Until(() => File.ReadAllText(logPath).Contains("PRVO DELJENJE", StringComparison.Ordinal)), "the deal never reached the log file");
        Assert.All(game.Output, line => Assert.True(line.StartsWith("Data folder: ", StringComparison.Ordinal) || line == "No audio device: the game runs silently", $"the terminal showed '{line}'"));
        Assert.DoesNotContain(game.Errors, line => line.Contains("ALSA", StringComparison.Ordinal));
    }

    /// <summary>The pixels of the square around a point of the screen, row by row.</summary>
    private static byte[] Around(byte[] screen, int x, int y, int reach)
    {
        var square = new List<byte>();
        for (var row = Math.Max(0, y - reach); row < Math.Min(VirtualScreen.Height, y + reach); row++)
        {
            var from = ((row * VirtualScreen.Width) + Math.Max(0, x - reach)) * 3;
            var to = ((row * VirtualScreen.Width) + Math.Min(VirtualScreen.Width, x + reach)) * 3;
            square.AddRange(screen.AsSpan(from, to - from));
        }

        return [.. square];
    }
}
