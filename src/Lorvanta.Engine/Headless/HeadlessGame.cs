using Lorvanta.Engine.Analytics;
using Lorvanta.Engine.Backend;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Headless;

/// <summary>
/// The game without a window: the real engine and screens over a recording log, silent sounds and a
/// scripted random source. Scripts, tests and the simulator all drive the game through it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly GameData? data;
    private readonly HeadlessPlatform platform;

    private HeadlessGame(GameDescription game, PreferenceStore prefs, GameData? data, RecordingLog log, string deviceId, string? dataFolder, HeadlessBackend backend)
    {
        this.data = data;
        platform = new HeadlessPlatform(deviceId, log);
        if (data is not null)
        {
            // As the window holds its notice while saves fail, a script's log says when they stop and start.
            data.SavingChanged += saving => platform.ShowNotice(saving ? GameData.SavingAgainNotice : GameData.NotSavingNotice);
        }

        Prefs = prefs;
        Log = log;
        Sounds = new RecordingSoundSystem(game.SoundNames);
        Analytics = new LocalAnalyticsClient(dataFolder, log);
        ShareSheet = new HeadlessShareSheet(log);
        Ads = new ScriptedAdClient(log, game.RewardedAdReward);
        Backend = new BackendClient(backend.Service ?? new OfflineBackend(), backend.Country, answerWithinNextFrame: true);
        Engine = new GameEngine(
            new EngineServices(prefs, Random, log, Sounds, platform, ShareSheet, Analytics, Ads, Backend) { Background = BackgroundWork.Inline, Exports = data?.WritableFolder is { } folder ? ExportFiles.In(folder) : ExportFiles.None },
            game);
    }

    public GameEngine Engine { get; }
    public PreferenceStore Prefs { get; }
    public RecordingLog Log { get; }
    public RecordingSoundSystem Sounds { get; }
    public ScriptedRandomSource Random { get; } = new();
    public LocalAnalyticsClient Analytics { get; }
    public HeadlessShareSheet ShareSheet { get; }
    public ScriptedAdClient Ads { get; }

    /// <summary>The backend client; it answers within the next frame.</summary>
    public BackendClient Backend { get; }

    /// <summary>A game whose store lives only in memory, for tests; the log keeps every line unless another is given.</summary>
    /// <remarks>Without a backend given, the game backend is unreachable.</remarks>
    public static HeadlessGame InMemory(GameDescription game, PreferenceStore? prefs = null, HeadlessBackend? backend = null, RecordingLog? log = null) =>
        new(game, prefs ?? new PreferenceStore(), null, log ?? new RecordingLog(), "headless-device-identifier", null, backend ?? HeadlessBackend.Offline);

    /// <summary>A game whose store and device identifier live in a data folder, as a launch's do.</summary>
    public static HeadlessGame InFolder(GameDescription game, string dataFolder, Func<string, HeadlessBackend>? backendInFolder = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var log = new RecordingLog();
        var data = GameData.Open(dataFolder, game.Schema, log);
        var backend = data.WritableFolder is { } folder && backendInFolder is not null ? backendInFolder(folder) : HeadlessBackend.Offline;
        return new HeadlessGame(game, data.Store, data, log, data.DeviceId, data.WritableFolder, backend);
    }

    /// <summary>Why the data folder cannot be used, when it cannot: the game then runs in memory.</summary>
    public string? DataProblem => data?.Problem;

    public Screen Screen => Engine.CurrentScreen;

    public HeadlessGame Launch()
    {
        Engine.Launch();
        if (DataProblem is not null)
        {
            platform.ShowNotice(GameData.InMemoryNotice);
        }

        return this;
    }

    public void Frames(int count, float deltaTime = FrameSeconds)
    {
        for (var i = 0; i < count && !Engine.HasQuit; i++)
        {
            Engine.Tick(deltaTime);
        }
    }

    /// <summary>Runs frames until that much game time has passed.</summary>
    public void Wait(double seconds, float deltaTime = FrameSeconds)
    {
        for (var remaining = seconds; !Countdown.IsDone(remaining) && !Engine.HasQuit; remaining -= deltaTime)
        {
            Engine.Tick(deltaTime);
        }
    }

    public T Component<T>()
        where T : Component => Screen.Get<T>() ?? throw new InvalidOperationException($"screen {Screen.BuildIndex} has no {typeof(T).Name}");

    public Node Node(string name) => Screen.Nodes.Find(name) ?? throw new InvalidOperationException($"screen {Screen.BuildIndex} has no node '{name}'");

    public void Flush() => data?.Flush();

    /// <summary>Ends the game as closing the window does, so work in flight is settled and stored, then closes the store.</summary>
    public void Dispose()
    {
        if (Engine.Current is not null && !Engine.HasQuit)
        {
            Engine.Quit();
        }

        data?.Dispose();
    }
}
