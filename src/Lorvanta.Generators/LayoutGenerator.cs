using Lorvanta.Generators.Components;
using Lorvanta.Generators.Layouts;
using Lorvanta.Generators.Model;
using Microsoft.CodeAnalysis;

namespace Lorvanta.Generators;

/// <summary>
/// Generates, from the screens' layout files (the additional files marked <c>LorvantaLayout="true"</c>), each
/// component's node and picture fields with their binding, each component's handler table and state writing, and the
/// table that creates components by name; a layout that does not match its components fails the build naming the
/// file and the node.
/// </summary>
/// <remarks>
/// Every step holds plain, value-compared models (no symbols, no compilation), so an edit that changes no component
/// and no layout reuses the last run's output.
/// </remarks>
[Generator(LanguageNames.CSharp)]
public sealed class LayoutGenerator : IIncrementalGenerator
{
    /// <summary>The names of the generator's steps, as a driver that tracks them reports them.</summary>
    public static class Steps
    {
        public const string Layouts = nameof(Layouts);
        public const string ComponentParts = nameof(ComponentParts);
        public const string Assembly = nameof(Assembly);
        public const string Code = nameof(Code);
    }

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var layouts = context.AdditionalTextsProvider
            .Combine(context.AnalyzerConfigOptionsProvider)
            .Where(static pair => pair.Right.GetOptions(pair.Left).TryGetValue(LayoutSource.Metadata, out var marked)
                && string.Equals(marked, "true", System.StringComparison.OrdinalIgnoreCase))
            .Select(static (pair, token) => LayoutSource.Read(pair.Left.Path, pair.Left.GetText(token)?.ToString() ?? string.Empty))
            .WithTrackingName(Steps.Layouts);
        var parts = context.SyntaxProvider
            .CreateSyntaxProvider(static (node, _) => ComponentReader.MayBeComponent(node), ComponentReader.Read)
            .Where(static part => part is not null)
            .Select(static (part, _) => part!)
            .WithTrackingName(Steps.ComponentParts);
        var assembly = context.CompilationProvider
            .Select(static (compilation, _) => AssemblyFacts.Of(compilation))
            .WithTrackingName(Steps.Assembly);
        var code = parts.Collect()
            .Combine(layouts.Collect())
            .Combine(assembly)
            .Select(static (input, _) => CodePlan.Make(input.Left.Left, input.Left.Right, input.Right))
            .WithTrackingName(Steps.Code);
        context.RegisterSourceOutput(code, static (output, generated) => generated.AddTo(output));
    }
}
