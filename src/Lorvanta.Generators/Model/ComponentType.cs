namespace Lorvanta.Generators.Model;

/// <summary>How the state dump writes a field.</summary>
internal enum StateKind
{
    Number,
    Flag,
    Text,
    Numbers,

    /// <summary>An array of numbers whose items the rules name one by one; each is written under its own name.</summary>
    NamedItems,
}

/// <summary>A field the state dump writes, by its name.</summary>
internal sealed record StateField(string Name, StateKind Kind, EquatableArray<string> ItemNames);

/// <summary>What the generator needs of one component class: its names, its bases, its methods and its state fields.</summary>
/// <param name="FullName">The class's name with its namespace, as layouts never write it but the generated code does.</param>
/// <param name="Name">The plain name, as layouts write it.</param>
/// <param name="Namespace">Its namespace, empty for the global one.</param>
/// <param name="IsAbstract">True for a base class, which no layout creates.</param>
/// <param name="IsPartial">True when every declaration is partial, as the generated half needs.</param>
/// <param name="Place">Where it is declared, for its diagnostics.</param>
/// <param name="Bases">Its base classes below the engine's component base, nearest first, by full name.</param>
/// <param name="Handlers">The public parameterless methods of it and those bases, nearest declaration first: what a button may call.</param>
/// <param name="Marked">The methods marked as handlers that scripts call without a control.</param>
/// <param name="Callable">The parameterless methods its own code may call, whatever their access: what a delayed call may name.</param>
/// <param name="State">The fields the dump writes, in the order the class and then its bases declare them.</param>
internal sealed record ComponentType(
    string FullName,
    string Name,
    string Namespace,
    bool IsAbstract,
    bool IsPartial,
    SourcePlace? Place,
    EquatableArray<string> Bases,
    EquatableArray<string> Handlers,
    EquatableArray<string> Marked,
    EquatableArray<string> Callable,
    EquatableArray<StateField> State);

/// <summary>A method a delayed call names; <see cref="Name"/> is null where the build cannot read the name.</summary>
internal sealed record DelayedCallName(string? Name, SourcePlace? Place);

/// <summary>
/// One declaration of a component class: the delayed calls written in it, and, for the first declaration of the class
/// only, the class itself, so a class split over many files is described once.
/// </summary>
internal sealed record ComponentPart(string FullName, ComponentType? Type, EquatableArray<DelayedCallName> DelayedCalls);
