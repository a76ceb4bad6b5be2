using System.Diagnostics;
using Lorvanta.Leaderboard;

namespace Lorvanta.Server.Tests.Operations;

/// <summary>No acknowledged write is lost to a backup taken under load and restored, or to a SIGTERM under load.</summary>
public sealed class BackupAndShutdownTests
{
    private const int Players = 12;

    [Fact]
    public async Task ABackupTakenUnderLoadAndRestoredHoldsEveryWriteAcknowledgedBeforeIt()
    {
        using var live = new TempFolder();
        using var restored = new TempFolder();
        var backup = live.File("copy.db");
        Dictionary<string, int> before;
        await using (var server = await LiveServer.StartAsync(live.Path))
        {
            await using var load = await WriteLoad.StartAsync(server.Address, Players);
            await Task.Delay(500);
            var started = Stopwatch.GetTimestamp();
            var (exitCode, errors) = await ServerProcess.RunAsync("backup", backup, "--Leaderboard:DataFolder=" + live.Path);
            var finished = Stopwatch.GetTimestamp();
            Assert.True(exitCode == 0, errors);
            // The copy holds what the database does: readable by the service's user alone.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(backup));
            await Task.Delay(300);
            await load.StopAsync();
            before = load.AcknowledgedBefore(started);
            // The writers really were writing while the copy was taken.
            Assert.True(load.AcknowledgedAfter(started) - load.AcknowledgedAfter(finished) > 0, "no write was acknowledged during the backup");
        }

        // A restore: the copy as the database of a data folder, with the identifier key that made it.
        File.Copy(backup, restored.File("leaderboard.db"));
        File.Copy(live.File("identifier.key"), restored.File("identifier.key"));
        Assert.Equal(before, await StoredAsync(restored.Path), new AtLeast());
    }

    [Fact]
    public async Task SigtermUnderLoadFinishesTheCallsInFlightAndLosesNoAcknowledgedWrite()
    {
        using var data = new TempFolder();
        Dictionary<string, int> acknowledged;
        using (var server = await ServerProcess.StartAsync(data.Path))
        {
            await using var load = await WriteLoad.StartAsync(server.Address, Players);
            await Task.Delay(1000);
            var exitCode = await server.TerminateAsync();
            await load.StopAsync();
            Assert.Equal(0, exitCode);
            // Every call the server had taken was finished: refused connections after the signal, never a failed answer.
            Assert.Equal(0, load.ServerErrors);
            acknowledged = load.AcknowledgedBefore(long.MaxValue);
            Assert.All(acknowledged.Values, value => Assert.True(value > 0));
        }

        var stored = await StoredAsync(data.Path);
        Assert.Equal(acknowledged, stored, new AtLeast());
    }

    /// <summary>Every player's stored value, read through the board itself.</summary>
    private static async Task<Dictionary<string, int>> StoredAsync(string dataFolder)
    {
        await using var board = await LeaderboardServiceFactory.OpenAsync(new LeaderboardOptions { DataFolder = dataFolder });
        var top = await board.GetPublicLeaderboardAsync(TestBoards.Statistic, 0, 100);
        return top.ToDictionary(entry => entry.PlayerId, entry => entry.Value);
    }

    /// <summary>The same players, each stored at least as high as acknowledged (later writes may be there too).</summary>
    private sealed class AtLeast : IEqualityComparer<Dictionary<string, int>>
    {
        public bool Equals(Dictionary<string, int>? acknowledged, Dictionary<string, int>? stored) =>
            acknowledged!.Where(player => player.Value > 0).All(player => stored!.TryGetValue(player.Key, out var value) && value >= player.Value);

        public int GetHashCode(Dictionary<string, int> obj) => 0;
    }
}
