/*
 * Carries a finished generator result as comparable values and hands it to Roslyn in AddTo,
 * diagnostics first and then sources.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Lorvanta.Generators.Model;

/// <summary>One generated source file.</summary>
internal sealed record GeneratedSource(string HintName, string Text);

/// <summary>Everything the generator adds to a build: its sources and its diagnostics.</summary>
internal sealed record GeneratedCode(EquatableArray<GeneratedSource> Sources, EquatableArray<DiagnosticInfo> Diagnostics)
{
    public void AddTo(SourceProductionContext output)
    {
        foreach (var diagnostic in Diagnostics)
        {
            // The model keeps only the descriptor's id, so the descriptor is looked up again here;
            // a null Place reports the diagnostic without a location.
            output.ReportDiagnostic(Diagnostic.Create(
                LayoutDiagnostics.ById(diagnostic.Id), diagnostic.Place?.ToLocation(), [.. diagnostic.Arguments]));
        }

        foreach (var source in Sources)
        {
            output.AddSource(source.HintName, SourceText.From(source.Text, System.Text.Encoding.UTF8));
        }
    }
}
