/*
 * Joins component parts and layout files into generated sources and diagnostics. Make indexes the
 * classes, has each LayoutCheck read its file into the shared bound table, and then compares the
 * screens with the finished table. Button names come from the checks' screens and delayed names
 * from the parts; Handlers merges both with a class's marks. The checks, the delayed calls and the
 * class loop append to one diagnostics list, and fixed orders for layouts and classes keep the
 * output stable.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Lorvanta.Generators.Components;
using Lorvanta.Generators.Layouts;
using Lorvanta.Generators.Model;

namespace Lorvanta.Generators;

/// <summary>
/// Holds the layouts against the component classes and plans the generated code: for each class its node fields, its
/// handler table (only what a layout's buttons, a delayed call or a mark names) and its state writing.
/// </summary>
internal static class CodePlan
{
    public static GeneratedCode Make(ImmutableArray<ComponentPart> parts, ImmutableArray<LayoutSource> layouts, AssemblyFacts assembly)
    {
        if (!assembly.HasEngine)
        {
            return new GeneratedCode(EquatableArray<GeneratedSource>.Empty, EquatableArray<DiagnosticInfo>.Empty);
        }

        var diagnostics = new List<DiagnosticInfo>();
        // Parts that carry only delayed calls have a null Type and drop out here, leaving one
        // entry per class.
        var classes = new ComponentIndex(parts.Select(part => part.Type).OfType<ComponentType>());
        var bound = new Dictionary<string, BoundFields>();
        // The path order decides which layout binds a class first, and so which file later
        // disagreements name. The list is built once because the checks keep their screens and
        // bound names between the passes.
        var checks = layouts.OrderBy(layout => layout.Path, System.StringComparer.Ordinal)
            .Select(layout => new LayoutCheck(diagnostics, classes, layout))
            .ToList();
        checks.ForEach(check => check.Read(bound));
        // Needs the complete table: a layout early in the order may lack fields that only a later
        // one binds.
        checks.ForEach(check => check.CheckEveryBoundClassIsBound(bound));
        var buttonNames = ButtonNames(checks);
        var delayed = DelayedCalls(parts, classes, diagnostics);

        var source = new ComponentSource(assembly.SeesEngineInternals);
        var sources = new List<GeneratedSource>();
        var creatable = new List<ComponentType>();
        foreach (var type in classes.All)
        {
            bound.TryGetValue(type.FullName, out var fields);
            // An abstract class that no layout binds gets no code, so it is passed over before the
            // partial test and need not be partial.
            if (type.IsAbstract && fields is null)
            {
                continue;
            }

            if (!type.IsPartial)
            {
                diagnostics.Add(DiagnosticInfo.Create(LayoutDiagnostics.NotPartial, type.Place, type.Name));
                continue;
            }

            var handlers = type.IsAbstract ? null : Handlers(type, buttonNames, delayed);
            sources.Add(new GeneratedSource(type.FullName + ".g.cs", source.Write(type, fields, handlers)));
            // When two namespaces declare the same plain name, such as A.Door and B.Door, both get
            // their own source, but only A.Door, the first by full name, enters the factory,
            // matching what layouts resolve.
            if (!type.IsAbstract && ReferenceEquals(classes.Named(type.Name), type))
            {
                creatable.Add(type);
            }
        }

        if (creatable.Count > 0)
        {
            sources.Add(new GeneratedSource("LayoutComponents.g.cs", source.WriteFactory(assembly.AssemblyName, creatable)));
        }

        return new GeneratedCode(sources.ToEquatableArray(), diagnostics.ToEquatableArray());
    }

    /// <summary>The methods the layouts' buttons call on each class they put on a screen, by the class's full name.</summary>
    private static Dictionary<string, HashSet<string>> ButtonNames(IEnumerable<LayoutCheck> checks)
    {
        var names = new Dictionary<string, HashSet<string>>();
        foreach (var check in checks.Where(check => check.Layout is not null))
        {
            foreach (var type in check.Screen)
            {
                if (!names.TryGetValue(type.FullName, out var called))
                {
                    called = [];
                    names.Add(type.FullName, called);
                }

                foreach (var button in check.Layout!.Buttons)
                {
                    // "Open" is added for every class on the screen, "Door.Open" only as "Open"
                    // for the class named Door. Names are not checked here; Handlers keeps those
                    // the class has.
                    var dot = button.Handler.IndexOf('.');
                    if (dot < 0)
                    {
                        called.Add(button.Handler);
                    }
                    else if (button.Handler.Substring(0, dot) == type.Name)
                    {
                        called.Add(button.Handler.Substring(dot + 1));
                    }
                }
            }
        }

        return names;
    }

    /// <summary>The names each class's own code calls later, by its full name; a name the build cannot resolve is reported.</summary>
    private static Dictionary<string, HashSet<string>> DelayedCalls(ImmutableArray<ComponentPart> parts, ComponentIndex classes, List<DiagnosticInfo> diagnostics)
    {
        // Throws on a repeated full name, so it relies on the reader describing each class in one
        // part only.
        var types = classes.All.ToDictionary(type => type.FullName);
        var names = new Dictionary<string, HashSet<string>>();
        foreach (var part in parts.Where(part => part.DelayedCalls.Count > 0))
        {
            if (!types.TryGetValue(part.FullName, out var type))
            {
                continue;
            }

            // Several parts of a partial class share one set, so their calls add up.
            if (!names.TryGetValue(part.FullName, out var called))
            {
                called = [];
                names.Add(part.FullName, called);
            }

            foreach (var call in part.DelayedCalls)
            {
                if (call.Name is null)
                {
                    diagnostics.Add(DiagnosticInfo.Create(
                        LayoutDiagnostics.UnreadableDelayedCall, call.Place, type.Name, "names its method by a value the build cannot read; name it with nameof or a constant"));
                }
                else if (!type.Callable.Contains(call.Name))
                {
                    diagnostics.Add(DiagnosticInfo.Create(
                        LayoutDiagnostics.UnreadableDelayedCall, call.Place, type.Name, $"names '{call.Name}', and the class has no parameterless method of that name"));
                }
                else
                {
                    called.Add(call.Name);
                }
            }
        }

        return names;
    }

    /// <summary>
    /// The handlers a class registers: what the buttons of its screens call, what it marks, and what its own code or a
    /// base class's calls later, in the order the class declares them.
    /// </summary>
    private static List<string> Handlers(ComponentType type, Dictionary<string, HashSet<string>> buttonNames, Dictionary<string, HashSet<string>> delayed)
    {
        var pressed = buttonNames.TryGetValue(type.FullName, out var onScreens) ? onScreens : [];
        // Code inherited from a base runs on this class too, so names called there must be in this
        // class's table.
        var later = new HashSet<string>(new[] { type.FullName }.Concat(type.Bases)
            .SelectMany(name => delayed.TryGetValue(name, out var called) ? called : Enumerable.Empty<string>()));
        // With public Open and Lock, private Close, a button on Open and a delayed call to Close,
        // the result is Open, Close; Lock is left out. Callable adds methods outside the public
        // list, for which a button's name alone is not enough.
        var handlers = type.Handlers.Where(name => pressed.Contains(name) || type.Marked.Contains(name) || later.Contains(name)).ToList();
        handlers.AddRange(type.Callable.Where(name => !handlers.Contains(name) && (type.Marked.Contains(name) || later.Contains(name))));
        return handlers;
    }
}
