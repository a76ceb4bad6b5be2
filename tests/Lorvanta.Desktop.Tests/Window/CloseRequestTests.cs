using System.Diagnostics;
using System.Text.Json;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// The window manager's close request (the title bar's close button, Alt+F4, wmctrl -c) under openbox:
/// every one ends the game within two seconds, with what the player just did saved first.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CloseRequestTests
{
    private const int Tries = 20;
    private const int MinimisedTries = 5;
    private const string Title = "Lorvanta";
    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(2);

    /// <summary>At the table Up raises the bet from its first step, 10, to 20, and the close comes at once, before the store's own write.</summary>
    [WindowTheory("openbox", "wmctrl", "xdotool")]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryCloseRequestEndsTheGameWithTheLastChangeSaved(bool atTheTable)
    {
        using var screen = VirtualScreen.Start(withWindowManager: true);
        var outcomes = new List<string>();
        for (var i = 0; i < Tries; i++)
        {
            using var folder = new TempFolder();
            using var game = RunningGame.Opened(screen, folder.Path, atTheTable);
            if (atTheTable)
            {
                screen.Xdotool("key", "Up");
                Assert.NotNull(game.WaitFor("click on plusulog"));
            }

            outcomes.Add(CloseAndWait(screen, game, folder, store => atTheTable
                ? store.TryGetProperty("Ulogpocetni", out var bet) && bet.GetInt32() == 20
                : store.TryGetProperty("Kredit", out _)));
        }

        Assert.All(outcomes, outcome => Assert.Equal("closed", outcome));
    }

    /// <summary>A minimised window sees no input, but a close request (from the taskbar, say) still ends the game.</summary>
    [WindowFact("openbox", "wmctrl", "xdotool")]
    public void ACloseRequestToAMinimisedWindowEndsTheGame()
    {
        using var screen = VirtualScreen.Start(withWindowManager: true);
        var outcomes = new List<string>();
        for (var i = 0; i < MinimisedTries; i++)
        {
            using var folder = new TempFolder();
            using var game = RunningGame.Opened(screen, folder.Path, atTheTable: true);
            screen.Xdotool("key", "Up");
            Assert.NotNull(game.WaitFor("click on plusulog"));
            screen.Xdotool("search", "--sync", "--name", $"^{Title}$", "windowminimize", "--sync");
            outcomes.Add(CloseAndWait(screen, game, folder, store => store.TryGetProperty("Ulogpocetni", out var bet) && bet.GetInt32() == 20));
        }

        Assert.All(outcomes, outcome => Assert.Equal("closed", outcome));
    }

    /// <summary>"closed" when the request ended the game in time, cleanly, with the store as <paramref name="saved"/> expects; otherwise what went wrong.</summary>
    private static string CloseAndWait(VirtualScreen screen, RunningGame game, TempFolder folder, Func<JsonElement, bool> saved)
    {
        if (!screen.RequestClose(Title))
        {
            return "the window manager never listed the window";
        }

        var clock = Stopwatch.StartNew();
        if (!game.WaitForExit(CloseLimit))
        {
            return "still running 2 s after the close request";
        }

        if (game.ExitCode != 0)
        {
            return $"closed {clock.ElapsedMilliseconds} ms after the request with exit code {game.ExitCode}";
        }

        if (game.WaitFor("Closed; preferences saved", TimeSpan.Zero) is null)
        {
            return "closed without saying the preferences were saved";
        }

        using var store = JsonDocument.Parse(File.ReadAllBytes(folder.File("preferences.json")));
        return saved(store.RootElement.GetProperty("values")) ? "closed" : $"closed, but the store holds {store.RootElement.GetProperty("values")}";
    }
}
