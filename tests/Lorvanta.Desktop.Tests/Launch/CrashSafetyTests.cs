/*
 * Runs the real game under conditions that threaten its store or its start, then checks what it
 * leaves on disk and reports. The burst test kills a headless game during a script of writes and
 * reads the store back; the other two start it without a display and on a store of garbage bytes.
 * Each test uses a TempFolder of its own as the data folder.
 */
using System.Text;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Tests.Launch;

public sealed class CrashSafetyTests
{
    private const int Keys = 40;
    private const int Rounds = 400;

    // Menu frames between rounds keep the burst going for a couple of seconds of real time.
    private const int FramesPerRound = 20000;

    /// <summary>
    /// The script writes K0..K39 round after round, each round one higher. Any whole state of the store
    /// therefore has K0 >= K1 >= ... >= K39 >= K0 - 1: a file that breaks this mixes two states.
    /// </summary>
    [Theory]
    [InlineData(300)]
    [InlineData(700)]
    [InlineData(1100)]
    [InlineData(1500)]
    public void KillingTheGameDuringABurstOfWritesLeavesAWholeStore(int killAfterMs)
    {
        using var folder = new TempFolder();
        var script = folder.File("burst.txt");
        File.WriteAllText(script, BurstScript());
        var start = GameProcess.StartInfo("--headless", "--script", script, "--data-dir", folder.Path);

        using (var game = System.Diagnostics.Process.Start(start)!)
        {
            // The text is not needed, but the redirected pipes must be drained or a full one could
            // stall the burst.
            game.StandardOutput.ReadToEndAsync();
            game.StandardError.ReadToEndAsync();
            Thread.Sleep(killAfterMs);
            game.Kill();
            // Kill only asks for the end; waiting for it ensures that nothing writes while the
            // store is read.
            game.WaitForExit();
        }

        var path = folder.File(PersistentPreferences.FileName);
        if (!File.Exists(path))
        {
            // Killed before the first write reached the disk: nothing was stored, nothing is damaged.
            Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
            return;
        }

        var (values, problem) = PreferenceFile.Read(path);
        Assert.Null(problem);
        // A key not yet written counts as round 0, so a kill within the first round reads as 1, 1,
        // 0, 0 and still fits the rule.
        var rounds = Enumerable.Range(0, Keys).Select(k => values!.TryGetValue($"K{k}", out var v) ? v.Integer!.Value : 0).ToArray();
        // Neighbours may only stay level or fall: 7, 7, 6 passes and 7, 6, 7 fails. A slide such
        // as 8, 7, 6 passes here and is caught by the final check of last against first.
        for (var k = 1; k < Keys; k++)
        {
            Assert.True(rounds[k] <= rounds[k - 1], $"K{k}={rounds[k]} is ahead of K{k - 1}={rounds[k - 1]}");
        }

        Assert.True(rounds[^1] >= rounds[0] - 1, $"K{Keys - 1}={rounds[^1]} lags K0={rounds[0]} by more than one round");
    }

    [Fact]
    public void WithoutADisplayTheWindowExitsWithCodeOneAndSaysWhy()
    {
        using var folder = new TempFolder();
        var start = GameProcess.StartInfo("--data-dir", folder.Path);
        // The child inherits the tester's environment, so both display variables are overridden to
        // keep it from opening a window on a real desktop.
        start.Environment["DISPLAY"] = string.Empty;
        start.Environment["WAYLAND_DISPLAY"] = string.Empty;

        var (code, _, error) = GameProcess.Run(start, TimeSpan.FromSeconds(60));

        Assert.Equal(1, code);
        Assert.Contains("cannot open its window", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AGarbageStoreGivesANormalStartWithDefaultsAndALogLine()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File(PersistentPreferences.FileName), [0xde, 0xad, 0xbe, 0xef, 0x00, 0x7b]);
        var script = folder.File("dump.txt");
        File.WriteAllText(script, "dump\n");

        var (code, output, _) = GameProcess.Run(GameProcess.StartInfo("--headless", "--script", script, "--data-dir", folder.Path), TimeSpan.FromSeconds(60));

        Assert.Equal(0, code);
        Assert.Contains("\"Kredit\":500", output, StringComparison.Ordinal);
        Assert.Contains("could not be read", output, StringComparison.Ordinal);
        // The damaged file must be kept under a new name, exactly once, and not just overwritten
        // by the defaults.
        Assert.Single(Directory.GetFiles(folder.Path, "*.unreadable-*"));
    }

    /// <summary>
    /// Rounds start at 1, which leaves 0 free to mean a key never written. The script has 400 * (40
    /// + 1) = 16400 lines.
    /// </summary>
    private static string BurstScript()
    {
        var script = new StringBuilder();
        for (var round = 1; round <= Rounds; round++)
        {
            for (var k = 0; k < Keys; k++)
            {
                script.Append("pref int K").Append(k).Append(' ').Append(round).Append('\n');
            }

            script.Append("frames ").Append(FramesPerRound).Append('\n');
        }

        return script.ToString();
    }
}
