namespace Lorvanta.Engine;

/// <summary>
/// Names each item of a component's array of numbers, one name a position, as the game's rules name them: the state
/// dump writes every item under its own name rather than the array under the field's.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class ItemNamesAttribute(params string[] names) : Attribute
{
    public IReadOnlyList<string> Names { get; } = names;
}
