using Lorvanta.Platform.Engine;
using Lorvanta.Platform.Headless;

namespace Lorvanta.Desktop.Headless;

/// <summary>Launches the game without a window and runs a script over it.</summary>
internal static class HeadlessMain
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

        var folder = dataDir ?? TemporaryFolder();
        using var game = HeadlessGame.InFolder(folder, settings);
        if (game.DataProblem is { } problem)
        {
            error.WriteLine(problem);
        }

        game.Launch();
        return new ScriptRunner(game, output, error).Run(lines);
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
