using System.Collections.Generic;
using System.Linq;
using Lorvanta.Generators.Model;

namespace Lorvanta.Generators.Components;

/// <summary>The component classes of a compilation, known by their plain name as layouts name them.</summary>
internal sealed class ComponentIndex
{
    private readonly Dictionary<string, ComponentType> byName = [];

    public ComponentIndex(IEnumerable<ComponentType> types)
    {
        All = types.OrderBy(type => type.FullName, System.StringComparer.Ordinal).ToList();
        foreach (var type in All)
        {
            if (!byName.ContainsKey(type.Name))
            {
                byName.Add(type.Name, type);
            }
        }
    }

    /// <summary>Every component class, in a fixed order.</summary>
    public IReadOnlyList<ComponentType> All { get; }

    public ComponentType? Named(string name) => byName.TryGetValue(name, out var type) ? type : null;

    public static bool DerivesFrom(ComponentType type, ComponentType ancestor) =>
        type.FullName == ancestor.FullName || type.Bases.Contains(ancestor.FullName);
}
