namespace Lorvanta.Engine;

/// <summary>One handler of a component on a screen: what a button or a script calls by name.</summary>
public sealed record ComponentHandler(Component Component, string Name, Action Call);

/// <summary>
/// A screen's handlers by "method" and by "Component.method", filled from each component's generated table: a press
/// looks its handler up here, never by reflection. Where two components have a handler of one name, the first wins.
/// </summary>
public sealed class HandlerTable
{
    private readonly Dictionary<string, ComponentHandler> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<(Component Component, string Name), ComponentHandler> byComponent = [];
    private readonly List<ComponentHandler> all = [];

    internal HandlerTable(IEnumerable<Component> components)
    {
        foreach (var component in components)
        {
            component.AddHandlers(this);
        }
    }

    /// <summary>Every handler of the screen's components, in the order of the components.</summary>
    public IReadOnlyList<ComponentHandler> All => all;

    public void Add(Component component, string name, Action call)
    {
        ArgumentNullException.ThrowIfNull(component);
        var handler = new ComponentHandler(component, name, call);
        all.Add(handler);
        byName.TryAdd(name, handler);
        byComponent.TryAdd((component, name), handler);
        byName.TryAdd($"{component.GetType().Name}.{name}", handler);
    }

    /// <summary>The handler that "method" or "Component.method" names, or null.</summary>
    public ComponentHandler? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The handler of that name on that very component, or null.</summary>
    public ComponentHandler? Find(Component component, string name) => byComponent.GetValueOrDefault((component, name));
}
