using Lorvanta.Engine;

namespace Lorvanta;

/// <summary>The game's four screens by build index, as the layouts claim them and the runner's "open N" takes them.</summary>
public static class GameScreens
{
    /// <summary>The menu, the screen every launch opens.</summary>
    public const int Menu = GameEngine.LaunchScreen;

    /// <summary>The poker table.</summary>
    public const int Table = 1;

    /// <summary>The double-up gamble.</summary>
    public const int Gamble = 2;

    /// <summary>The hand statistics.</summary>
    public const int Statistics = 3;
}
