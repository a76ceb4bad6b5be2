using System.Runtime.InteropServices;
using Lorvanta.Desktop.Art;
using Lorvanta.Desktop.Audio;
using Lorvanta.Desktop.Logging;
using Lorvanta.Platform.Analytics;
using Lorvanta.Platform.Engine;
using Lorvanta.Platform.Storage;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>The player's window: opens it, runs the game in it, and saves everything when it closes.</summary>
internal static class DesktopMain
{
    public const int NoDisplayExitCode = 1;

    public const string LogFileName = "lorvanta.log";

    public static int Run(string? dataDir, Task<GameSettings> settings, bool verbose)
    {
        if (MissingDisplay() is { } why)
        {
            Console.Error.WriteLine($"Lorvanta cannot open its window: {why}. To run without a window use --headless --script FILE.");
            return NoDisplayExitCode;
        }

        var folder = DataFolder.Prepare(dataDir);
        using var logFile = new LogFile(Path.Combine(folder, LogFileName), Console.Error);
        var log = new DesktopLog(logFile, verbose, Console.Out, Console.Error);
        log.Notice($"Data folder: {folder}");
        RaylibTraceLog.RouteTo(log, verbose);
        StartTrace.Step("data folder and log opened");

        // What needs no window is made on workers while the window opens, the slowest step of the start.
        var fontPixels = Task.Run(() => GameFont.Rasterize(log));
        var opening = Task.Run(() => (PersistentPreferences.Open(folder, log, LorvantaGame.Description.Schema), DeviceIdentity.LoadOrCreate(folder, log)));
        using var stop = new StopSignals();

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Canvas.Width, Canvas.Height, "Lorvanta");
        StartTrace.Step("window opened");
        var (opened, deviceId) = opening.GetAwaiter().GetResult();
        using var preferences = opened;
        StartTrace.Step("waited for the preferences");
        if (!Raylib.IsWindowReady())
        {
            log.Error("Lorvanta cannot open its window: the display refused it.");
            return NoDisplayExitCode;
        }

        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(640, 360);
            var font = GameFont.Load(fontPixels.GetAwaiter().GetResult(), log);
            StartTrace.Step("font on the GPU");
            using var pictures = new PictureLibrary(font, log);
            using var sound = new RaylibSoundSystem(log);
            StartTrace.Step("audio device opened");
            var toast = new Toast();
            var services = new EngineServices(
                preferences.Store, new SystemRandomSource(), log, sound, new DesktopPlatform(deviceId, toast, log), new DesktopShareSheet(toast, log), new LocalAnalyticsClient(folder, log))
            {
                ContainFaults = true,
                Settings = settings.GetAwaiter().GetResult(),
            };
            var engine = new GameEngine(services, LorvantaGame.Description);
            engine.Launch();
            StartTrace.Step("menu screen started");
            var text = new TextPainter(font);
            new FrameLoop(engine, new NodeRenderer(pictures, text), text, toast, new RaylibInputDevice(), log).Run(() => stop.Requested);
            if (!engine.HasQuit)
            {
                // Closing the window quits the game, so the open screen can settle and store its state.
                engine.Quit();
            }

            GameFont.Unload(font);
        }
        finally
        {
            preferences.Flush();
            Raylib.CloseWindow();
        }

        log.Log("Closed; preferences saved");
        return 0;
    }

    private static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "no display is set (DISPLAY and WAYLAND_DISPLAY are empty)"
            : null;
    }

    /// <summary>SIGTERM and Ctrl+C end the game the way closing the window does, so the store is saved.</summary>
    private sealed class StopSignals : IDisposable
    {
        private readonly PosixSignalRegistration terminate;
        private readonly PosixSignalRegistration interrupt;
        private volatile bool requested;

        public StopSignals()
        {
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
            interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
        }

        public bool Requested => requested;

        public void Dispose()
        {
            terminate.Dispose();
            interrupt.Dispose();
        }

        private void Handle(PosixSignalContext context)
        {
            context.Cancel = true;
            requested = true;
        }
    }
}
