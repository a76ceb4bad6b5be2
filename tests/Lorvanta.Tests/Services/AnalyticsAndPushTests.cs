/*
 * Checks that launching into the menu switches analytics collection on, even after a failed
 * dependency check, and that push tokens and messages are logged without revealing the token. The
 * dependency check finishes in the background, so those tests poll through WaitFor, while tokens
 * and messages delivered by hand can be read from the log at once.
 */
using Lorvanta.Engine.Analytics;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Tests.Services;

public sealed class AnalyticsAndPushTests
{
    [Fact]
    public void TheMenuSwitchesCollectionOnAndRecordsItInTheDataFolder()
    {
        // Declared before the game so that it is disposed after it, once nothing writes into the
        // folder any more.
        using var folder = new TempFolder();
        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        WaitFor(() => File.Exists(folder.File(LocalAnalyticsClient.FileName)));

        Assert.Contains("\"collectionEnabled\":true", File.ReadAllText(folder.File(LocalAnalyticsClient.FileName)), StringComparison.Ordinal);
        WaitFor(() => game.Log.All.Contains("Analytics collection on (kept on this machine)"));
    }

    [Fact]
    public void AFailedDependencyCheckStillSwitchesCollectionOn()
    {
        var log = new RecordingLog();
        var client = new FailingClient();
        var services = new Lorvanta.Engine.EngineServices(
            new PreferenceStore(), new ScriptedRandomSource(), log, new RecordingSoundSystem(LorvantaGame.Description.SoundNames), new HeadlessPlatform("id", log), new HeadlessShareSheet(log), client, new ScriptedAdClient(log, LorvantaGame.RewardedAdReward), new Lorvanta.Engine.Backend.BackendClient(new OfflineBackend(), null));
        // No frame is run afterwards, so launching alone has to start the check and handle its
        // failure.
        new Lorvanta.Engine.GameEngine(services, LorvantaGame.Description).Launch();

        // Null means the setter was never called, which keeps "not yet" apart from "switched off".
        WaitFor(() => client.Enabled is not null);

        Assert.True(client.Enabled);
    }

    [Fact]
    public void TokensAreLoggedWithoutTheTokenAndMessagesWithTheirSender()
    {
        using var game = HeadlessGame.InMemory().Launch();

        game.Analytics.DeliverToken("secret-token-123");
        game.Analytics.DeliverMessage(new PushMessage("news@kestrelwick"));
        game.Analytics.DeliverMessage(new PushMessage(null));

        var push = game.Log.All.Where(line => line.StartsWith("Received", StringComparison.Ordinal)).ToList();
        // The token line ends at its colon, and a message without a sender leaves nothing after
        // its colon.
        Assert.Equal(["Received Registration Token :", "Received a new message from :news@kestrelwick", "Received a new message from :"], push);
        Assert.DoesNotContain(game.Log.All, line => line.Contains("secret-token-123", StringComparison.Ordinal));
    }

    [Fact]
    public void LeavingTheMenuDoesNotSubscribeAgain()
    {
        using var game = HeadlessGame.InMemory().Launch();
        game.Engine.Press("igraj");
        game.Engine.Open(GameScreens.Statistics);

        game.Analytics.DeliverToken("t");

        // Exactly one line: a second subscription would log the token twice, and one dropped on
        // leaving the menu would log nothing.
        Assert.Single(game.Log.All, line => line == "Received Registration Token :");
    }

    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
        }

        // Asks once more after the loop, so a condition met just at the ten second deadline still
        // passes.
        Assert.True(condition(), "the background check never completed");
    }

    private sealed class FailingClient : IAnalyticsClient
    {
        /// <summary>
        /// The empty accessors let the engine subscribe but keep no handler, since this client
        /// raises no events.
        /// </summary>
        public event EventHandler<TokenReceivedEventArgs>? TokenReceived
        {
            add { }
            remove { }
        }

        public event EventHandler<MessageReceivedEventArgs>? MessageReceived
        {
            add { }
            remove { }
        }

        public bool? Enabled { get; private set; }

        /// <summary>
        /// Task.Run unwraps the inner failed task, so the caller receives a task that fails in the
        /// background with the exception, not one that throws at the call.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
            Task.Run(() => Task.FromException<DependencyStatus>(new InvalidOperationException("dependencies missing")));

        public void SetAnalyticsCollectionEnabled(bool enabled) => Enabled = enabled;
    }
}
