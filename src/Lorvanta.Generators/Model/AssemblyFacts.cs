using Microsoft.CodeAnalysis;

namespace Lorvanta.Generators.Model;

/// <summary>
/// What the generated code needs to know of the assembly it goes into: its name, whether it builds on the engine, and
/// whether it sees the engine's internals (so overrides keep "protected internal").
/// </summary>
internal sealed record AssemblyFacts(string AssemblyName, bool HasEngine, bool SeesEngineInternals)
{
    public static AssemblyFacts Of(Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName(Components.ComponentReader.ComponentName);
        return new AssemblyFacts(
            compilation.AssemblyName ?? "Lorvanta",
            component is not null,
            component is not null && component.ContainingAssembly.GivesAccessTo(compilation.Assembly));
    }
}
