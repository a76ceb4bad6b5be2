/*
 * Checks the layout files embedded in the game's assembly, both as text and as built node trees.
 * The text of each file is compared with what CanonicalLayout makes of it, while the other tests
 * build the screens and inspect captions, keys and font sizes.
 */
using Lorvanta.Engine;

namespace Lorvanta.Tests.Layouts;

public sealed class LayoutFileTests
{
    private const string ResourcePrefix = "Lorvanta.Layouts.";

    /// <summary>
    /// Taken from the assembly's resource names, so a layout embedded under the prefix is tested
    /// without being listed here.
    /// </summary>
    public static TheoryData<string> LayoutFiles => [.. typeof(LorvantaGame).Assembly.GetManifestResourceNames().Where(name => name.StartsWith(ResourcePrefix, StringComparison.Ordinal))];

    [Theory]
    [MemberData(nameof(LayoutFiles))]
    public void EveryLayoutFileIsInTheCanonicalForm(string resource)
    {
        using var stream = typeof(LorvantaGame).Assembly.GetManifestResourceStream(resource)!;
        var text = new StreamReader(stream).ReadToEnd();

        Assert.Equal(CanonicalLayout.Format(text), text);
    }

    [Fact]
    public void EveryButtonAKeyPressesShowsItsKey()
    {
        // The corner row has no room for captions; the info panel names the keys of its buttons.
        var infoPanelKeys = NodeBuilder.Build(LorvantaGame.Layouts[GameScreens.Table]).Find("panelInfoKeys")!.Text;
        var buttons = LorvantaGame.Layouts.Screens
            .SelectMany(screen => NodeBuilder.Build(LorvantaGame.Layouts[screen]).All)
            .Where(node => node.Kind == NodeKind.Button && node.Keys.Count > 0)
            .ToList();

        // Assert.All passes on an empty list, so this stops the test from succeeding when no
        // button was found.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, button =>
        {
            // A captioned button must start with its first key, with Escape shortened to Esc, and
            // its further keys are not required. A button without a caption needs each of its keys
            // in the info panel, written as the key followed by a colon and a space.
            if (button.Style.Caption is { } caption)
            {
                Assert.StartsWith(button.Keys[0] == "Escape" ? "Esc" : button.Keys[0], caption, StringComparison.Ordinal);
            }
            else
            {
                Assert.All(button.Keys, key => Assert.Contains($"{key}: ", infoPanelKeys, StringComparison.Ordinal));
            }
        });
    }

    /// <summary>
    /// The caption may leave keys out: deal shows Space but also answers to Enter. The expected
    /// keys are one string split at spaces, and their order counts.
    /// </summary>
    [Theory]
    [InlineData(1, "deal", "Space", "Space Enter")]
    [InlineData(1, "settingsClose", "Esc", "Escape")]
    [InlineData(1, "minusulog", "Down", "Down Minus")]
    [InlineData(2, "GOveca", "Up / H", "Up H")]
    public void AButtonsCaptionNamesTheKeysItShowsAndNotItsOtherKeys(int screen, string button, string caption, string keys)
    {
        var node = NodeBuilder.Build(LorvantaGame.Layouts[screen]).Find(button)!;

        Assert.Equal(caption, node.Style.Caption);
        Assert.Equal(keys.Split(' '), node.Keys);
    }

    [Fact]
    public void NoTextOnAnyScreenIsSmallerThanSixteenPixels()
    {
        // Nodes without text are left out, since their font size draws nothing.
        var texts = LorvantaGame.Layouts.Screens
            .SelectMany(screen => NodeBuilder.Build(LorvantaGame.Layouts[screen]).All)
            .Where(node => node.Text.Length > 0)
            .ToList();

        Assert.NotEmpty(texts);
        Assert.All(texts, node => Assert.True(node.Style.FontSize >= 16, $"{node.Name} is {node.Style.FontSize} px"));
    }
}
