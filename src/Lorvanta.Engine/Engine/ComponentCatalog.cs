/*
 * Turns a component name from a layout into a new instance. Create looks the class up through a
 * cache shared by the whole process, and Find scans the loaded assemblies only on a miss.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lorvanta.Platform.Engine;

/// <summary>The component classes that layouts may name: the game's own first, then those of any other loaded assembly.</summary>
public static class ComponentCatalog
{
    private static readonly ConcurrentDictionary<(Assembly Game, string Name), Type?> ByName = new();

    public static Component Create(Assembly game, string name, string layoutName)
    {
        // A failed search is cached as null too, so an assembly loaded later does not make that
        // name resolvable.
        var type = ByName.GetOrAdd((game, name), key => Find(key.Game, key.Name))
            ?? throw new LayoutException($"{layoutName}: no component class named '{name}'");
        return (Component)(Activator.CreateInstance(type)
            ?? throw new LayoutException($"{layoutName}: component '{name}' could not be created"));
    }

    private static Type? Find(Assembly game, string name)
    {
        // The sort is stable: the game's assembly comes first and the others keep their order, so
        // its class wins a shared name.
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().OrderBy(assembly => assembly == game ? 0 : 1);
        return assemblies
            .SelectMany(assembly => assembly.IsDynamic ? [] : assembly.GetTypes())
            .FirstOrDefault(type => type.Name == name && type.IsSubclassOf(typeof(Component)) && !type.IsAbstract);
    }
}
