/*
 * Turns class declarations into ComponentPart models that hold strings, flags and places instead
 * of symbols. MayBeComponent filters on syntax, then Read asks the semantic model whether the
 * class derives from the component base. Read runs once per declaration, so a partial class can
 * yield several parts: one carries the description built by Describe, and each carries the delayed
 * calls found in its own body. The parts share the class's display name, by which they can be
 * joined again.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Lorvanta.Generators.Model;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Lorvanta.Generators.Components;

/// <summary>Reads a class declaration into the plain model of a component class, or nothing for any other class.</summary>
internal static class ComponentReader
{
    public const string ComponentName = "Lorvanta.Engine.Component";
    private const string HandlerAttributeName = "Lorvanta.Engine.HandlerAttribute";
    private const string ItemNamesAttributeName = "Lorvanta.Engine.ItemNamesAttribute";

    /// <summary>The cheap test on syntax alone: a class that names a base, or one part of a partial class.</summary>
    public static bool MayBeComponent(SyntaxNode node) =>
        node is ClassDeclarationSyntax declaration && (declaration.BaseList is not null || declaration.Modifiers.Any(SyntaxKind.PartialKeyword));

    public static ComponentPart? Read(GeneratorSyntaxContext context, CancellationToken token)
    {
        // The cast relies on MayBeComponent having passed the node.
        var declaration = (ClassDeclarationSyntax)context.Node;
        if (context.SemanticModel.GetDeclaredSymbol(declaration, token) is not { TypeKind: TypeKind.Class, TypeParameters.Length: 0 } type
            || !IsComponent(type))
        {
            return null;
        }

        var delayed = DelayedCalls(declaration, context.SemanticModel, token);
        var first = type.DeclaringSyntaxReferences.FirstOrDefault();
        // The symbol covers all partial declarations, so only the first one describes it. Of three
        // declarations where the second calls Invoke, the first gives a description, the second a
        // part with a null type and one call, and the third null.
        var isFirst = first is not null && first.SyntaxTree == declaration.SyntaxTree && first.Span == declaration.Span;
        if (!isFirst && delayed.Count == 0)
        {
            return null;
        }

        return new ComponentPart(type.ToDisplayString(), isFirst ? Describe(type) : null, delayed);
    }

    /// <summary>
    /// Starts at the base type, so the component base is not itself a component. Bases are compared
    /// by full display name.
    /// </summary>
    private static bool IsComponent(INamedTypeSymbol type)
    {
        for (var level = type.BaseType; level is not null; level = level.BaseType)
        {
            if (level.ToDisplayString() == ComponentName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Walks from the class up to its bases, nearest first, and that order carries into the lists.
    /// The component base adds callable and marked methods, but no public handlers, base names or
    /// state.
    /// </summary>
    private static ComponentType Describe(INamedTypeSymbol type)
    {
        var bases = new List<string>();
        var handlers = new List<string>();
        var marked = new List<string>();
        var callable = new List<string>();
        var state = new List<StateField>();
        for (var level = type; level is not null && level.SpecialType != SpecialType.System_Object; level = level.BaseType)
        {
            var isComponentBase = level.ToDisplayString() == ComponentName;
            var own = SymbolEqualityComparer.Default.Equals(level, type);
            if (!own && !isComponentBase)
            {
                bases.Add(level.ToDisplayString());
            }

            foreach (var member in level.GetMembers())
            {
                // A base's private methods are skipped, as code generated into the derived class
                // could not call them.
                if (member is IMethodSymbol { MethodKind: MethodKind.Ordinary, IsStatic: false, IsGenericMethod: false, Parameters.Length: 0 } method
                    && (own || method.DeclaredAccessibility != Accessibility.Private))
                {
                    AddOnce(callable, method.Name);
                    if (method.DeclaredAccessibility == Accessibility.Public && !isComponentBase)
                    {
                        AddOnce(handlers, method.Name);
                    }

                    // Attributes are read at each level, so a mark on a base's virtual method
                    // still counts when the override does not repeat it.
                    if (method.GetAttributes().Any(attribute => attribute.AttributeClass?.ToDisplayString() == HandlerAttributeName))
                    {
                        AddOnce(marked, method.Name);
                    }
                }
                else if (member is IFieldSymbol field && !isComponentBase && SymbolEqualityComparer.Default.Equals(level.ContainingAssembly, type.ContainingAssembly)
                    && StateOf(field) is { } written)
                {
                    // Fields come from the class and those of its bases that are declared in the
                    // same assembly.
                    state.Add(written);
                }
            }
        }

        // The global namespace is passed as an empty string because its display string is a
        // placeholder text, not a name that code could use.
        return new ComponentType(
            type.ToDisplayString(),
            type.Name,
            type.ContainingNamespace.IsGlobalNamespace ? string.Empty : type.ContainingNamespace.ToDisplayString(),
            type.IsAbstract,
            type.DeclaringSyntaxReferences.All(reference => reference.GetSyntax() is ClassDeclarationSyntax part && part.Modifiers.Any(SyntaxKind.PartialKeyword)),
            SourcePlace.Of(type.Locations.FirstOrDefault()),
            bases.ToEquatableArray(),
            handlers.ToEquatableArray(),
            marked.ToEquatableArray(),
            callable.ToEquatableArray(),
            state.ToEquatableArray());
    }

    /// <summary>
    /// The fields the dump writes: the state the class shows to the game's tools (public or internal instance fields of
    /// numbers, flags, texts and arrays of numbers); private fields are the class's own workings.
    /// </summary>
    private static StateField? StateOf(IFieldSymbol field)
    {
        // Protected and protected internal fields are left out along with private ones.
        if (field.IsStatic || field.IsConst || field.IsImplicitlyDeclared
            || field.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Internal))
        {
            return null;
        }

        // Stays null without the attribute, which is what separates Numbers from NamedItems below.
        // Names given as an array argument are flattened, so "a", "b" become two entries; a value
        // that is not a string becomes an empty name, so later names keep their positions.
        var itemNames = field.GetAttributes()
            .FirstOrDefault(attribute => attribute.AttributeClass?.ToDisplayString() == ItemNamesAttributeName)?
            .ConstructorArguments.SelectMany(argument => argument.Kind == TypedConstantKind.Array ? argument.Values : ImmutableArray.Create(argument))
            .Select(value => value.Value as string ?? string.Empty)
            .ToEquatableArray();
        // Types are matched exactly: long, float, enum, nullable int and multidimensional arrays
        // give no kind, and the field is then not written.
        var kind = field.Type switch
        {
            { SpecialType: SpecialType.System_Int32 } => StateKind.Number,
            { SpecialType: SpecialType.System_Boolean } => StateKind.Flag,
            { SpecialType: SpecialType.System_String } => StateKind.Text,
            IArrayTypeSymbol { Rank: 1, ElementType.SpecialType: SpecialType.System_Int32 } => itemNames is null ? StateKind.Numbers : StateKind.NamedItems,
            _ => (StateKind?)null,
        };
        return kind is { } known ? new StateField(field.Name, known, itemNames ?? EquatableArray<string>.Empty) : null;
    }

    /// <summary>The methods this declaration calls later by name, through the component's <c>Invoke</c>.</summary>
    private static EquatableArray<DelayedCallName> DelayedCalls(ClassDeclarationSyntax declaration, SemanticModel model, CancellationToken token)
    {
        var names = new List<DelayedCallName>();
        // Calls inside a nested class belong to that class.
        foreach (var invocation in declaration.DescendantNodes(node => node == declaration || node is not TypeDeclarationSyntax).OfType<InvocationExpressionSyntax>())
        {
            // Accepts Invoke, this.Invoke and base.Invoke; a call through another object gives
            // null. This syntax test comes first and spares the symbol lookup for other calls.
            var called = invocation.Expression switch
            {
                IdentifierNameSyntax name => name.Identifier.ValueText,
                MemberAccessExpressionSyntax { Expression: ThisExpressionSyntax or BaseExpressionSyntax } access => access.Name.Identifier.ValueText,
                _ => null,
            };
            // The symbol must belong to the component base, so an unrelated method or a delegate's
            // Invoke does not count.
            if (called != "Invoke" || invocation.ArgumentList.Arguments.Count == 0
                || model.GetSymbolInfo(invocation, token).Symbol is not IMethodSymbol { Name: "Invoke" } method
                || method.ContainingType.ToDisplayString() != ComponentName)
            {
                continue;
            }

            var argument = invocation.ArgumentList.Arguments[0].Expression;
            // Literals, constants and nameof yield their text: Invoke(nameof(Open), ...) gives
            // "Open". A value known only at run time gives a null name, kept with its place so
            // that CodePlan can report it.
            var value = model.GetConstantValue(argument, token);
            names.Add(new DelayedCallName(value is { HasValue: true, Value: string text } ? text : null, SourcePlace.Of(argument.GetLocation())));
        }

        return names.ToEquatableArray();
    }

    /// <summary>
    /// Keeps the position of the first add, so for an overridden method the nearest declaration
    /// sets the order.
    /// </summary>
    private static void AddOnce(List<string> names, string name)
    {
        if (!names.Contains(name))
        {
            names.Add(name);
        }
    }
}
