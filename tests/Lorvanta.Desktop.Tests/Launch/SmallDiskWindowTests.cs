/*
 * Plays the real window on a SmallDisk and checks what reaches the store when space is short. Key
 * presses through xdotool raise the bet, lines in the game's log show when each stage is reached,
 * and StoredBet reads the file back as the final proof. Both tests end the game through Terminate.
 */
using Lorvanta.Desktop.Tests.Window;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>The window on a disk of its own that is small or fills mid-game: the saves come first, and the player is told when they fail.</summary>
[Collection(WindowCollection.Name)]
public sealed class SmallDiskWindowTests
{
    [WindowOnSmallDiskFact("xdotool")]
    public void AFirstTableVisitOnASixtyFourKibibyteDiskLeavesRoomForTheSaves()
    {
        using var screen = VirtualScreen.Start();
        using var disk = new SmallDisk(64);
        var data = disk.Folder("data");
        using var game = RunningGame.Opened(screen, data, atTheTable: true);

        // The table's leaderboard opens at once; a player raises the bet a moment later.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        screen.Xdotool("key", "Up");
        // Waiting for this line makes sure the key press was handled before the game is told to
        // end.
        Assert.NotNull(game.WaitFor("click on plusulog"));
        Terminate(game);
        Assert.DoesNotContain(game.Output, line => line.Contains("could not be written", StringComparison.Ordinal));
        Assert.Contains("Closed; preferences saved", game.Output);
        Assert.Equal(20, StoredBet(data));
    }

    [WindowOnSmallDiskFact("xdotool")]
    public void ADiskThatFillsMidGameHoldsTheNoticeUntilASaveSucceedsAndTheCloseNeverClaimsOne()
    {
        using var screen = VirtualScreen.Start();
        using var disk = new SmallDisk(256);
        var data = disk.Folder("data");
        using var game = RunningGame.Opened(screen, data, atTheTable: true);

        disk.Fill();
        screen.Xdotool("key", "Up");
        Assert.NotNull(game.WaitFor("Notice held until a save succeeds"));
        disk.Empty();
        Assert.NotNull(game.WaitFor("Notice released"));
        // The bet raised while the disk was full reaches the store once there is room, without
        // another key press.
        Assert.Equal(20, StoredBet(data));

        disk.Fill();
        screen.Xdotool("key", "Up");
        Assert.NotNull(game.WaitFor("Notice held until a save succeeds"));
        Terminate(game);
        Assert.DoesNotContain("Closed; preferences saved", game.Output);
        Assert.Contains(game.Errors, line => line.Contains("Closed; the preferences could not be saved", StringComparison.Ordinal));
        // The second raise found no room, so the store must still hold the last bet saved, whole
        // and readable.
        Assert.Equal(20, StoredBet(data));
    }

    private static void Terminate(RunningGame game)
    {
        // The exit code must be 0 even when the last save failed; that failure is reported on the
        // error stream only.
        game.Send("TERM");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end on SIGTERM");
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>
    /// A store that gives no values yields null, which fails the comparison with 20 instead of
    /// throwing here.
    /// </summary>
    private static int? StoredBet(string data) =>
        PreferenceFile.Read(Path.Combine(data, PersistentPreferences.FileName)).Values?["Ulogpocetni"].Integer;
}
