using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The one component of its kind that serves its whole game, kept on the game's engine: two games never share it.</summary>
internal sealed class GameWide<T>
    where T : Component
{
    public T? Current { get; set; }

    public static GameWide<T> Of(GameEngine engine) => engine.PerGame.Get<GameWide<T>>();
}
