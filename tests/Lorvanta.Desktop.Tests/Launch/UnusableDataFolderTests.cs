/*
 * Runs the headless game on data folders it cannot create or cannot write, and checks that it ends
 * with code 0, prints a single line on the error stream and leaves the files there unchanged. The
 * dumps in its output show which values it started with and that play went on. The read-only case
 * needs a user whom file modes bind, so under a privileged account AsAnOrdinaryUser wraps the
 * command to run as another user.
 */
using System.Diagnostics;
using System.Text.Json;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>A data folder the game cannot use: one message on the terminal, and a game that plays on in memory.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnusableDataFolderTests
{
    /// <summary>
    /// The order matters: the first dump shows the starting state and the second the screen reached
    /// after the press.
    /// </summary>
    private const string Script = "dump\npress igraj\nframes 2\ndump\n";

    /// <summary>
    /// Each row holds a label for failure messages, the data folder and a part of the expected
    /// reason. Path.Combine drops the temporary folder when the second path is rooted, so
    /// "file/inner" lands inside it while "/dev/full" stays as written.
    /// </summary>
    public static TheoryData<string, string, string> Folders => new()
    {
        { "a file", "file", "is a file, not a folder" },
        { "a folder under a file", "file/inner", "is a file, so no folder can be made in it" },
        { "a device", "/dev/full", "/dev/full is a file, not a folder" },
        { "a folder under a device", "/dev/full/lorvanta", "/dev/full is a file, so no folder can be made in it" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void AFolderThatCannotBeMadeGivesOneMessageAndAGameInMemory(string what, string dataDir, string reason)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("file"), "in the way");
        var script = folder.File("script.txt");
        File.WriteAllText(script, Script);

        var (code, output, error) = GameProcess.Run(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", Path.Combine(folder.Path, dataDir)), TimeSpan.FromSeconds(60));

        Assert.True(code == 0, $"{what}: exit {code}: {error}");
        var message = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, message, StringComparison.Ordinal);
        Assert.Contains("runs in memory", message, StringComparison.Ordinal);
        // Each output line must be a JSON document of its own; Clone detaches the element from the
        // document it was parsed from.
        var dumps = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
        Assert.Equal(500, dumps[0].GetProperty("prefs").GetProperty("Kredit").GetInt32());
        Assert.Contains(dumps[0].GetProperty("log").EnumerateArray(), line => line.GetString() == "Notice: " + GameData.InMemoryNotice);
        Assert.Equal(1, dumps[1].GetProperty("screen").GetInt32());
        Assert.Equal("in the way", File.ReadAllText(folder.File("file")));
    }

    [Fact]
    public void ARunWithoutADataFolderWhereNoTemporaryFolderCanBeMadeGoesOnInMemory()
    {
        using var folder = new TempFolder();
        var script = folder.File("script.txt");
        File.WriteAllText(script, Script);
        var start = GameProcess.StartInfo("--headless", "--script", script);
        // .NET takes the temporary folder from TMPDIR on Unix. Only the child gets this value, so
        // the test's own TempFolder is unaffected.
        start.Environment["TMPDIR"] = "/dev/full";

        var (code, output, error) = GameProcess.Run(start, TimeSpan.FromSeconds(60));

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("/dev/full is a file", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Contains("\"Kredit\":500", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AReadOnlyFolderIsReadAndLeftAsItWas()
    {
        using var folder = new TempFolder();
        using var gameCopy = new TempFolder();
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        var store = Path.Combine(data, PersistentPreferences.FileName);
        // 777 differs from the default of 500, so finding it in the output proves that the store
        // was read.
        File.WriteAllText(store, "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Kredit\":777,\"Kredit2\":\"x\"}}");
        var before = File.ReadAllBytes(store);
        var script = folder.File("script.txt");
        // This change comes after the last dump, so the dumps still show 777, and the byte
        // comparison proves that it never reached the file.
        File.WriteAllText(script, Script + "pref int Kredit 1\n");
        // Nobody may write, but read and execute stay for all, since the other user has to pass
        // through both folders to reach the store.
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(folder.Path, readOnly);
        File.SetUnixFileMode(data, readOnly);
        try
        {
            var (code, output, error) = GameProcess.Run(AsAnOrdinaryUser(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", data), gameCopy), TimeSpan.FromSeconds(60));

            Assert.True(code == 0, $"exit {code}: {error}");
            Assert.Contains("files cannot be written there", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            Assert.Contains("\"Kredit\":777", output, StringComparison.Ordinal);
            Assert.Contains("Notice: " + GameData.InMemoryNotice, output, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(store));
            // The store must be the only file, so no lock, temporary or set-aside file was left
            // beside it.
            Assert.Single(Directory.GetFiles(data));
        }
        finally
        {
            // Write permission has to return before the TempFolder is disposed, or its contents
            // could not be deleted.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// The superuser writes through a read-only folder's mode, so the game runs as nobody there, from a copy of the
    /// build output in a folder nobody can enter: the clone may lie where only its owner can (under /root, mktemp -d).
    /// </summary>
    private static ProcessStartInfo AsAnOrdinaryUser(ProcessStartInfo start, TempFolder gameCopy)
    {
        // File modes already bind an ordinary user, so the command is returned unchanged and the
        // copy folder stays empty.
        if (!Environment.IsPrivilegedProcess)
        {
            return start;
        }

        CopyFolder(AppContext.BaseDirectory, gameCopy.Path);
        File.SetUnixFileMode(gameCopy.Path, File.GetUnixFileMode(gameCopy.Path) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // StartInfo puts the game's DLL first in the list; only that entry moves to the copy, and
        // the game's own options follow as they were.
        start.ArgumentList[0] = Path.Combine(gameCopy.Path, Path.GetFileName(start.ArgumentList[0]));

        // Only the file name and arguments of the given command are carried over, not changes to
        // its environment. Both streams must be redirected again because Run reads them.
        var asNobody = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Gives setpriv with the ids, then env HOME=/tmp, then dotnet, the copied DLL and its
        // options. HOME is replaced because the inherited one belongs to the privileged user.
        foreach (var argument in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=/tmp", start.FileName }.Concat(start.ArgumentList))
        {
            asNobody.ArgumentList.Add(argument);
        }

        return asNobody;
    }

    /// <summary>
    /// Copies the whole tree by calling itself for each subfolder. File.Copy does not overwrite
    /// here, so the target must start without files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Directory.CreateDirectory(Path.Combine(to, Path.GetFileName(folder))).FullName);
        }
    }
}
