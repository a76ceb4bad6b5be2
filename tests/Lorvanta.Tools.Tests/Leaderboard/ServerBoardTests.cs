/*
 * Starts the real server in-process and talks to it over HTTP, either through HttpBackend directly
 * or through whole headless games built by Device. xUnit makes a new instance of the class for
 * each test and awaits InitializeAsync before it and DisposeAsync after it, so every test has its
 * own server, port and data folder. Device returns a game that has opened the table and had frames
 * to log in and send its score; the tests then press buttons and read nodes, preferences and the
 * log.
 */
using Lorvanta.Backend;
using Lorvanta.Engine.Backend;
using Lorvanta.Engine.Headless;
using Lorvanta.Script;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Lorvanta.Tools.Tests.Leaderboard;

/// <summary>The game's HTTP backend against a real leaderboard server on a free loopback port.</summary>
[Collection(WallClockCollection.Name)]
public sealed class ServerBoardTests : IAsyncLifetime
{
    private readonly TempFolder serverFolder = new();
    /// <summary>
    /// Both fields are set in InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private WebApplication server = null!;
    private Uri address = null!;

    public async Task InitializeAsync()
    {
        server = Lorvanta.Server.ServerApp.Build(
            ["--urls=http://127.0.0.1:0", $"--Leaderboard:DataFolder={serverFolder.Path}", "--Leaderboard:RateLimit:PlayerPerSecond=0", "--Leaderboard:RateLimit:LoginPerMinute=0"]);
        await server.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync. Single holds because one URL was given.
        address = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before its data folder is disposed of, as it may use the folder
        // until then. After the test that stops the server itself, this is a second stop.
        await server.StopAsync();
        await server.DisposeAsync();
        serverFolder.Dispose();
    }

    [Fact]
    public async Task TheServersProblemDetailsReachThePlayerInItsOwnWords()
    {
        using var backend = new HttpBackend(address);
        var login = await backend.LoginAsync(TestDevices.Id("problem-details"), true, null, CancellationToken.None);

        var refused = await Assert.ThrowsAsync<BackendException>(() => backend.SetDisplayNameAsync(login.SessionTicket, "ab", CancellationToken.None));

        // The message is the status and code followed by the server's sentence, while Refusal
        // holds that sentence alone, fit to show to a player.
        Assert.StartsWith("HTTP 400 badRequest: ", refused.Message);
        Assert.False(string.IsNullOrWhiteSpace(refused.Refusal));
        Assert.EndsWith(refused.Refusal!, refused.Message);
    }

    [Fact]
    public void TwoDevicesOnOneServerBothStandOnTheBoard()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        // Both devices have sent their scores before either asks for the list. If alice fetched
        // hers before bob was opened, she would see one row.
        using var alice = Device(first, score: 300, country: "SE");
        using var bob = Device(second, score: 200, country: "NO");

        foreach (var device in new[] { alice, bob })
        {
            device.Engine.Press("GetLeaderboardUpdate");
            device.Frames(1);
        }

        foreach (var device in new[] { alice, bob })
        {
            Assert.Equal(["1", "300", "SE", "2", "200", "NO"], new[] { "red1", "score1", "zas1", "red2", "score2", "zas2" }.Select(name => Shown(device, name)));
            Assert.Equal(2, device.Component<LeaderboardManager>().n);
        }

        Assert.NotEqual(alice.Component<LeaderboardManager>().loggedInPlayerId, bob.Component<LeaderboardManager>().loggedInPlayerId);
    }

    [Fact]
    public void ANameTheServerRefusesKeepsThePanelOpenWithTheServersReasonAndASavedOneShowsAtOnce()
    {
        using var folder = new TempFolder();
        using var device = Device(folder, score: 10, country: null);
        device.Engine.Press("GetLeaderboardUpdate");
        device.Frames(1);

        device.Engine.Press("promeniIme");
        device.Node("nameInput").Text = "x";
        device.Engine.Press("SubmitNameButton");
        device.Frames(1);

        Assert.True(device.Node("nickName").ActiveSelf);
        Assert.Equal("x", device.Node("nameInput").Text);
        var reason = device.Node("nameReason").Text;
        // The report is the log entry after "Error". It carries the status as well, while the
        // panel shows only the reason at its end.
        var error = device.Log.All.ToList().IndexOf("Error");
        Assert.StartsWith("HTTP 400", device.Log.All[error + 1], StringComparison.Ordinal);
        Assert.EndsWith($": {reason}", device.Log.All[error + 1], StringComparison.Ordinal);
        Assert.NotEqual(string.Empty, reason.Trim());

        device.Node("nameInput").Text = " Robin Hood ";
        device.Engine.Press("SubmitNameButton");
        // One frame was enough for the refusal; a saved name also needs the list to be fetched
        // again.
        device.Frames(2);

        Assert.False(device.Node("nickName").ActiveSelf);
        Assert.Equal("Robin Hood", device.Node("user1").Text);
    }

    [Fact]
    public async Task AServerThatIsGoneCostsOnlyDebugLogLines()
    {
        using var folder = new TempFolder();
        // The server stops before the game launches, so the login already fails to connect. The
        // address stays in its field and is looked for in the log below.
        await server.StopAsync();
        using var device = Device(folder, score: 10, country: null);

        device.Engine.Press("deli");
        device.Wait(1.1);

        // 490 is the starting 500 less the 10 the deal takes, so play went on without the server.
        Assert.Equal(490, device.Prefs.GetInt(PrefKeys.Kredit));
        var error = device.Log.All.ToList().IndexOf("Error");
        Assert.Contains(address.Authority, device.Log.All[error + 1], StringComparison.Ordinal);
    }

    /// <summary>
    /// A node with a picture, such as a flag, gives the picture's name, and any other gives its
    /// text, so one list can mix both.
    /// </summary>
    private static string Shown(HeadlessGame device, string name) => device.Node(name).Picture?.Name ?? device.Node(name).Text;

    private HeadlessGame Device(TempFolder folder, int score, string? country)
    {
        // The score has to be stored before igraj is pressed, because opening the table is what
        // submits it. The two frames let the login and the submission be answered. The caller owns
        // the returned game and disposes of it.
        var game = HeadlessGame.InFolder(folder.Path, backendInFolder: _ => new HeadlessBackend(new HttpBackend(address), country));
        game.Prefs.SetInt(PrefKeys.Score, score);
        game.Launch();
        game.Engine.Press("igraj");
        game.Frames(2);
        return game;
    }
}
