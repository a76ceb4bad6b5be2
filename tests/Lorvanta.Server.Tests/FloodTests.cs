using System.Net;
using System.Net.Http.Json;
using Lorvanta.Server.Tests.Operations;

namespace Lorvanta.Server.Tests;

/// <summary>Account floods and forged tickets are refused by address, by network and overall, with 429 and Retry-After.
/// The counts read from the process-wide meters, so these run while no other case calls the server.</summary>
[Collection(nameof(MetricsTests))]
public sealed class FloodTests
{
    /// <summary>
    /// Shared by the tests and never changed: a test that needs another value makes a copy first.
    /// The values decide the expected counts below, so changing one here changes those too.
    /// </summary>
    private static readonly Dictionary<string, string?> Defaults = new()
    {
        ["Leaderboard:RateLimit:LoginPerMinute"] = "300",
        ["Leaderboard:RateLimit:LoginPerNetworkPerMinute"] = "1200",
        ["Leaderboard:RateLimit:NewAccountsPerAddressPerHour"] = "10",
        ["Leaderboard:RateLimit:NewAccountsPerNetworkPerHour"] = "30",
        ["Leaderboard:RateLimit:NewAccountsPerMinute"] = "60",
        ["Leaderboard:RateLimit:TicketLookupsPerMinute"] = "60",
    };

    /// <summary>
    /// In each row the named limit is the lowest of the three that count new accounts, so it is the
    /// one that stops the flood. With 4 per network, for example, the 10 per address and 60 per
    /// minute are not reached.
    /// </summary>
    public static TheoryData<string, string, int> AccountLimits() => new()
    {
        // (limit lowered for the case, its value, accounts made before 429)
        { "NewAccountsPerAddressPerHour", "10", 10 },
        { "NewAccountsPerNetworkPerHour", "4", 4 },
        { "NewAccountsPerMinute", "3", 3 },
    };

    [Theory]
    [MemberData(nameof(AccountLimits))]
    public async Task NewAccountsAreLimitedWhileKnownDevicesStillLogIn(string limit, string value, int allowed)
    {
        var settings = new Dictionary<string, string?>(Defaults) { ["Leaderboard:RateLimit:" + limit] = value };
        using var server = new ServerHost(settings);
        var client = server.CreateClient();

        var answers = new List<HttpResponseMessage>();
        // Each request uses a new device id and so asks for a new account. Five more are sent than
        // allowed: for a limit of 4, nine requests give four accounts and five refusals.
        for (var device = 0; device < allowed + 5; device++)
            answers.Add(await client.PostAsJsonAsync("/api/login", new { customId = TestDevices.Id("flood" + device), createAccount = true }));

        Assert.Equal(allowed, answers.Count(answer => answer.StatusCode == HttpStatusCode.OK));
        // The refusals must be the last answers, not just the right number, and each must tell the
        // client to wait for a time above zero.
        Assert.All(answers.Skip(allowed), answer =>
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, answer.StatusCode);
            Assert.True(answer.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        });
        // A device that has an account is no new account.
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsJsonAsync("/api/login", new { customId = TestDevices.Id("flood0"), createAccount = true })).StatusCode);
    }

    /// <summary>A flooder that uses up the service-wide cap from one network (a /24, or many /64s of one /48) leaves every
    /// other network its share: the cap refuses only beyond it.</summary>
    [Fact]
    public async Task AFlooderCannotUseUpTheOverallCapForOtherNetworks()
    {
        var settings = new Dictionary<string, string?>(Defaults)
        {
            ["Leaderboard:RateLimit:NewAccountsPerAddressPerHour"] = "0",
            ["Leaderboard:RateLimit:NewAccountsPerNetworkPerHour"] = "0",
            ["Leaderboard:RateLimit:NewAccountsPerMinute"] = "10",
            ["Leaderboard:RateLimit:NewAccountsSharePerNetworkPerMinute"] = "2",
            ["Leaderboard:TrustedProxies"] = "0.0.0.0/0, ::/0",
        };
        using var server = new ServerHost(settings);
        var client = server.CreateClient();
        var devices = 0;
        async Task<HttpStatusCode> NewAccountFromAsync(string address)
        {
            using var login = new HttpRequestMessage(HttpMethod.Post, "/api/login") { Content = JsonContent.Create(new { customId = TestDevices.Id("device" + devices++), createAccount = true }) };
            login.Headers.Add("X-Forwarded-For", address);
            return (await client.SendAsync(login)).StatusCode;
        }

        // The flooder's own share and the rest of the cap, then nothing more, from any address of its /24.
        var flood = new List<HttpStatusCode>();
        for (var i = 0; i < 14; i++)
            flood.Add(await NewAccountFromAsync($"198.51.100.{i + 1}"));
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 10), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 4)], flood);

        // Every other network still makes its share, and no more.
        foreach (var network in new[] { "203.0.113.", "192.0.2." })
        {
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests],
                [await NewAccountFromAsync(network + "7"), await NewAccountFromAsync(network + "8"), await NewAccountFromAsync(network + "9")]);
        }

        // An IPv6 site is one network however many /64s it spreads over; another site has its own share.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests],
            [await NewAccountFromAsync("2001:db8:1:1::1"), await NewAccountFromAsync("2001:db8:1:2::1"), await NewAccountFromAsync("2001:db8:1:3::1"), await NewAccountFromAsync("2001:db8:1:ffff::1")]);
        Assert.Equal(HttpStatusCode.OK, await NewAccountFromAsync("2001:db8:2::1"));
    }

    [Fact]
    public async Task ForgedTicketsCostAFewDozenLookupsAndThen429()
    {
        using var server = new ServerHost(Defaults);
        var client = server.CreateClient();
        var before = PrometheusText.Parse(await client.GetStringAsync("/metrics"));

        var statuses = new List<HttpStatusCode>();
        // The loop runs one request after another, each with a different random ticket. The first
        // 60 use up the lookups of the minute and get 401; the other 940 get 429.
        for (var request = 0; request < 1000; request++)
        {
            using var forged = new HttpRequestMessage(HttpMethod.Get, $"/api/leaderboard?statistic={TestBoards.Statistic}");
            forged.Headers.Authorization = new("Bearer", Convert.ToBase64String(Guid.NewGuid().ToByteArray()) + "forged");
            statuses.Add((await client.SendAsync(forged)).StatusCode);
        }

        var after = PrometheusText.Parse(await client.GetStringAsync("/metrics"));
        Assert.Equal(60, statuses.Count(status => status == HttpStatusCode.Unauthorized));
        Assert.Equal(940, statuses.Count(status => status == HttpStatusCode.TooManyRequests));
        // Other tests of this process look tickets up too; without the limit this would be 1000.
        Assert.InRange(Total(after, "lorvanta_tickets_lookups_total") - Total(before, "lorvanta_tickets_lookups_total"), 60, 100);
        // This count is exact, unlike the one above, because it takes only refusals with the
        // ticket-lookups reason. It must match the 429 answers one for one.
        Assert.Equal(940, Total(after, "lorvanta_http_refusals_total", "ticket-lookups") - Total(before, "lorvanta_http_refusals_total", "ticket-lookups"));
    }

    [Fact]
    public async Task AForwardedAddressCountsOnlyFromATrustedProxy()
    {
        // One account per address makes the second login the test. The network limit is set to 0,
        // which turns it off, so only the address can cause a refusal.
        var settings = new Dictionary<string, string?>(Defaults) { ["Leaderboard:RateLimit:NewAccountsPerAddressPerHour"] = "1", ["Leaderboard:RateLimit:NewAccountsPerNetworkPerHour"] = "0" };
        // The test host's connections have no address; a trusted proxy on every address makes the header count.
        using var untrusted = new ServerHost(settings);
        using var trusted = new ServerHost(new Dictionary<string, string?>(settings) { ["Leaderboard:TrustedProxies"] = "0.0.0.0/0, ::/0" });

        // Without a trusted proxy the header is ignored and both logins count against the same
        // caller, so the second is refused. With one, each forwarded address has its own allowance
        // of one.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.TooManyRequests], await FromTwoForwardedAddressesAsync(untrusted));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], await FromTwoForwardedAddressesAsync(trusted));
    }

    private static async Task<HttpStatusCode[]> FromTwoForwardedAddressesAsync(ServerHost server)
    {
        var client = server.CreateClient();
        var statuses = new List<HttpStatusCode>();
        foreach (var address in new[] { "203.0.113.7", "198.51.100.9" })
        {
            // The device id is built from the address, so both logins ask for a new account; the
            // same id twice would be a known device and not count.
            using var login = new HttpRequestMessage(HttpMethod.Post, "/api/login") { Content = JsonContent.Create(new { customId = TestDevices.Id("from-" + address.Replace('.', '-')), createAccount = true }) };
            login.Headers.Add("X-Forwarded-For", address);
            statuses.Add((await client.SendAsync(login)).StatusCode);
        }

        return [.. statuses];
    }

    /// <summary>
    /// Adds up the samples of one metric over their label sets, or only those with the given
    /// reason. A metric that has not been recorded yet gives 0, so a first reading can be
    /// subtracted without a special case.
    /// </summary>
    private static double Total(List<(string Name, Dictionary<string, string> Labels, double Value)> samples, string name, string? reason = null) =>
        samples.Where(sample => sample.Name == name && (reason is null || sample.Labels.GetValueOrDefault("reason") == reason)).Sum(sample => sample.Value);
}
