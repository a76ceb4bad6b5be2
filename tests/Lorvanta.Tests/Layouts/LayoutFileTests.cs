using Lorvanta.Platform.Engine;

namespace Lorvanta.Tests.Layouts;

public sealed class LayoutFileTests
{
    private const string ResourcePrefix = "Lorvanta.Layouts.";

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
        var infoPanelKeys = NodeBuilder.Build(LorvantaGame.Layouts[1]).Find("panelInfoKeys")!.Text;
        var buttons = LorvantaGame.Layouts.Screens
            .SelectMany(screen => NodeBuilder.Build(LorvantaGame.Layouts[screen]).All)
            .Where(node => node.Kind == NodeKind.Button && node.Keys.Count > 0)
            .ToList();

        Assert.NotEmpty(buttons);
        Assert.All(buttons, button =>
        {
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

    [Theory]
    [InlineData("Image1..Image3", new[] { "Image1", "Image2", "Image3" })]
    [InlineData("Image53", new[] { "Image53" })]
    public void PictureEntriesAreNamesOrRanges(string entry, string[] names)
    {
        var layout = new LayoutDocument { Name = "test", Pictures = [entry] };

        Assert.Equal(names, layout.PictureNames());
    }

    [Theory]
    [InlineData("Image3..Image1")]
    [InlineData("Image1..Back3")]
    [InlineData("Image..Image3")]
    public void AMalformedPictureRangeIsRefused(string entry)
    {
        var layout = new LayoutDocument { Name = "test", Pictures = [entry] };

        Assert.Throws<LayoutException>(() => layout.PictureNames().ToList());
    }

    [Fact]
    public void ANodesOwnValuesWinOverItsNamedStyleAndAnUnknownStyleIsRefused()
    {
        var layout = LayoutLibrary.Parse(
            """{"screen":9,"name":"t","styles":{"big":{"size":40,"color":"#ff0000"}},"nodes":[{"name":"a","type":"text","style":"big","size":20},{"name":"b","type":"text","style":"big"}]}""",
            "test");
        var tree = NodeBuilder.Build(layout);

        Assert.Equal(20, tree.Find("a")!.Style.FontSize);
        Assert.Equal(Rgba.Parse("#ff0000"), tree.Find("a")!.TextColor);
        Assert.Equal(40, tree.Find("b")!.Style.FontSize);
        layout.Nodes[0].Style = "small";
        Assert.Throws<LayoutException>(() => NodeBuilder.Build(layout));
    }
}
