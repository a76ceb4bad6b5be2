/*
 * Turns the layout files and the compilation into generated C# for the component classes. Generate
 * finds the classes, lets a LayoutCheck for each layout report mismatches and fill one shared
 * table of bound fields, then writes a source for the classes that need one and a factory for
 * those that can be created by name. The checks run in two passes, because the second compares a
 * layout with what all the others bound.
 */
using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Lorvanta.Generators.Layouts;
using Microsoft.CodeAnalysis;

namespace Lorvanta.Generators;

/// <summary>
/// Generates, from the screens' layout files (every <c>.json</c> additional file), each component's node and picture
/// fields with their binding, each component's handler table, and the table that creates components by name; a layout
/// that does not match its components fails the build naming the file and the node.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class LayoutGenerator : IIncrementalGenerator
{
    private const string ComponentMetadataName = "Lorvanta.Engine.Component";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var layouts = context.AdditionalTextsProvider
            .Where(static file => file.Path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            .Select(static (file, token) => (file.Path, Text: file.GetText(token)?.ToString() ?? string.Empty))
            .Collect();
        context.RegisterSourceOutput(context.CompilationProvider.Combine(layouts), static (output, input) => Generate(output, input.Left, input.Right));
    }

    private static void Generate(SourceProductionContext output, Compilation compilation, ImmutableArray<(string Path, string Text)> layouts)
    {
        // Without the engine's base class there is nothing to generate for, so the generator stays
        // silent.
        if (compilation.GetTypeByMetadataName(ComponentMetadataName) is not { } component)
        {
            return;
        }

        var classes = ComponentClasses.Find(compilation, component);
        var bound = new Dictionary<INamedTypeSymbol, BoundFields>(SymbolEqualityComparer.Default);
        // Sorted by path, so which layout counts as the first to bind a class does not depend on
        // the order the files arrive in. The list keeps the same check objects for both passes, as
        // they carry state from one to the other.
        var checks = layouts.OrderBy(layout => layout.Path, StringComparer.Ordinal)
            .Select(layout => new LayoutCheck(output, classes, layout.Path, layout.Text))
            .ToList();
        checks.ForEach(check => check.Read(bound));
        checks.ForEach(check => check.CheckEveryBoundClassIsBound(bound));

        var source = new ComponentSource(component, component.ContainingAssembly.GivesAccessTo(compilation.Assembly));
        var creatable = new List<INamedTypeSymbol>();
        foreach (var type in classes.All)
        {
            bound.TryGetValue(type, out var fields);
            // An abstract class needs generated code only for fields a layout binds to it;
            // otherwise it need not even be partial.
            if (type.IsAbstract && fields is null)
            {
                continue;
            }

            if (!ComponentClasses.IsPartial(type))
            {
                output.ReportDiagnostic(Diagnostic.Create(LayoutDiagnostics.NotPartial, type.Locations.FirstOrDefault(), type.Name));
                continue;
            }

            var handlers = type.IsAbstract ? null : classes.HandlersOf(type);
            // The full name keeps classes of the same plain name in different namespaces apart,
            // since a source's name must be unique.
            output.AddSource(type.ToDisplayString() + ".g.cs", source.Write(type, fields, handlers));
            // Layouts know classes by plain name. If A.Door and B.Door both exist, Named returns
            // A.Door, and only that one enters the factory.
            if (!type.IsAbstract && ReferenceEquals(classes.Named(type.Name), type))
            {
                creatable.Add(type);
            }
        }

        if (creatable.Count > 0)
        {
            output.AddSource("LayoutComponents.g.cs", source.WriteFactory(compilation.AssemblyName ?? "Lorvanta", creatable));
        }
    }
}
