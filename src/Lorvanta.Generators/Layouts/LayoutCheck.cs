/*
 * Checks one layout file against the component classes and gathers the names it binds. Read must
 * run on every layout before CheckEveryBoundClassIsBound runs on any, since the latter needs the
 * completed table of bound classes. That table is shared by all checks, while the screen's
 * components and the classes bound here belong to this one. Mismatches are reported as diagnostics
 * and checking goes on, so one build can show several.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Lorvanta.Generators.Layouts;

/// <summary>A node or picture that a class binds to a field of the same name.</summary>
internal readonly record struct BoundName(string Name, bool IsPicture);

/// <summary>The names one class binds, and the layout file that first said so.</summary>
internal sealed record BoundFields(string FileName, IReadOnlyList<BoundName> Names);

/// <summary>Holds one layout file against the component classes, reporting every mismatch at its place in the file.</summary>
internal sealed class LayoutCheck
{
    private readonly SourceProductionContext output;
    private readonly ComponentClasses classes;
    private readonly string path;
    private readonly SourceText text;
    /// <summary>
    /// The concrete classes of the layout's components, filled by Read before the buttons and
    /// fields are checked against it.
    /// </summary>
    private readonly List<INamedTypeSymbol> screen = [];
    /// <summary>
    /// Classes this layout has a usable field list for, as opposed to the shared table, which holds
    /// those of every layout.
    /// </summary>
    private readonly HashSet<INamedTypeSymbol> boundHere = new(SymbolEqualityComparer.Default);
    /// <summary>
    /// Stays null when the file cannot be read, and the second pass then skips it.
    /// </summary>
    private LayoutFile? layout;

    public LayoutCheck(SourceProductionContext output, ComponentClasses classes, string path, string text)
    {
        this.output = output;
        this.classes = classes;
        this.path = path;
        // Kept as SourceText because it can turn an offset into the line and column a diagnostic
        // needs.
        this.text = SourceText.From(text);
    }

    private string FileName => Path.GetFileName(path);

    /// <summary>Reads the file, checks its components, buttons and field lists, and adds what it binds to <paramref name="bound"/>.</summary>
    public void Read(Dictionary<INamedTypeSymbol, BoundFields> bound)
    {
        try
        {
            layout = LayoutFile.Read(FileName, text.ToString());
        }
        catch (LayoutFormatException ex)
        {
            Report(LayoutDiagnostics.Unreadable, ex.Offset, FileName, ex.Message);
            return;
        }

        var allKnown = true;
        foreach (var name in layout.Components)
        {
            // An abstract class is treated as unknown, since a screen could not create it.
            if (classes.Named(name.Name) is { IsAbstract: false } type)
            {
                screen.Add(type);
            }
            else
            {
                allKnown = false;
                Report(LayoutDiagnostics.UnknownComponent, name.Offset, FileName, name.Name);
            }
        }

        // With a component missing, a handler could belong to that very class, so checking buttons
        // would add misleading errors.
        if (allKnown)
        {
            CheckButtons(layout);
        }

        foreach (var fields in layout.Fields)
        {
            ReadFields(fields, layout, bound);
        }
    }

    /// <summary>After every layout is read: a screen component whose class another layout binds must be bound here too.</summary>
    public void CheckEveryBoundClassIsBound(Dictionary<INamedTypeSymbol, BoundFields> bound)
    {
        if (layout is null)
        {
            return;
        }

        foreach (var pair in bound)
        {
            // The bound class may be a base: if another layout binds Panel and this screen has a
            // SidePanel deriving from it, SidePanel inherits those fields, and this layout must
            // list Panel as well.
            var missing = screen.FirstOrDefault(type => classes.DerivesFrom(type, pair.Key));
            if (missing is not null && !boundHere.Contains(pair.Key))
            {
                // Always finds an entry, because the screen was filled from these names. The error
                // points at the component, there being no field list to point at.
                var component = layout.Components.First(name => name.Name == missing.Name);
                Report(LayoutDiagnostics.Disagreeing, component.Offset, FileName, pair.Key.Name, pair.Value.FileName);
            }
        }
    }

    private void CheckButtons(LayoutFile file)
    {
        foreach (var button in file.Buttons)
        {
            // "Door.Open" asks for Open on the component Door, while plain "Open" may be on any
            // component of the screen. Only the first dot splits, so "A.B.C" looks for a method
            // "B.C" and finds none.
            var dot = button.Handler.IndexOf('.');
            var componentName = dot < 0 ? null : button.Handler.Substring(0, dot);
            var method = dot < 0 ? button.Handler : button.Handler.Substring(dot + 1);
            var found = screen.Any(type => (componentName is null || type.Name == componentName) && classes.HandlersOf(type).Contains(method));
            if (!found)
            {
                Report(LayoutDiagnostics.UnknownHandler, button.Offset, FileName, button.Node, button.Handler);
            }
        }
    }

    private void ReadFields(BoundClass fields, LayoutFile file, Dictionary<INamedTypeSymbol, BoundFields> bound)
    {
        var type = classes.Named(fields.Class.Name);
        if (type is null)
        {
            Report(LayoutDiagnostics.UnknownComponent, fields.Class.Offset, FileName, fields.Class.Name);
            return;
        }

        // DerivesFrom also holds for the class itself, so a layout may bind fields of a component
        // or of one of its bases.
        if (!screen.Any(component => classes.DerivesFrom(component, type)))
        {
            Report(LayoutDiagnostics.NotOnScreen, fields.Class.Offset, FileName, type.Name);
            return;
        }

        var names = new List<BoundName>();
        foreach (var name in fields.Names)
        {
            // Such a name is left out of the list, as a field declared with it would not compile.
            if (!SyntaxFacts.IsValidIdentifier(name.Name))
            {
                Report(LayoutDiagnostics.Unreadable, name.Offset, FileName, $"'{name.Name}' cannot be the name of a field");
            }
            else if (file.Nodes.Contains(name.Name) || file.Pictures.Contains(name.Name))
            {
                // A name that is both a node and a picture is bound as the node.
                names.Add(new BoundName(name.Name, !file.Nodes.Contains(name.Name)));
            }
            else
            {
                // The field is still generated, so the build names the layout's mistake and not every use of the field.
                Report(LayoutDiagnostics.UnknownName, name.Offset, FileName, type.Name, name.Name);
                names.Add(new BoundName(name.Name, IsPicture: false));
            }
        }

        // Recorded even if the names turn out to differ below, so the second pass does not report
        // the same class again.
        boundHere.Add(type);
        if (!bound.TryGetValue(type, out var earlier))
        {
            bound.Add(type, new BoundFields(FileName, names));
        }
        else if (!earlier.Names.SequenceEqual(names))
        {
            Report(LayoutDiagnostics.Disagreeing, fields.Class.Offset, FileName, type.Name, earlier.FileName);
        }
    }

    private void Report(DiagnosticDescriptor descriptor, int offset, params object[] arguments)
    {
        // An empty span marks a point in the file. The offset is held to the text's length,
        // because a span past the end has no line position.
        var span = new TextSpan(System.Math.Min(offset, text.Length), 0);
        var location = Location.Create(path, span, text.Lines.GetLinePositionSpan(span));
        output.ReportDiagnostic(Diagnostic.Create(descriptor, location, arguments));
    }
}
