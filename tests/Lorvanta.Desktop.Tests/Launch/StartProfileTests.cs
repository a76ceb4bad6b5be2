/*
 * Checks that the start record ends up as a real file in a real folder even when links were
 * planted under those names. Two data folders are prepared, one with the record's folder linked
 * and one with the record itself linked, and a window is opened and closed twice on each. The link
 * targets are compared only after all four runs.
 */
using Lorvanta.Desktop.Tests.Window;
using Lorvanta.Desktop.Window;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>The record of the start's compiled methods is kept in a folder of the game's own, never written through a link.</summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartProfileTests
{
    private const string Kept = "a file of someone else's\n";

    [WindowFact]
    public void AClosedWindowLeavesTheRecordInItsFolderAndLinksUnderItsNamesLeaveWhatTheyPointAtAlone()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        var outside = Directory.CreateDirectory(folder.File("outside")).FullName;
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, Kept);

        // A link in place of the record's folder, then one in place of the record inside a real folder.
        var linkedFolder = Directory.CreateDirectory(folder.File("data-1")).FullName;
        Directory.CreateSymbolicLink(Path.Combine(linkedFolder, StartProfile.FolderName), outside);
        var linkedRecord = Directory.CreateDirectory(folder.File("data-2")).FullName;
        Directory.CreateDirectory(Path.Combine(linkedRecord, StartProfile.FolderName));
        File.CreateSymbolicLink(Path.Combine(linkedRecord, StartProfile.FolderName, StartProfile.FileName), victim);

        foreach (var data in new[] { linkedFolder, linkedRecord })
        {
            // The first start meets the planted link; the second meets the record that the first
            // one left.
            foreach (var start in Enumerable.Range(1, 2))
            {
                using var game = RunningGame.Opened(screen, data, atTheTable: false);
                game.Send("TERM");
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"start {start}: the game did not close on SIGTERM");
                Assert.Equal(0, game.ExitCode);
            }

            var record = new FileInfo(Path.Combine(data, StartProfile.FolderName, StartProfile.FileName));
            // A null LinkTarget means a real entry, so the game must have replaced the link, not
            // merely avoided it.
            Assert.Null(new DirectoryInfo(Path.Combine(data, StartProfile.FolderName)).LinkTarget);
            Assert.Null(record.LinkTarget);
            // Length throws for a missing file, so this also proves that the record exists.
            Assert.True(record.Length > 1024, $"the record holds {record.Length} bytes, too few for the start's methods");
        }

        Assert.Equal(Kept, File.ReadAllText(victim));
        // Subfolders count too, so anything made through the linked folder would show up beside
        // the victim.
        Assert.Equal([victim], Directory.GetFileSystemEntries(outside));
    }
}
