namespace Lorvanta.Script;

/// <summary>The short messages the game shows when a button could not do what the player asked.</summary>
public static class PlayerNotices
{
    public const string NoBrowser = "No browser could be opened";
}
