/*
 * Defines the error descriptors that CodePlan and LayoutCheck report, and finds them again by id.
 * Message arguments are positional, so a changed placeholder needs the same change at each report
 * call.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Lorvanta.Generators;

/// <summary>The build errors of a layout that does not match its components.</summary>
internal static class LayoutDiagnostics
{
    private const string Category = "Lorvanta.Layouts";

    /// <summary>
    /// Also used for a bound name that is no valid C# identifier, such as '2nd'.
    /// </summary>
    public static readonly DiagnosticDescriptor Unreadable = Error("LAYOUT001", "A layout file cannot be read", "{0}: {1}");

    public static readonly DiagnosticDescriptor UnknownName = Error(
        "LAYOUT002", "A layout binds a name it lacks", "{0}: {1} binds '{2}', and the layout has no node or picture named '{2}'");

    public static readonly DiagnosticDescriptor UnknownHandler = Error(
        "LAYOUT003", "A button calls a handler no component has", "{0}: button '{1}' calls '{2}', and no component of the screen has that handler");

    /// <summary>
    /// Also reported when a layout lists an abstract class among its components.
    /// </summary>
    public static readonly DiagnosticDescriptor UnknownComponent = Error(
        "LAYOUT004", "A layout names a component class that does not exist", "{0}: no component class named '{1}'");

    public static readonly DiagnosticDescriptor NotPartial = Error(
        "LAYOUT005", "A component class is not partial", "component '{0}' must be declared partial: its node fields and handler table are generated from the layouts");

    /// <summary>
    /// Order counts too: binding A, B in one layout and B, A in another is reported.
    /// </summary>
    public static readonly DiagnosticDescriptor Disagreeing = Error(
        "LAYOUT006", "Two layouts bind different names to one class", "{0}: {1} binds other names here than in {2}; a class has one set of node fields");

    public static readonly DiagnosticDescriptor NotOnScreen = Error(
        "LAYOUT007", "A layout binds fields of a class that is not on its screen", "{0}: {1} is not one of the screen's components nor a base class of one");

    public static readonly DiagnosticDescriptor UnreadableDelayedCall = Error(
        "LAYOUT008", "A delayed call names a method the build cannot find", "{0}: a delayed call {1}");

    /// <summary>
    /// Must stay below the descriptors: static fields initialize in textual order, so higher up it
    /// would collect nulls. ById throws for a descriptor not listed here.
    /// </summary>
    private static readonly DiagnosticDescriptor[] All =
        [Unreadable, UnknownName, UnknownHandler, UnknownComponent, NotPartial, Disagreeing, NotOnScreen, UnreadableDelayedCall];

    public static DiagnosticDescriptor ById(string id) => All.First(descriptor => descriptor.Id == id);

    private static DiagnosticDescriptor Error(string id, string title, string message) =>
        new(id, title, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
