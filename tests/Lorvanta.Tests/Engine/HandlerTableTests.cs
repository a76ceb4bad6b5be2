/*
 * Compares each game screen's generated handler table with what reflection finds on its
 * components, and checks that when one of two AdManager components removes itself on opening, the
 * table keeps handlers of the remaining one alone. Both tests launch a headless in-memory game,
 * open a screen by number and then read its Components and Handlers.
 */
using System.Reflection;
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Tests.Engine;

public sealed class HandlerTableTests
{
    public static TheoryData<int> Screens => [.. LorvantaGame.Layouts.Screens];

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryPublicParameterlessMethodOfEveryComponentIsInItsScreensGeneratedTable(int screen)
    {
        using var game = HeadlessGame.InMemory().Launch();
        game.Engine.Open(screen);

        Assert.All(game.Screen.Components, component =>
        {
            // Special names such as property getters, generic definitions and methods declared on
            // Component itself are left out. Both lists are sorted ordinally because Assert.Equal
            // compares them in order.
            var declared = component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(method => method.GetParameters().Length == 0 && !method.IsSpecialName && !method.IsGenericMethodDefinition
                    && method.DeclaringType!.IsSubclassOf(typeof(Component)))
                .Select(method => method.Name)
                .Order(StringComparer.Ordinal);
            var generated = game.Screen.Handlers.All.Where(handler => handler.Component == component).Select(handler => handler.Name).Order(StringComparer.Ordinal);

            Assert.Equal(declared, generated);
        });
    }

    [Fact]
    public void AComponentThatRemovesItselfTakesItsHandlersWithIt()
    {
        using var game = HeadlessGame.InMemory(ProbeLayouts.With("""
            { "screen": 5, "name": "twoads", "components": ["AdManager", "AdManager"], "pictures": [], "nodes": [] }
            """)).Launch();

        game.Engine.Open(5);

        var left = Assert.Single(game.Screen.Components);
        Assert.All(game.Screen.Handlers.All, handler => Assert.Same(left, handler.Component));
        Assert.Same(left, game.Screen.Handlers.Find("AdManager.tranzit")!.Component);
    }
}
