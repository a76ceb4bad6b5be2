using Lorvanta.Platform.Analytics;
using Lorvanta.Platform.Engine;
using Lorvanta.Platform.Storage;

namespace Lorvanta.Platform.Headless;

/// <summary>
/// The game without a window: the real engine and screens over a recording log, silent sounds and a
/// scripted random source. Scripts, tests and the simulator all drive the game through it.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly PersistentPreferences? persistence;

    private HeadlessGame(GameDescription game, PreferenceStore prefs, PersistentPreferences? persistence, RecordingLog log, string deviceId, GameSettings settings, string? dataFolder)
    {
        this.persistence = persistence;
        Prefs = prefs;
        Log = log;
        Sounds = new RecordingSoundSystem(game.SoundNames);
        Analytics = new LocalAnalyticsClient(dataFolder, log);
        ShareSheet = new HeadlessShareSheet(log);
        Engine = new GameEngine(
            new EngineServices(prefs, Random, log, Sounds, new HeadlessPlatform(deviceId, log), ShareSheet, Analytics) { Settings = settings, Background = BackgroundWork.Inline },
            game);
    }

    public GameEngine Engine { get; }
    public PreferenceStore Prefs { get; }
    public RecordingLog Log { get; }
    public RecordingSoundSystem Sounds { get; }
    public ScriptedRandomSource Random { get; } = new();
    public LocalAnalyticsClient Analytics { get; }
    public HeadlessShareSheet ShareSheet { get; }

    /// <summary>A game whose store lives only in memory, for tests; the log keeps every line unless another is given.</summary>
    public static HeadlessGame InMemory(GameDescription game, PreferenceStore? prefs = null, GameSettings? settings = null, RecordingLog? log = null) =>
        new(game, prefs ?? new PreferenceStore(), null, log ?? new RecordingLog(), "headless-device", settings ?? new GameSettings(), null);

    /// <summary>A game whose store and device identifier live in a data folder, as a launch's do.</summary>
    public static HeadlessGame InFolder(GameDescription game, string dataFolder, GameSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var log = new RecordingLog();
        var folder = DataFolder.Prepare(dataFolder);
        var persistence = PersistentPreferences.Open(folder, log, game.Schema);
        return new HeadlessGame(game, persistence.Store, persistence, log, DeviceIdentity.LoadOrCreate(folder, log), settings ?? new GameSettings(), folder);
    }

    public Screen Screen => Engine.CurrentScreen;

    public HeadlessGame Launch()
    {
        Engine.Launch();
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

    public void Flush() => persistence?.Flush();

    /// <summary>Ends the game as closing the window does, so work in flight is settled and stored, then closes the store.</summary>
    public void Dispose()
    {
        if (Engine.Current is not null && !Engine.HasQuit)
        {
            Engine.Quit();
        }

        persistence?.Dispose();
    }
}
