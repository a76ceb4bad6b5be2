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

    public enum LinkKind
    {
        Symbolic,
        Hard,
    }

    /// <summary>Every file the game or its board writes in place or replaces, by its name in the data folder.</summary>
    public static TheoryData<string, LinkKind> PlantedFiles()
    {
        var cases = new TheoryData<string, LinkKind>();
        foreach (var name in new[]
        {
            "leaderboard/leaderboard.db", "leaderboard/leaderboard.db-wal", "leaderboard/leaderboard.db-shm", "leaderboard/leaderboard.db-journal",
            "leaderboard/identifier.key",
            PersistentPreferences.FileName, PersistentPreferences.FileName + ".previous", PreferenceJournalName,
            DeviceIdentity.FileName, "analytics.json",
        })
        {
            cases.Add(name, LinkKind.Symbolic);
            cases.Add(name, LinkKind.Hard);
        }

        return cases;
    }

    /// <summary>
    /// A symbolic or a hard link planted under a file's name, pointing at a file outside the folder: after a run
    /// that plays, saves and uses the board, the file outside is as it was, and the name is a file of the game's own.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlantedFiles))]
    public void APlantedLinkNeverCarriesAWriteToTheFileOutside(string name, LinkKind kind)
    {
        using var folder = new TempFolder();
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var victim = PlantLink(folder, data, name, kind);
        var mode = File.GetUnixFileMode(victim);
        var script = folder.File("script.txt");

        // Two launches, each saving twice: the second finds what the first made (the previous store, the board's files) and writes over it.
        foreach (var launch in new[] { 1, 2 })
        {
            File.WriteAllText(script, $"press igraj\nframes 60\npref int Kredit {launch}01\nsleep 400\npref int Kredit {launch}02\nframes 60\n");
            var (code, _, error) = GameProcess.Run(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", data), TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"{name}, launch {launch}: exit {code}: {error}");
        }

        Assert.Equal(Kept, File.ReadAllText(victim));
        Assert.Equal(mode, File.GetUnixFileMode(victim));
        Assert.Equal([victim], Directory.GetFiles(Path.GetDirectoryName(victim)!));
        var planted = Path.Combine(data, name);
        if (File.Exists(planted))
        {
            Assert.Null(new FileInfo(planted).LinkTarget);
            Assert.Equal("1", Tool("stat", "-c", "%h", planted).Trim());
        }
    }

    private const string PreferenceJournalName = "preferences.journal";

    /// <summary>Makes a file outside the data folder and a link to it under the name inside; returns the file outside.</summary>
    internal static string PlantLink(TempFolder folder, string data, string name, LinkKind kind)
    {
        var outside = Directory.CreateDirectory(folder.File("outside")).FullName;
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, Kept);
        var planted = Path.Combine(data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(planted)!);
        if (kind == LinkKind.Symbolic)
        {
            File.CreateSymbolicLink(planted, victim);
        }
        else
        {
            Tool("ln", victim, planted);
        }

        return victim;
    }

    internal const string KeptText = Kept;

    private static string Tool(string tool, params string[] arguments)
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, arguments) { RedirectStandardOutput = true, UseShellExecute = false })!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return output;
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
