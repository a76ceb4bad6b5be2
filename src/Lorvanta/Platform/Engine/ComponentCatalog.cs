namespace Lorvanta.Platform.Engine;

/// <summary>The component classes that layouts may name, found once in the game assembly.</summary>
public static class ComponentCatalog
{
    private static readonly Dictionary<string, Type> ByName = typeof(Component).Assembly
        .GetTypes()
        .Where(type => type.IsSubclassOf(typeof(Component)) && !type.IsAbstract)
        .ToDictionary(type => type.Name, StringComparer.Ordinal);

    public static Component Create(string name, string layoutName)
    {
        if (!ByName.TryGetValue(name, out var type))
        {
            throw new LayoutException($"{layoutName}: no component class named '{name}'");
        }

        return (Component)(Activator.CreateInstance(type)
            ?? throw new LayoutException($"{layoutName}: component '{name}' could not be created"));
    }
}
