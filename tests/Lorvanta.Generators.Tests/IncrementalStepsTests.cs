/*
 * Checks that the layout generator reuses its incremental steps when an edit cannot change its
 * output, and runs them again when one can. Both tests go through RunTwice, which runs a driver
 * over the fixtures of LayoutGeneratorTests, swaps a single source and returns the result of the
 * second run. The tests then judge the run reasons tracked in that result.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lorvanta.Generators.Tests;

public sealed class IncrementalStepsTests
{
    /// <summary>
    /// Compiled second, so its path is Source1.cs. It declares no component, which makes an edit of
    /// it irrelevant to the generator.
    /// </summary>
    private const string Rules = "namespace Game; internal static class Rules { public static int Limit => 1; }";

    private static readonly string[] Steps =
    [
        LayoutGenerator.Steps.Layouts, LayoutGenerator.Steps.ComponentParts, LayoutGenerator.Steps.Assembly, LayoutGenerator.Steps.Code,
    ];

    [Fact]
    public void AnEditThatTouchesNoComponentAndNoLayoutReusesEveryStep()
    {
        var result = RunTwice(tree => tree.FilePath == "Source1.cs", Rules.Replace("=> 1", "=> 2", StringComparison.Ordinal));

        foreach (var step in Steps)
        {
            Assert.True(result.TrackedSteps.ContainsKey(step), $"no step named {step}");
        }

        var reasons = Steps.SelectMany(step => result.TrackedSteps[step])
            .Concat(result.TrackedOutputSteps.SelectMany(pair => pair.Value))
            .SelectMany(run => run.Outputs)
            .Select(output => output.Reason)
            .ToList();
        // Assert.All passes on an empty list, so without this a run that tracked no outputs would
        // pass.
        Assert.NotEmpty(reasons);
        // Cached means the step was skipped because its inputs were the same; Unchanged means it
        // ran and produced an output equal to the earlier one.
        Assert.All(reasons, reason => Assert.True(reason is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged, $"a step ran again: {reason}"));
    }

    [Fact]
    public void AnEditOfAComponentsStateRunsTheStepsAgain()
    {
        var edited = LayoutGeneratorTests.Components.Replace("public bool open;", "public bool open;\n    internal int more;", StringComparison.Ordinal);

        var result = RunTwice(tree => tree.FilePath == "Source0.cs", edited);

        var parts = result.TrackedSteps[LayoutGenerator.Steps.ComponentParts].SelectMany(run => run.Outputs).Select(output => output.Reason).ToList();
        Assert.Contains(parts, reason => reason is IncrementalStepRunReason.Modified or IncrementalStepRunReason.New);
        Assert.Equal(IncrementalStepRunReason.Modified, Assert.Single(result.TrackedSteps[LayoutGenerator.Steps.Code].SelectMany(run => run.Outputs)).Reason);
    }

    /// <summary>Runs the generator, replaces one source with an edited text, runs it again and returns the second run.</summary>
    private static GeneratorRunResult RunTwice(Func<SyntaxTree, bool> which, string editedText)
    {
        var compilation = GeneratorRun.Compilation([LayoutGeneratorTests.Components, Rules]);
        // Generator drivers are immutable: RunGenerators returns a new driver that holds the first
        // run's cache, and the second run must start from that one.
        var driver = GeneratorRun.Driver([new GeneratorRun.ProjectFile("Layouts/table.json", LayoutGeneratorTests.Layout, IsLayout: true)], trackSteps: true)
            .RunGenerators(compilation);
        var old = compilation.SyntaxTrees.Single(which);
        var edited = compilation.ReplaceSyntaxTree(old, CSharpSyntaxTree.ParseText(editedText, GeneratorRun.ParseOptions, path: old.FilePath));

        return Assert.Single(driver.RunGenerators(edited).GetRunResult().Results);
    }
}
