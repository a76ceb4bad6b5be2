/*
 * Opens GameData where its folder cannot be used and checks that the game still runs. On a full
 * disk the stored values are read but the file stays untouched; with no folder at all, values and
 * the device identifier live in memory. In both cases Problem says why.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

public sealed class GameDataTests
{
    [SmallDiskFact]
    public void AFullDiskAtLaunchIsReportedOnceAndTheStoreIsReadButNeverWritten()
    {
        using var disk = new SmallDisk(64);
        var folder = disk.Folder("data");
        var path = Path.Combine(folder, PersistentPreferences.FileName);
        File.WriteAllText(path, "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Kredit\":777}}");
        var before = File.ReadAllBytes(path);
        disk.Fill();
        var log = new RecordingLog();
        string? problem;

        using (var data = GameData.Open(folder, null, log))
        {
            problem = data.Problem;
            Assert.Null(data.WritableFolder);
            Assert.Contains("No space left on device", data.Problem, StringComparison.Ordinal);
            Assert.Equal(777, data.Store.GetInt("Kredit"));
            data.Store.SetInt("Kredit", 1);
            data.Flush();
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        // Compared after the disposal, so a second report made while closing would be caught too.
        Assert.Single(log.All, line => line == problem);
    }

    [Fact]
    public void AnXdgDataHomeThatCannotBeMadeLeavesTheGameInMemory()
    {
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // /dev/full is a device and not a folder, so making a folder below it fails whatever
        // rights the user has.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/dev/full/data");
        try
        {
            using var data = GameData.Open(folderOverride: null, null, new RecordingLog());

            Assert.Null(data.Folder.Path);
            Assert.Contains("/dev/full is a file, so no folder can be made in it", data.Problem, StringComparison.Ordinal);
            data.Store.SetInt("Kredit", 5);
            Assert.Equal(5, data.Store.GetInt("Kredit"));
            Assert.Matches("^[0-9a-f]{32}$", data.DeviceId);
        }
        finally
        {
            // The variable belongs to the whole process, so it is put back even when an assertion
            // fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
