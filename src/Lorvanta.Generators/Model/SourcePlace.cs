using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Lorvanta.Generators.Model;

/// <summary>A place in a file, held as plain values so a model keeps no syntax tree alive and compares by value.</summary>
internal readonly record struct SourcePlace(string Path, TextSpan Span, LinePositionSpan Lines)
{
    public static SourcePlace? Of(Location? location) =>
        location is { SourceTree: not null } ? new SourcePlace(location.SourceTree.FilePath, location.SourceSpan, location.GetLineSpan().Span) : null;

    public Location ToLocation() => Location.Create(Path, Span, Lines);
}

/// <summary>A diagnostic to report, held as plain values until the generator's output step reports it.</summary>
internal sealed record DiagnosticInfo(string Id, SourcePlace? Place, EquatableArray<string> Arguments)
{
    public static DiagnosticInfo Create(DiagnosticDescriptor descriptor, SourcePlace? place, params string[] arguments) =>
        new(descriptor.Id, place, arguments.ToEquatableArray());
}
