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

    /// <summary>Also under a window manager, which frames the window and so moves and shrinks the canvas in it.</summary>
    [WindowTheory("xdotool", "openbox", "wmctrl")]
    [InlineData(false)]
    [InlineData(true)]
    public void AClickHeldForTenMillisecondsPressesTheButtonEveryTime(bool underWindowManager)
    {
        using var screen = VirtualScreen.Start(underWindowManager);
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder, "--verbose");
        Assert.NotNull(game.WaitFor("First frame drawn"));
        screen.Xdotool("mousemove", "640", "360");
        screen.Xdotool("key", "Return");
        Assert.NotNull(game.WaitFor("click on igraj"));
        var (left, top, width, height) = screen.WindowGeometry("Lorvanta");
        var fit = CanvasFit.For(width, height);
        screen.Xdotool("mousemove", $"{MathF.Round(left + fit.OffsetX + (AutoHoldX * fit.Scale))}", $"{MathF.Round(top + fit.OffsetY + (AutoHoldY * fit.Scale))}");

        // The table's first drawing paints its pictures, a long redraw; a player's first tap comes after it.
        Thread.Sleep(TimeSpan.FromSeconds(1));

        var clicked = new List<string>();
        for (var i = 0; i < Tries; i++)
        {
            screen.Xdotool("mousedown", "1", "sleep", "0.01", "mouseup", "1");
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
        Assert.True(WaitUntil(() => File.Exists(logPath) && File.ReadAllText(logPath).Contains("First frame drawn", StringComparison.Ordinal)), "the window never drew its first frame");
        screen.Xdotool("mousemove", "640", "360");
        screen.Xdotool("key", "Return");
        Assert.True(WaitUntil(() => File.ReadAllText(logPath).Contains("click on igraj", StringComparison.Ordinal)), "Enter did not open the table");
        screen.Xdotool("key", "space");

        Assert.True(WaitUntil(() => File.ReadAllText(logPath).Contains("PRVO DELJENJE", StringComparison.Ordinal)), "the deal never reached the log file");
        Assert.All(game.Output, line => Assert.True(line.StartsWith("Data folder: ", StringComparison.Ordinal) || line == "No audio device: the game runs silently", $"the terminal showed '{line}'"));
        Assert.DoesNotContain(game.Errors, line => line.Contains("ALSA", StringComparison.Ordinal));
    }

    private static bool WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return true;
    }
}
