using Lorvanta.Desktop.Tests.Window;
using Lorvanta.Desktop.Window;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>The record of the start's compiled methods is kept in the data folder by the game's own writes, never through a link.</summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartProfileTests
{
    private const string Kept = "a file of someone else's\n";

    [WindowFact]
    public void AClosedWindowLeavesTheRecordInTheDataFolderAndLinksUnderItsNamesLeaveWhatTheyPointAtAlone()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var outside = Directory.CreateDirectory(folder.File("outside")).FullName;
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, Kept);
        File.CreateSymbolicLink(Path.Combine(data, StartProfile.FileName), victim);
        File.CreateSymbolicLink(Path.Combine(data, StartProfile.FileName + ".tmp"), Path.Combine(outside, "made-through-the-link"));

        foreach (var start in Enumerable.Range(1, 2))
        {
            using var game = RunningGame.Opened(screen, data, atTheTable: false);
            game.Send("TERM");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"start {start}: the game did not close on SIGTERM");
            Assert.Equal(0, game.ExitCode);
        }

        Assert.Equal(Kept, File.ReadAllText(victim));
        Assert.Equal([victim], Directory.GetFileSystemEntries(outside));
        var record = new FileInfo(Path.Combine(data, StartProfile.FileName));
        Assert.Null(record.LinkTarget);
        Assert.True(record.Length > 1024, $"the record holds {record.Length} bytes, too few for the start's methods");
        Assert.False(File.Exists(Path.Combine(data, StartProfile.FileName + ".tmp")), "the record's temporary copy was left behind");
    }
}
