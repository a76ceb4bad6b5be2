/*
 * Checks the shortcut keys named in the screen layouts against the names the window gives to
 * pressed keys, so that no layout asks for a key the window cannot report.
 */
using Lorvanta.Desktop.Window;
using Lorvanta.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Window;

public sealed class LayoutKeysTests
{
    [Fact]
    public void EveryShortcutInTheLayoutsIsAKeyTheWindowKnows()
    {
        var used = LorvantaGame.Layouts.Screens
            .SelectMany(screen => NodeBuilder.Build(LorvantaGame.Layouts[screen]).All)
            .SelectMany(node => node.Keys.Select(key => (node.Name, Key: key)))
            .ToList();

        // Assert.All passes on an empty list, so this keeps the check from passing with nothing
        // checked.
        Assert.NotEmpty(used);
        Assert.All(used, use => Assert.True(KeyNames.IsKnown(use.Key), $"{use.Name} uses unknown key '{use.Key}'"));
    }

    [Theory]
    [InlineData(KeyboardKey.Space, "Space")]
    [InlineData(KeyboardKey.KpEnter, "Enter")]
    [InlineData(KeyboardKey.Three, "3")]
    [InlineData(KeyboardKey.Kp3, "3")]
    [InlineData(KeyboardKey.H, "H")]
    [InlineData(KeyboardKey.F1, null)]
    public void PressedKeysMapToTheirLayoutNames(KeyboardKey key, string? name) => Assert.Equal(name, KeyNames.NameOf(key));
}
