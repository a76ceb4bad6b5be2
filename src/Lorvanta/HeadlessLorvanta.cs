using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta;

/// <summary>Lorvanta without a window, for tests, scripts and the analysis commands: the headless host over this game.</summary>
public static class HeadlessLorvanta
{
    extension(HeadlessGame)
    {
        /// <summary>Lorvanta with its store only in memory; another description (more screens, say) replaces the game's own where given.</summary>
        public static HeadlessGame InMemory(PreferenceStore? prefs = null, GameSettings? settings = null, HeadlessBackend? backend = null, RecordingLog? log = null, GameDescription? game = null) =>
            WithSettings(HeadlessGame.InMemory(game ?? LorvantaGame.Description, prefs, backend, log), settings);

        /// <summary>Lorvanta with its store and device identifier in a data folder, as a launch's are.</summary>
        public static HeadlessGame InFolder(string dataFolder, GameSettings? settings = null, Func<string, HeadlessBackend>? backendInFolder = null) =>
            WithSettings(HeadlessGame.InFolder(LorvantaGame.Description, dataFolder, backendInFolder), settings);
    }

    private static HeadlessGame WithSettings(HeadlessGame game, GameSettings? settings)
    {
        if (settings is not null)
        {
            game.Engine.PerGame.Set(settings);
        }

        return game;
    }
}
