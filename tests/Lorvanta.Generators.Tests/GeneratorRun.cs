using System.Collections.Immutable;
using Lorvanta.Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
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

    /// <summary>Every generated source, one after another.</summary>
    public string Generated => string.Join("\n", Output.SyntaxTrees.Where(tree => tree.FilePath.EndsWith(".g.cs", StringComparison.Ordinal)).Select(tree => tree.ToString()));

    /// <summary>Runs over the sources and the layouts, each marked as the game's project file marks its layouts.</summary>
    public static GeneratorRun Of(string source, params (string Path, string Text)[] layouts) =>
        Of([source], [.. layouts.Select(layout => new ProjectFile(layout.Path, layout.Text, IsLayout: true))]);

    public static GeneratorRun Of(IEnumerable<string> sources, IEnumerable<ProjectFile> files)
    {
        var driver = Driver(files, trackSteps: false);
        driver.RunGeneratorsAndUpdateCompilation(Compilation(sources), out var output, out var diagnostics);
        return new GeneratorRun(output, diagnostics);
    }

    public static CSharpCompilation Compilation(IEnumerable<string> sources)
    {
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(assembly => !assembly.IsDynamic && assembly.Location.Length > 0)
            .Append(typeof(Component).Assembly)
            .Distinct()
            .Select(assembly => MetadataReference.CreateFromFile(assembly.Location));
        return CSharpCompilation.Create(
            "Game",
            sources.Select((source, index) => CSharpSyntaxTree.ParseText(source, ParseOptions, path: $"Source{index}.cs")),
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
    }

    public static CSharpParseOptions ParseOptions { get; } = new(LanguageVersion.Latest);

    /// <summary>A driver of the generator over these additional files, tracking its steps where asked.</summary>
    public static GeneratorDriver Driver(IEnumerable<ProjectFile> files, bool trackSteps)
    {
        var list = files.ToList();
        return CSharpGeneratorDriver.Create(
            [new LayoutGenerator().AsSourceGenerator()],
            [.. list.Select(file => file.Text)],
            ParseOptions,
            new MarkedFiles(list),
            new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: trackSteps));
    }

    /// <summary>An additional file of the project, marked as a layout or not.</summary>
    internal sealed record ProjectFile(string Path, string Content, bool IsLayout)
    {
        public AdditionalText Text { get; } = new FileText(Path, Content);
    }

    private sealed class FileText(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    /// <summary>The item metadata the build hands the generator: LorvantaLayout="true" on the layouts.</summary>
    private sealed class MarkedFiles(IReadOnlyList<ProjectFile> files) : AnalyzerConfigOptionsProvider
    {
        public override AnalyzerConfigOptions GlobalOptions { get; } = new Options(ImmutableDictionary<string, string>.Empty);

        public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => GlobalOptions;

        public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) =>
            files.FirstOrDefault(file => ReferenceEquals(file.Text, textFile)) is { IsLayout: true }
                ? new Options(ImmutableDictionary<string, string>.Empty.Add("build_metadata.AdditionalFiles.LorvantaLayout", "true"))
                : GlobalOptions;
    }

    private sealed class Options(ImmutableDictionary<string, string> values) : AnalyzerConfigOptions
    {
        public override bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value) => values.TryGetValue(key, out value);
    }
}
