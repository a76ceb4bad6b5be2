using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>
/// A link placed in the data folder under the name of a file the game writes must not carry the write to
/// the file it points at (as root that could be any file of the system), nor make the file it names.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LinkedFilesTests
{
    private const string Kept = "a file of someone else's\n";

    public static TheoryData<string> WrittenNames => new()
    {
        "write-check.tmp",
        "device-id.tmp",
        "analytics.json.tmp",
        "preferences.json.tmp",
        DataFolderLock.FileName,
    };

    [Theory]
    [MemberData(nameof(WrittenNames))]
    public void ALinkUnderTheNameOfAFileTheGameWritesLeavesWhatItPointsAtAlone(string name)
    {
        using var folder = new TempFolder();
        var outside = Directory.CreateDirectory(folder.File("outside")).FullName;
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, Kept);

        var data = PlayWithALink(folder, name, victim);

        Assert.Equal(Kept, File.ReadAllText(victim));
        Assert.Equal([victim], Directory.GetFiles(outside));
        Assert.True(File.Exists(Path.Combine(data, PersistentPreferences.FileName)), "the game saved nothing of its own");
    }

    [Theory]
    [MemberData(nameof(WrittenNames))]
    public void ALinkToNowhereUnderTheNameOfAFileTheGameWritesMakesNothingWhereItPoints(string name)
    {
        using var folder = new TempFolder();
        var outside = Directory.CreateDirectory(folder.File("outside")).FullName;

        PlayWithALink(folder, name, Path.Combine(outside, "made-through-the-link"));

        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    /// <summary>Plays a moment at the table on a data folder holding the link; returns the folder.</summary>
    private static string PlayWithALink(TempFolder folder, string name, string target)
    {
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        File.CreateSymbolicLink(Path.Combine(data, name), target);
        var script = folder.File("script.txt");
        File.WriteAllText(script, "press igraj\nframes 30\n");

        var (code, _, error) = GameProcess.Run(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", data), TimeSpan.FromSeconds(60));

        Assert.True(code == 0, $"{name}: exit {code}: {error}");
        return data;
    }
}
