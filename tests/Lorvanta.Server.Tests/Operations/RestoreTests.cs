/*
 * Checks that a server opened on a restored PostgreSQL dump ranks players by the dumped scores
 * while Redis still holds an index built from later ones. The first server run is dumped midway
 * and then writes more; the dump is loaded into a second database, which a second run opens with
 * the same Redis, folder and identifier key. Settings and Client build the server and tool
 * arguments, so the two runs differ only in the database name.
 */
using System.Globalization;
using Lorvanta.Reliability.Service;
using Npgsql;

namespace Lorvanta.Server.Tests.Operations;

/// <summary>A board restored from a backup is ranked as the backup holds it, though Redis still holds the later board.</summary>
public sealed class RestoreTests
{
    [SkippableFact]
    public async Task APostgresRestoredFromADumpIsRankedAsDumpedNotAsRedisLastSawIt()
    {
        Skip.If(ServiceRig.Missing is not null, ServiceRig.Missing);
        await using var rig = ServiceRig.Start();
        using var folder = new TempFolder();
        var tools = PrivatePostgres.FindBinaries()!;
        var connection = new NpgsqlConnectionStringBuilder(rig.Postgres.ConnectionString);
        // The key is the same for both runs, as the last check needs the login "one" to lead back
        // to the player id held in the dump.
        string[] Settings(string database) =>
            ["--Leaderboard:Postgres=" + new NpgsqlConnectionStringBuilder(rig.Postgres.ConnectionString) { Database = database }, "--Leaderboard:Redis=" + rig.Redis.Endpoint,
             "--Leaderboard:IdentifierKey=the key kept beside the dump"];
        string[] Client(string database) => ["-h", connection.Host!, "-p", connection.Port.ToString(CultureInfo.InvariantCulture), "-U", connection.Username!, "-d", database];
        var dump = folder.File("board.sql");

        string first, second, third;
        await using (var server = await LiveServer.StartAsync(folder.Path, Settings("postgres")))
        {
            var one = await server.LoginAsync("one");
            var two = await server.LoginAsync("two");
            (first, second) = (one.PlayerId, two.PlayerId);
            await one.SendScoreAsync(100);
            await two.SendScoreAsync(200);
            ToolRunner.Run(Path.Combine(tools, "pg_dump"), [.. Client("postgres"), "-f", dump]);

            // These writes come after the dump, so Redis ends with 900, 500 and 200 while the dump
            // knows only 100 and 200.
            await one.SendScoreAsync(900);
            var three = await server.LoginAsync("three");
            third = three.PlayerId;
            await three.SendScoreAsync(500);
            Assert.Equal([first, third, second], Ids(await one.TopAsync()));
        }

        // Cutting the last two arguments drops "-d postgres", because createdb takes the new
        // database's name as a plain argument.
        ToolRunner.Run(Path.Combine(tools, "createdb"), [.. Client("postgres")[..^2], "restored"]);
        // Without ON_ERROR_STOP psql carries on after a failed statement and still exits with 0,
        // hiding a partial restore.
        ToolRunner.Run(Path.Combine(tools, "psql"), [.. Client("restored"), "-q", "-v", "ON_ERROR_STOP=1", "-f", dump]);
        await using (var restored = await LiveServer.StartAsync(folder.Path, Settings("restored")))
        {
            var one = await restored.LoginAsync("one");
            var top = await one.TopAsync();
            // A ranking taken from the old index would put the first player on top and still list
            // the third.
            Assert.Equal([second, first], Ids(top));
            Assert.Equal([200, 100], top.Select(entry => entry.GetProperty("value").GetInt32()));

            // The board goes on from the restored values.
            await one.SendScoreAsync(300);
            Assert.Equal([first, second], Ids(await one.TopAsync()));
        }
    }

    private static string[] Ids(System.Text.Json.JsonElement[] entries) => [.. entries.Select(entry => entry.GetProperty("playerId").GetString()!)];
}
