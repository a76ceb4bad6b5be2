using System.Collections.Generic;
using System.IO;
using System.Linq;
using Lorvanta.Generators.Components;
using Lorvanta.Generators.Model;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Lorvanta.Generators.Layouts;

/// <summary>A node or picture that a class binds to a field of the same name.</summary>
internal readonly record struct BoundName(string Name, bool IsPicture);

/// <summary>The names one class binds, and the layout file that first said so.</summary>
internal sealed record BoundFields(string FileName, EquatableArray<BoundName> Names);

/// <summary>Holds one layout file against the component classes, reporting every mismatch at its place in the file.</summary>
internal sealed class LayoutCheck
{
    private readonly List<DiagnosticInfo> output;
    private readonly ComponentIndex classes;
    private readonly LayoutSource source;
    private readonly SourceText text;
    private readonly List<ComponentType> screen = [];
    private readonly HashSet<string> boundHere = [];
    private readonly LayoutFile? layout;

    public LayoutCheck(List<DiagnosticInfo> output, ComponentIndex classes, LayoutSource source)
    {
        this.output = output;
        this.classes = classes;
        this.source = source;
        text = SourceText.From(source.Text);
        layout = source.File;
    }

    private string FileName => Path.GetFileName(source.Path);

    /// <summary>The layout as read, or null when it could not be.</summary>
    public LayoutFile? Layout => layout;

    /// <summary>The screen's component classes, as the layout lists them.</summary>
    public IReadOnlyList<ComponentType> Screen => screen;

    /// <summary>Checks the file's components, buttons and field lists, and adds what it binds to <paramref name="bound"/>.</summary>
    public void Read(Dictionary<string, BoundFields> bound)
    {
        if (layout is null)
        {
            Report(LayoutDiagnostics.Unreadable, source.ErrorOffset, FileName, source.Error ?? string.Empty);
            return;
        }

        var allKnown = true;
        foreach (var name in layout.Components)
        {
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
    public void CheckEveryBoundClassIsBound(Dictionary<string, BoundFields> bound)
    {
        if (layout is null)
        {
            return;
        }

        foreach (var pair in bound)
        {
            var missing = screen.FirstOrDefault(type => type.FullName == pair.Key || type.Bases.Contains(pair.Key));
            if (missing is not null && !boundHere.Contains(pair.Key))
            {
                var component = layout.Components.First(name => name.Name == missing.Name);
                Report(LayoutDiagnostics.Disagreeing, component.Offset, FileName, ShortName(pair.Key), pair.Value.FileName);
            }
        }
    }

    private void CheckButtons(LayoutFile file)
    {
        foreach (var button in file.Buttons)
        {
            var dot = button.Handler.IndexOf('.');
            var componentName = dot < 0 ? null : button.Handler.Substring(0, dot);
            var method = dot < 0 ? button.Handler : button.Handler.Substring(dot + 1);
            var found = screen.Any(type => (componentName is null || type.Name == componentName) && type.Handlers.Contains(method));
            if (!found)
            {
                Report(LayoutDiagnostics.UnknownHandler, button.Offset, FileName, button.Node, button.Handler);
            }
        }
    }

    private static string ShortName(string fullName) => fullName.Substring(fullName.LastIndexOf('.') + 1);

    private void ReadFields(BoundClass fields, LayoutFile file, Dictionary<string, BoundFields> bound)
    {
        var type = classes.Named(fields.Class.Name);
        if (type is null)
        {
            Report(LayoutDiagnostics.UnknownComponent, fields.Class.Offset, FileName, fields.Class.Name);
            return;
        }

        if (!screen.Any(component => ComponentIndex.DerivesFrom(component, type)))
        {
            Report(LayoutDiagnostics.NotOnScreen, fields.Class.Offset, FileName, type.Name);
            return;
        }

        var nodes = new HashSet<string>(file.Nodes);
        var pictures = new HashSet<string>(file.Pictures);
        var names = new List<BoundName>();
        foreach (var name in fields.Names)
        {
            if (!SyntaxFacts.IsValidIdentifier(name.Name))
            {
                Report(LayoutDiagnostics.Unreadable, name.Offset, FileName, $"'{name.Name}' cannot be the name of a field");
            }
            else if (nodes.Contains(name.Name) || pictures.Contains(name.Name))
            {
                names.Add(new BoundName(name.Name, !nodes.Contains(name.Name)));
            }
            else
            {
                // The field is still generated, so the build names the layout's mistake and not every use of the field.
                Report(LayoutDiagnostics.UnknownName, name.Offset, FileName, type.Name, name.Name);
                names.Add(new BoundName(name.Name, IsPicture: false));
            }
        }

        boundHere.Add(type.FullName);
        if (!bound.TryGetValue(type.FullName, out var earlier))
        {
            bound.Add(type.FullName, new BoundFields(FileName, names.ToEquatableArray()));
        }
        else if (!earlier.Names.SequenceEqual(names))
        {
            Report(LayoutDiagnostics.Disagreeing, fields.Class.Offset, FileName, type.Name, earlier.FileName);
        }
    }

    private void Report(DiagnosticDescriptor descriptor, int offset, params string[] arguments)
    {
        var span = new TextSpan(System.Math.Min(offset, text.Length), 0);
        output.Add(DiagnosticInfo.Create(descriptor, new SourcePlace(source.Path, span, text.Lines.GetLinePositionSpan(span)), arguments));
    }
}
