using System.Runtime.InteropServices;
using Lorvanta.Desktop.Ads;
using Lorvanta.Desktop.Art;
using Lorvanta.Desktop.Audio;
using Lorvanta.Desktop.Fonts;
using Lorvanta.Backend;
using Lorvanta.Desktop.Logging;
using Lorvanta.Desktop.Memory;
using Lorvanta.Engine.Analytics;
using Lorvanta.Engine.Backend;
using Lorvanta.Engine;
using Lorvanta.Engine.Storage;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>The player's window: opens it, runs the game in it, and saves everything when it closes.</summary>
internal static class DesktopMain
{
    public const int NoDisplayExitCode = 1;

    public static int Run(string? dataDir, Task<GameSettings> settings, bool verbose, int? seed = null)
    {
        if (MissingDisplay() is { } why)
        {
            Console.Error.WriteLine($"Lorvanta cannot open its window: {why}. To run without a window use --headless --script FILE.");
            return NoDisplayExitCode;
        }

        // The window takes longest to open; everything that needs no window is made on workers meanwhile: the
        // data folder, its log and store on one, the font and the card figures on others. The audio device, which
        // slowed the window's opening when it opened beside it, opens on a worker once the window is up.
        var startLog = new StartLog();
        RaylibTraceLog.RouteTo(startLog, verbose);
        var opening = StartWorkers.Run(() => StartedData.Open(dataDir, verbose, startLog));
        var fontPixels = StartWorkers.Run(() => GameFont.Rasterize(startLog));
        var figures = CardFigures.Decode();
        var signals = StartWorkers.Run(() => new StopSignals());
        var icon = WindowIcon.Decode();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Canvas.Width, Canvas.Height, "Lorvanta");
        StartTrace.Step("window opened");
        if (Raylib.IsWindowReady())
        {
            WindowIcon.Set(icon);
        }

        var stop = StartWorkers.Join(signals);
        StartedData started;
        try
        {
            started = StartWorkers.Join(opening);
        }
        catch (DataFolderInUseException inUse)
        {
            // The refusal window closes on its own or at a key; a signal ends it the ordinary way.
            stop.Dispose();
            return RefuseSecondGame(inUse, verbose, startLog, fontPixels, figures);
        }

        StartTrace.Step("waited for the data folder");
        using (started)
        using (stop)
        {
            return Play(started, figures, fontPixels, settings, stop, seed);
        }
    }

    /// <summary>Says on the terminal and in the window that the folder is in use; nothing is written.</summary>
    private static int RefuseSecondGame(DataFolderInUseException inUse, bool verbose, StartLog startLog, Task<GlyphAtlas?> fontPixels, CardFigures figures)
    {
        Console.Error.WriteLine(inUse.Message);
        startLog.Open(new DesktopLog(null, verbose, Console.Out, Console.Error));
        StartWorkers.Join(figures.JokerDecoded);
        figures.Dispose();
        AlreadyRunningWindow.Show(inUse.Folder, StartWorkers.Join(fontPixels), startLog);
        return DataFolderInUseException.ExitCode;
    }

    private static int Play(StartedData started, CardFigures figures, Task<GlyphAtlas?> fontPixels, Task<GameSettings> settings, StopSignals stop, int? seed)
    {
        var (log, data) = (started.Log, started.Data);
        if (!Raylib.IsWindowReady())
        {
            log.Error("Lorvanta cannot open its window: the display refused it.");
            return NoDisplayExitCode;
        }

        var saved = false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(640, 360);
            using var font = GameFont.Load(StartWorkers.Join(fontPixels), log);
            StartTrace.Step("font on the GPU");
            // The menu's first frame shows the joker, so its figure is joined here.
            StartWorkers.Join(figures.JokerDecoded);
            using var pictures = new PictureLibrary(font, figures, log);
            using var sound = new RaylibSoundSystem(log);
            var toast = new Toast();
            data.SavingChanged += saving =>
            {
                if (saving)
                {
                    toast.Release();
                    log.Log("Notice released: the game is being saved again");
                }
                else
                {
                    toast.Hold(GameData.NotSavingNotice);
                    log.Log($"Notice held until a save succeeds: {GameData.NotSavingNotice}");
                }
            };
            var text = new TextPainter(font);
            GameSettings gameSettings;
            try
            {
                gameSettings = StartWorkers.Join(settings);
            }
            catch (SettingsException refused)
            {
                // The terminal gets the reason too, from the caller, once the window is gone.
                StartFailureScreen.Show(text, refused.Message, log);
                throw;
            }

            // What the game logs in a step comes out once the step is on the disk: a line about an outcome is one a crash cannot undo.
            var gameLog = new StepOrderedLog(log, data.Store);
            var platform = new DesktopPlatform(data.DeviceId, toast, gameLog);
            var ads = new HouseAdClient(HouseGame.FromSettings(gameSettings), HouseAdTiming.Standard, gameLog);
            var backend = BackendChoice.For(gameSettings.BackendUrl, data.WritableFolder, gameSettings.BackendTimeout);
            using var closeBackend = new ActionOnDispose(() => BackendChoice.Close(backend));
            var services = new EngineServices(
                data.Store, new SystemRandomSource(seed is { } fixedSeed ? new Random(fixedSeed) : Random.Shared), gameLog, sound, platform, new DesktopShareSheet(toast, gameLog), new LocalAnalyticsClient(data.WritableFolder, gameLog), ads, new BackendClient(backend, SystemCountry.Detect(), timeout: gameSettings.BackendTimeout))
            {
                ContainFaults = true,
                Exports = data.WritableFolder is { } folder ? ExportFiles.In(folder) : ExportFiles.None,
            };
            var engine = new GameEngine(services, LorvantaGame.Description);
            engine.PerGame.Set(gameSettings);
            engine.Launch();
            if (data.Problem is not null)
            {
                platform.ShowNotice(GameData.InMemoryNotice);
            }

            StartTrace.Step("menu screen started");
            using var memory = new MemoryReturn(log, MemoryReturn.FirstLook, MemoryReturn.Every);
            new FrameLoop(engine, new NodeRenderer(pictures, text), text, toast, new HouseAdOverlay(ads, pictures, text, engine), new RaylibInputDevice(), log).Run(() => stop.Requested);
            if (!engine.HasQuit)
            {
                // Closing the window quits the game, so the open screen can settle and store its state.
                engine.Quit();
            }

        }
        finally
        {
            saved = data.Flush();
            Raylib.CloseWindow();
        }

        if (data.WritableFolder is null)
        {
            log.Log("Closed; nothing saved, as the data folder cannot be used");
        }
        else if (saved)
        {
            log.Log("Closed; preferences saved");
        }
        else
        {
            log.Error($"Closed; the preferences could not be saved, so the disk lacks this session's last changes: {data.Unsaved()}");
        }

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

    private sealed class ActionOnDispose(Action action) : IDisposable
    {
        public void Dispose() => action();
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
