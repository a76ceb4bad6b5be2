using Lorvanta.Desktop.Window;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>The real window under a virtual screen, driven by xdotool as a player's mouse and keyboard.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    private const int Tries = 40;

    // A player's pace: the next click comes to a window that has drawn the last one and sleeps until input comes, the
    // moment when a press and a release that come together are most easily taken as none. No outcome waits on it.
    private static readonly TimeSpan TapSpacing = TimeSpan.FromMilliseconds(250);

    // Half the side of the other window put over the switch, in screen pixels: wide enough to cover it wherever a window
    // manager nudges the window to keep its frame on the screen.
    private const int CoverReach = 60;

    // How far the window is moved right to bare the desktop beside it, in screen pixels: the switch stays on the screen.
    private const int MoveAside = 240;

    // The centre of the table's auto-hold switch, which flips between two buttons at the same place.
    private const float AutoHoldX = 933;
    private const float AutoHoldY = 658;

    // Half the square around the switch's centre that is compared between screens, in canvas pixels: inside the switch, whose colour flips.
    private const int SwitchReach = 30;

    /// <summary>
    /// A click held for 10 ms, and one whose press and release are sent in the same instant (xdotool click), which
    /// reach the window together; also under a window manager, which frames the window (moving and shrinking the
    /// canvas in it) and grabs the button for its click to focus. Each click presses the button once: the key pressed
    /// after it comes through before any second press of the switch could.
    /// </summary>
    [WindowTheory("xdotool", "xwininfo", "openbox", "wmctrl")]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AClickOfAnyLengthPressesTheButtonOnceEveryTime(bool underWindowManager, bool instant)
    {
        using var screen = VirtualScreen.Start(underWindowManager);
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder, "--verbose");
        var (x, y) = AtTheTable(screen, game);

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

            // Each click flips the switch, so the two buttons that show it take turns.
            var expected = i % 2 == 0 ? "click on autoholdOff" : "click on autoholdOn";
            Assert.True(game.WaitFor("click on ") == expected, $"click {i + 1} of {Tries} did not press the switch once");

            // The bet goes up and back down, and never reaches a limit that would refuse its key.
            var (key, pressed) = i % 2 == 0 ? ("Up", "click on plusulog") : ("Down", "click on minusulog");
            screen.Xdotool("key", key);
            Assert.True(game.WaitFor("click on ") == pressed, $"click {i + 1} of {Tries} pressed the switch again");
            Thread.Sleep(TapSpacing);
        }
    }

    /// <summary>
    /// A click (of no length) that lands on another program's window over the table's switch, or outside the window (on
    /// the desktop beside it, the window moved aside), presses nothing in the game: the first click on the switch after
    /// it is the first that flips it, and nothing else comes before the key pressed after that.
    /// </summary>
    [WindowTheory("xdotool", "xwininfo", "xev", "openbox", "wmctrl")]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void AClickElsewherePressesNothing(bool underWindowManager, bool onAWindowOverTheSwitch)
    {
        using var screen = VirtualScreen.Start(underWindowManager);
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder, "--verbose");
        var (x, y) = AtTheTable(screen, game);

        if (onAWindowOverTheSwitch)
        {
            using var other = OtherWindow.Open(screen, x - CoverReach, y - CoverReach, 2 * CoverReach, 2 * CoverReach);
            screen.Xdotool("mousemove", $"{x}", $"{y}", "click", "1");
            Assert.True(ScreenWait.Until(() => other.Presses == 1), "the click never reached the window over the switch");
        }
        else
        {
            // Moved right, the window leaves the desktop bare at the left and keeps its switch on the screen.
            var (left, top, _, _) = screen.WindowGeometry("Lorvanta");
            screen.Xdotool("search", "--name", "^Lorvanta$", "windowmove", $"{left + MoveAside}", $"{top}");
            var moved = left;
            Assert.True(ScreenWait.Until(() => (moved = screen.WindowGeometry("Lorvanta").X) >= left + (MoveAside / 2)), "the window was never moved aside");
            screen.Xdotool("mousemove", $"{moved / 2}", $"{y}", "click", "1");
            x += moved - left;
        }

        screen.Xdotool("mousemove", $"{x}", $"{y}", "click", "1");
        Assert.Equal("click on autoholdOff", game.WaitFor("click on "));
        screen.Xdotool("key", "Up");
        Assert.Equal("click on plusulog", game.WaitFor("click on "));
    }

    /// <summary>Opens the table with Enter and puts the pointer on its auto-hold switch, once the table is on the screen; the switch's place on the screen.</summary>
    private static (int X, int Y) AtTheTable(VirtualScreen screen, RunningGame game)
    {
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
        return (x, y);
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
