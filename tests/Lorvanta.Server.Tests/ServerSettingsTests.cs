/*
 * Tests how ServerSettings.From turns configuration into settings: secrets read from files,
 * defaults for what is absent or empty, proxies parsed into networks, and bad values refused with
 * an exception. All tests but one go through Read, which builds the configuration from a
 * dictionary in memory. ARefusedSettingStopsTheServersStart uses a ServerHost instead, to see the
 * refusals surface as failed options validation.
 */
using Lorvanta.Server.Settings;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Options;

namespace Lorvanta.Server.Tests;

/// <summary>Every secret can come from a file, so that it shows neither in the process list nor in the environment.</summary>
public sealed class ServerSettingsTests
{
    [Fact]
    public void SecretsAreReadFromTheFilesTheSettingsName()
    {
        using var folder = new TempFolder();
        // Each file ends in a newline, as editors leave it. The values expected below have none,
        // so reading must cut it off, or it would become part of the password or key.
        File.WriteAllText(folder.File("postgres"), "Host=127.0.0.1;Password=from-a-file\n");
        File.WriteAllText(folder.File("redis"), "127.0.0.1:6379,password=from-a-file\n");
        File.WriteAllText(folder.File("key"), "an identifier key of the board\n");
        File.WriteAllText(folder.File("token"), new string('t', 32) + "\n");

        var settings = Read(new()
        {
            ["Leaderboard:PostgresFile"] = folder.File("postgres"),
            ["Leaderboard:RedisFile"] = folder.File("redis"),
            ["Leaderboard:IdentifierKeyFile"] = folder.File("key"),
            ["Leaderboard:AdminTokenFile"] = folder.File("token"),
            ["Leaderboard:TrustedProxies"] = "10.0.0.0/8, 192.0.2.1",
        });

        Assert.Equal("Host=127.0.0.1;Password=from-a-file", settings.Leaderboard.Postgres);
        Assert.Equal("127.0.0.1:6379,password=from-a-file", settings.Leaderboard.Redis);
        Assert.Equal("an identifier key of the board", settings.Leaderboard.IdentifierKey);
        Assert.Equal(new string('t', 32), settings.AdminToken);
        // A bare IPv4 address becomes a network of that one host, hence the /32, and the space
        // after the comma is dropped.
        Assert.Equal(["10.0.0.0/8", "192.0.2.1/32"], settings.TrustedProxies.Select(network => network.ToString()));
    }

    /// <summary>
    /// "short" and "missing" are file names that the test turns into paths; the other values are
    /// passed as they stand. The token in the first row has 38 characters, more than the 32
    /// accepted from a file above, so it is its place that is refused and not its length.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "Leaderboard:AdminToken", "a-token-given-on-the-command-line-0123" },
        { "Leaderboard:AdminTokenFile", "short" },
        { "Leaderboard:PostgresFile", "missing" },
        { "Leaderboard:TrustedProxies", "not-an-address" },
        { "Leaderboard:RateLimit:NewAccountsPerMinute", "-1" },
        { "Leaderboard:RateLimit:NewAccountsSharePerNetworkPerMinute", "-1" },
        { "Leaderboard:IdleCapHours", "0" },
        { "Leaderboard:IdleCapHours", "-8" },
    };

    /// <summary>
    /// A null value reads like a key that was not given, so the first row tests the default.
    /// </summary>
    [Theory]
    [InlineData(null, 8)]
    [InlineData("2.5", 2.5)]
    public void TheIdleCapIsEightHoursUnlessTheSettingSays(string? given, double hours) =>
        Assert.Equal(hours, Read(new() { ["Leaderboard:IdleCapHours"] = given }).Leaderboard.IdleCapHours);

    [Theory]
    [MemberData(nameof(Refused))]
    public void ASecretGivenWhereOthersSeeItOrAFileThatCannotServeStopsTheStart(string setting, string value)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("short"), "too short a token");
        // Only "short" is written to the folder; the path made for "missing" leads to no file.
        var given = value is "short" or "missing" ? folder.File(value) : value;

        Assert.Throws<InvalidOperationException>(() => Read(new() { [setting] = given }));
    }

    // The same refusals stop a server's start, in the same words, before it takes a call.
    [Theory]
    [InlineData("Leaderboard:IdleCapHours", "0", "Leaderboard:IdleCapHours must be more than 0.")]
    [InlineData("Leaderboard:RateLimit:PagesPerMinute", "-5", "Leaderboard:RateLimit values are 0 (no limit) or more.")]
    [InlineData("Leaderboard:AdminToken", "a-token-given-on-the-command-line-0123", "The moderators' token is read only from the file named by Leaderboard:AdminTokenFile.")]
    public void ARefusedSettingStopsTheServersStart(string setting, string value, string message)
    {
        using var server = new ServerHost(new Dictionary<string, string?> { [setting] = value });

        // The constructor only collects the settings. The server is built and started by
        // CreateClient, so the exception comes from there.
        var refused = Assert.Throws<OptionsValidationException>(() => server.CreateClient());

        // Failures is a collection, so this asks for one entry equal to the whole message, not for
        // a part of a text.
        Assert.Contains(message, refused.Failures);
    }

    [Fact]
    public void ProxiesAreTakenAsAListOrAsOneCommaSeparatedValue()
    {
        // Numbered keys are the form a JSON array takes in configuration.
        var listed = Read(new() { ["Leaderboard:TrustedProxies:0"] = "10.0.0.0/8", ["Leaderboard:TrustedProxies:1"] = "192.0.2.1" });

        Assert.Equal(["10.0.0.0/8", "192.0.2.1/32"], listed.TrustedProxies.Select(network => network.ToString()));
        Assert.Empty(Read([]).TrustedProxies);
    }

    [Fact]
    public void EveryRateLimitKeepsItsDefault()
    {
        var limits = Read([]).Limits;

        // Compares the nine limits at once, so a change to any default has to be repeated here.
        Assert.Equal(new RateLimitSettings(20, 300, 1200, 10, 30, 60, 60, 120, 2), limits);
        Assert.Equal(24, Read([]).Leaderboard.TicketHours);
        // Given empty, as an environment variable can be, a limit keeps its default rather than lifting it.
        Assert.Equal(20, Read(new() { ["Leaderboard:RateLimit:PlayerPerSecond"] = "" }).Limits.PlayerPerSecond);
    }

    private static ServerSettings Read(Dictionary<string, string?> values) =>
        ServerSettings.From(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
}
