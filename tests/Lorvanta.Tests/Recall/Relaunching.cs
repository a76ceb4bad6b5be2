using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Tests.Recall;

/// <summary>How a game ends before it is launched again over the store it left.</summary>
public enum Ending
{
    Quit,
    Kill,
}

internal static class Relaunching
{
    /// <summary>The next launch over the store the game left, at the table; a kill leaves the store as the last step wrote it.</summary>
    public static HeadlessGame Relaunch(HeadlessGame game, Ending ending, params int[] cards)
    {
        if (ending == Ending.Quit)
        {
            game.Engine.Quit();
        }

        var next = HeadlessGame.InMemory(new PreferenceStore(game.Prefs.Snapshot().Values)).Launch();
        game.Dispose();
        next.Random.Enqueue(cards);
        next.Engine.Press("igraj");
        return next;
    }
}
