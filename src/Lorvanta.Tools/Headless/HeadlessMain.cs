using System.Runtime.InteropServices;
using Lorvanta.Backend;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Tools.Headless;

/// <summary>Launches the game without a window and runs a script over it.</summary>
public static class HeadlessMain
{
    public static int Run(string scriptPath, string? dataDir, GameSettings settings, TextWriter output, TextWriter error)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(scriptPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot read script {scriptPath}: {ex.Message}");
            return ScriptRunner.Failure;
        }

        return RunLines(lines, dataDir, settings, output, error);
    }

    /// <summary>Launches the game over the data folder (a new temporary one when null) and runs the lines.</summary>
    public static int RunLines(IReadOnlyList<string> lines, string? dataDir, GameSettings settings, TextWriter output, TextWriter error)
    {
        var folder = dataDir ?? TemporaryFolder();
        ScriptedBackend? backend = null;
        HeadlessGame opened;
        try
        {
            opened = HeadlessGame.InFolder(folder, settings, dataFolder =>
            {
                backend = new ScriptedBackend(BackendChoice.For(settings.BackendUrl, dataFolder));
                return new HeadlessBackend(backend, SystemCountry.Detect());
            });
        }
        catch (DataFolderInUseException inUse)
        {
            error.WriteLine(inUse.Message);
            return DataFolderInUseException.ExitCode;
        }

        using var game = opened;
        if (game.DataProblem is { } problem)
        {
            error.WriteLine(problem);
        }

        // SIGTERM and Ctrl+C end the run the way closing the window ends the game, so the store is saved.
        using var stop = new CancellationTokenSource();
        using var terminate = StopOn(PosixSignal.SIGTERM, stop);
        using var interrupt = StopOn(PosixSignal.SIGINT, stop);
        try
        {
            game.Launch();
            return new ScriptRunner(game, backend, output, error, stop.Token).Run(lines);
        }
        finally
        {
#pragma warning disable RS0030 // The run has ended: its backend is closed before the process ends.
            backend?.DisposeAsync().AsTask().Wait();
#pragma warning restore RS0030
        }
    }

    private static PosixSignalRegistration? StopOn(PosixSignal signal, CancellationTokenSource stop)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                stop.Cancel();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>A new folder for a run without --data-dir; where none can be made, the run goes on in memory and says why.</summary>
    private static string TemporaryFolder()
    {
        try
        {
            return Directory.CreateTempSubdirectory("lorvanta-").FullName;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Path.Combine(Path.GetTempPath(), "lorvanta-");
        }
    }
}
