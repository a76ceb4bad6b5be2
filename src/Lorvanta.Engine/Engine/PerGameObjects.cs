namespace Lorvanta.Engine;

/// <summary>
/// What a game keeps for the life of its engine, one object of each type: the state its screens share, which
/// two games in one process never do. Used on the main thread only.
/// </summary>
public sealed class PerGameObjects
{
    private readonly Dictionary<Type, object> byType = [];

    /// <summary>The game's object of that type, made on first use.</summary>
    public T Get<T>()
        where T : class, new()
    {
        if (!byType.TryGetValue(typeof(T), out var kept))
        {
            kept = new T();
            byType.Add(typeof(T), kept);
        }

        return (T)kept;
    }

    /// <summary>Puts the game's object of that type in place, as a host does with the game's settings before the launch.</summary>
    public void Set<T>(T value)
        where T : class => byType[typeof(T)] = value ?? throw new ArgumentNullException(nameof(value));
}
