/*
 * Runs LayoutGenerator in memory and keeps what came of it for the tests to examine. Of compiles
 * the given source as a library, hands the layouts over as additional files, runs the generator
 * once and wraps the resulting compilation and diagnostics. Diagnostics holds the generator's
 * reports only; CompileErrors compiles the result afresh at each reading.
 */
using System.Collections.Immutable;
using Lorvanta.Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Lorvanta.Generators.Tests;

/// <summary>One run of the layout generator over C# sources and layout files, as a build runs it.</summary>
internal sealed class GeneratorRun
{
    private GeneratorRun(Compilation output, ImmutableArray<Diagnostic> diagnostics)
    {
        Output = output;
        Diagnostics = diagnostics;
    }

    /// <summary>The compilation with the generated sources added.</summary>
    public Compilation Output { get; }

    /// <summary>What the generator reported.</summary>
    public ImmutableArray<Diagnostic> Diagnostics { get; }

    /// <summary>Compiler errors of the sources and the generated code together.</summary>
    public IEnumerable<Diagnostic> CompileErrors => Output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error);

    public static GeneratorRun Of(string source, params (string Path, string Text)[] layouts)
    {
        // Dynamic assemblies and those without a file have no path to make a reference from. The
        // engine's assembly is added in case it is not loaded yet, and Distinct drops it if it is.
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(assembly => !assembly.IsDynamic && assembly.Location.Length > 0)
            .Append(typeof(Component).Assembly)
            .Distinct()
            .Select(assembly => MetadataReference.CreateFromFile(assembly.Location));
        var compilation = CSharpCompilation.Create(
            "Game",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The parse options match those of the source above, as a compilation refuses syntax trees
        // of differing language versions.
        var driver = CSharpGeneratorDriver.Create(
            [new LayoutGenerator().AsSourceGenerator()],
            [.. layouts.Select(layout => (AdditionalText)new LayoutText(layout.Path, layout.Text))],
            new CSharpParseOptions(LanguageVersion.Latest));
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return new GeneratorRun(output, diagnostics);
    }

    /// <summary>
    /// Serves a layout from a string, so the path is only a name and need not exist on disk.
    /// </summary>
    private sealed class LayoutText(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }
}
