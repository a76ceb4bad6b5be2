using System.Diagnostics;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Tests.Launch;

/// <summary>The script runner as a process: it ends at SIGTERM as the window does, and keeps to one game per folder whatever is deleted there.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// The store file itself is written a quarter second after a change; a SIGTERM right after the change must
    /// still find it there, as the runner saves on its way out, and the run ends at once, not at its sleep's end.
    /// </summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task ASignalEndsTheRunAtOnceWithTheStoreFileSaved(string signal)
    {
        using var folder = new TempFolder();
        var script = folder.File("script.txt");
        File.WriteAllText(script, "press igraj\nframes 2\npref int Kredit 4321\ndump\nsleep 60000\npref int Kredit 1\n");
        using var game = Process.Start(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", folder.Path))!;
        var errors = game.StandardError.ReadToEndAsync();
        Assert.NotNull(game.StandardOutput.ReadLine());
        var sent = Stopwatch.StartNew();

        Send(signal, game.Id);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not end at the signal");
        Assert.True(sent.Elapsed < TimeSpan.FromSeconds(30), "the run waited for its sleep");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("stopped by a signal", await errors, StringComparison.Ordinal);
        var (values, problem) = PreferenceFile.Read(folder.File(PersistentPreferences.FileName));
        Assert.Null(problem);
        Assert.Equal(4321, values!["Kredit"].Integer);
    }

    /// <summary>Every file of a folder in use deleted (the lock file among them, where there is one): a second run there is still refused and writes nothing.</summary>
    [Fact]
    public void ASecondRunOnAFolderInUseIsRefusedEvenWithItsFilesDeleted()
    {
        using var folder = new TempFolder();
        var script = folder.File("script.txt");
        File.WriteAllText(script, "press igraj\nframes 2\ndump\nsleep 60000\n");
        var data = Directory.CreateDirectory(folder.File("data")).FullName;
        using var first = Process.Start(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", data))!;
        try
        {
            Assert.NotNull(first.StandardOutput.ReadLine());
            Send("STOP", first.Id);
            foreach (var file in Directory.GetFiles(data))
            {
                File.Delete(file);
            }

            var before = FolderSnapshot.Of(data);

            var (code, _, error) = GameProcess.Run(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", data), TimeSpan.FromSeconds(60));

            Assert.Equal(DataFolderInUseException.ExitCode, code);
            Assert.Contains($"already running with the data folder {data}", error, StringComparison.Ordinal);
            Assert.Equal(before, FolderSnapshot.Of(data));
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
    }

    private static void Send(string signal, int process)
    {
        using var kill = Process.Start("kill", [$"-{signal}", process.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
