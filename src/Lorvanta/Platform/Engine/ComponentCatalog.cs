/*
 * Turns a component name from a layout into a new instance, searching the loaded assemblies by
 * reflection once per name and creating a fresh object on each call.
 */
using System.Collections.Concurrent;

namespace Lorvanta.Platform.Engine;

/// <summary>The component classes that layouts may name: the game's own first, then those of any other loaded assembly.</summary>
public static class ComponentCatalog
{
    /// <summary>
    /// A failed search is cached as null too, so an assembly loaded afterwards does not make that
    /// name resolvable.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type?> ByName = new(StringComparer.Ordinal);

    public static Component Create(string name, string layoutName)
    {
        var type = ByName.GetOrAdd(name, Find)
            ?? throw new LayoutException($"{layoutName}: no component class named '{name}'");
        return (Component)(Activator.CreateInstance(type)
            ?? throw new LayoutException($"{layoutName}: component '{name}' could not be created"));
    }

    private static Type? Find(string name)
    {
        var game = typeof(Component).Assembly;
        // OrderBy is stable, so the other assemblies keep their relative order.
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().OrderBy(assembly => assembly == game ? 0 : 1);
        return assemblies
            .SelectMany(assembly => assembly.IsDynamic ? [] : assembly.GetTypes())
            .FirstOrDefault(type => type.Name == name && type.IsSubclassOf(typeof(Component)) && !type.IsAbstract);
    }
}
