/*
 * Holds the engine's table of callable handlers to a list worked out by reflection. For every
 * shipped screen, the expected names come from the buttons in the layouts, the methods marked with
 * HandlerAttribute and the delayed calls listed here. The other tests look names up in the table,
 * with and without the component's name, and check that a removed component leaves no entries
 * behind.
 */
using System.Reflection;
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Tests.Engine;

public sealed class HandlerTableTests
{
    public static TheoryData<int> Screens => [.. LorvantaGame.Layouts.Screens];

    // What the game's components call later by name: the table's reveal of the next card and its return to a ready table.
    private static readonly string[] DelayedCalls = ["CardScript.svihpet", "CardScript.Start"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void AScreensTableHoldsWhatItsButtonsCallWhatIsMarkedAndWhatIsCalledLaterAndNoOtherMethod(int screen)
    {
        using var game = HeadlessGame.InMemory().Launch();
        game.Engine.Open(screen);
        // Gathered from the layouts of all screens, not just the open one. The text after the
        // first dot is kept, so "CardScript.Start" gives "Start"; without a dot IndexOf returns
        // -1, the slice starts at 0 and the whole name stays.
        var pressed = LorvantaGame.Layouts.Screens
            .SelectMany(index => NodeBuilder.Build(LorvantaGame.Layouts[index]).All)
            .SelectMany(node => node.Handlers)
            .Select(handler => handler[(handler.IndexOf('.', StringComparison.Ordinal) + 1)..])
            .ToHashSet(StringComparer.Ordinal);

        Assert.All(game.Screen.Components, component =>
        {
            var type = component.GetType();
            // Marked methods count even when they are not public, unlike those named by a button.
            var marked = type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
                .Where(method => method.GetCustomAttribute<HandlerAttribute>() is not null)
                .Select(method => method.Name);
            // IsSubclassOf is false for Component itself, so methods a component merely inherits
            // from that base are left out, while its own overrides can count.
            var expected = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(method => method.GetParameters().Length == 0 && !method.IsSpecialName && !method.IsGenericMethodDefinition
                    && method.DeclaringType!.IsSubclassOf(typeof(Component)) && pressed.Contains(method.Name))
                .Select(method => method.Name)
                .Concat(marked)
                .Concat(DelayedCalls.Where(call => call.StartsWith(type.Name + ".", StringComparison.Ordinal)).Select(call => call[(type.Name.Length + 1)..]))
                .Distinct(StringComparer.Ordinal)
                .Order(StringComparer.Ordinal);
            // Duplicates are removed from the expected names but not from these, so a handler
            // entered twice fails the comparison.
            var generated = game.Screen.Handlers.All.Where(handler => handler.Component == component).Select(handler => handler.Name).Order(StringComparer.Ordinal);

            Assert.Equal(expected, generated);
        });
    }

    [Fact]
    public void TheTableLeavesOutThePublicMethodsNothingNames()
    {
        using var game = HeadlessGame.InMemory().Launch();
        game.Engine.Open(GameScreens.Table);

        Assert.Null(game.Screen.Handlers.Find("SetCoins"));
        Assert.NotNull(game.Screen.Handlers.Find("CardScript.svihpet"));
        Assert.Throws<UnknownHandlerException>(() => game.Engine.Call("SetCoins"));
    }

    [Fact]
    public void AComponentThatRemovesItselfTakesItsHandlersWithIt()
    {
        // The layout lists the same component twice, and one must be left after opening. Each
        // remaining entry has to point at that survivor, as must a lookup by name.
        using var game = HeadlessGame.InMemory(ProbeLayouts.With("""
            { "screen": 5, "name": "twoads", "components": ["AdManager", "AdManager"], "pictures": [], "nodes": [] }
            """)).Launch();

        game.Engine.Open(5);

        var left = Assert.Single(game.Screen.Components);
        Assert.All(game.Screen.Handlers.All, handler => Assert.Same(left, handler.Component));
        Assert.Same(left, game.Screen.Handlers.Find("AdManager.tranzit")!.Component);
    }
}
