using Lorvanta.Generators.Model;

namespace Lorvanta.Generators.Layouts;

/// <summary>A name in a layout file and the offset it is written at.</summary>
internal readonly record struct Named(string Name, int Offset);

/// <summary>A button of a layout and the handler it calls.</summary>
internal readonly record struct Button(string Node, string Handler, int Offset);

/// <summary>A component class and the nodes and pictures of the layout it binds to fields of its own.</summary>
internal sealed record BoundClass(Named Class, EquatableArray<Named> Names);

/// <summary>
/// What the generator reads of one screen's layout file: its own name (as diagnostics name it), its components, nodes,
/// pictures, buttons and bound fields.
/// </summary>
internal sealed record LayoutFile(
    string FileName,
    EquatableArray<Named> Components,
    EquatableArray<string> Nodes,
    EquatableArray<string> Pictures,
    EquatableArray<Button> Buttons,
    EquatableArray<BoundClass> Fields)
{
    /// <summary>Reads a layout; <see cref="LayoutFormatException"/> when its text is not JSON or not a layout.</summary>
    public static LayoutFile Read(string fileName, string text) => LayoutReader.Read(fileName, text);
}
