using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Lorvanta.Generators;

/// <summary>The component classes a compilation declares, known by their plain name as layouts name them.</summary>
internal sealed class ComponentClasses
{
    private readonly Dictionary<string, INamedTypeSymbol> byName = [];
    private readonly Dictionary<INamedTypeSymbol, IReadOnlyList<string>> handlers = new(SymbolEqualityComparer.Default);

    private ComponentClasses(INamedTypeSymbol component) => Component = component;

    /// <summary>The engine's base class of all components.</summary>
    public INamedTypeSymbol Component { get; }

    /// <summary>Every class of this compilation deriving from the component base, in a fixed order.</summary>
    public List<INamedTypeSymbol> All { get; } = [];

    public static ComponentClasses Find(Compilation compilation, INamedTypeSymbol component)
    {
        var classes = new ComponentClasses(component);
        classes.Collect(compilation.Assembly.GlobalNamespace);
        classes.All.Sort((a, b) => string.CompareOrdinal(a.ToDisplayString(), b.ToDisplayString()));
        foreach (var type in classes.All)
        {
            if (!classes.byName.ContainsKey(type.Name))
            {
                classes.byName.Add(type.Name, type);
            }
        }

        return classes;
    }

    public INamedTypeSymbol? Named(string name) => byName.TryGetValue(name, out var type) ? type : null;

    /// <summary>
    /// The handlers a button or script may call: public parameterless instance methods of the class and of its bases
    /// below the component base, the nearest declaration of a name winning.
    /// </summary>
    public IReadOnlyList<string> HandlersOf(INamedTypeSymbol type)
    {
        if (handlers.TryGetValue(type, out var known))
        {
            return known;
        }

        var names = new List<string>();
        var seen = new HashSet<string>();
        for (var level = type; level is not null && !SymbolEqualityComparer.Default.Equals(level, Component); level = level.BaseType)
        {
            foreach (var method in level.GetMembers().OfType<IMethodSymbol>())
            {
                if (method is { MethodKind: MethodKind.Ordinary, DeclaredAccessibility: Accessibility.Public, IsStatic: false, IsGenericMethod: false, Parameters.Length: 0 }
                    && seen.Add(method.Name))
                {
                    names.Add(method.Name);
                }
            }
        }

        handlers.Add(type, names);
        return names;
    }

    public bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol ancestor)
    {
        for (var level = type; level is not null; level = level.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(level, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsPartial(INamedTypeSymbol type) =>
        type.DeclaringSyntaxReferences.All(reference =>
            reference.GetSyntax() is ClassDeclarationSyntax declaration && declaration.Modifiers.Any(SyntaxKind.PartialKeyword));

    private void Collect(INamespaceSymbol space)
    {
        foreach (var inner in space.GetNamespaceMembers())
        {
            Collect(inner);
        }

        foreach (var type in space.GetTypeMembers())
        {
            if (type.TypeKind == TypeKind.Class && type.TypeParameters.Length == 0 && !SymbolEqualityComparer.Default.Equals(type, Component) && DerivesFrom(type, Component))
            {
                All.Add(type);
            }
        }
    }
}
