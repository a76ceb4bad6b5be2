/*
 * Covers the path of a layout from JSON text to a node tree: LayoutLibrary.Parse reads and checks
 * the text, PictureNames expands picture ranges, and NodeBuilder.Build resolves named styles.
 * Mistakes at each of these stages must surface as a LayoutException.
 */
namespace Lorvanta.Engine.Tests.Engine;

public sealed class LayoutDocumentTests
{
    [Theory]
    [InlineData("Image1..Image3", new[] { "Image1", "Image2", "Image3" })]
    [InlineData("Image53", new[] { "Image53" })]
    public void PictureEntriesAreNamesOrRanges(string entry, string[] names)
    {
        var layout = new LayoutDocument { Name = "test", Pictures = [entry] };

        Assert.Equal(names, layout.PictureNames());
    }

    /// <summary>
    /// The refused ranges are one that runs backwards, one whose two ends have different stems, and
    /// one whose first end has no number.
    /// </summary>
    [Theory]
    [InlineData("Image3..Image1")]
    [InlineData("Image1..Back3")]
    [InlineData("Image..Image3")]
    public void AMalformedPictureRangeIsRefused(string entry)
    {
        var layout = new LayoutDocument { Name = "test", Pictures = [entry] };

        // ToList walks the whole sequence, so a refusal raised only while the names are being
        // enumerated is caught too.
        Assert.Throws<LayoutException>(() => layout.PictureNames().ToList());
    }

    [Fact]
    public void ANodesOwnValuesWinOverItsNamedStyleAndAnUnknownStyleIsRefused()
    {
        var layout = LayoutLibrary.Parse(
            """{"screen":9,"name":"t","styles":{"big":{"size":40,"color":"#ff0000"}},"nodes":[{"name":"a","type":"text","style":"big","size":20},{"name":"b","type":"text","style":"big"}]}""",
            "test");
        var tree = NodeBuilder.Build(layout);

        // Node a sets size 20 over the style's 40 but no colour, so it keeps the style's red; node
        // b takes 40 from the style.
        Assert.Equal(20, tree.Find("a")!.Style.FontSize);
        Assert.Equal(Rgba.Parse("#ff0000"), tree.Find("a")!.TextColor);
        Assert.Equal(40, tree.Find("b")!.Style.FontSize);
        // The style name is changed after parsing, so the refusal tested here is the one made by
        // Build.
        layout.Nodes[0].Style = "small";
        Assert.Throws<LayoutException>(() => NodeBuilder.Build(layout));
    }

    [Fact]
    public void TheReaderTakesAnyCaseCommentsAndTrailingCommasAndFillsTheDefaults()
    {
        var layout = LayoutLibrary.Parse(
            """
            {
              // the reader skips comments
              "Screen": 4, "NAME": "t",
              "nodes": [{"name": "a", "rect": [1, 2, 3, 4], "keys": ["Enter",],},],
            }
            """,
            "test");

        // The background is absent from the text, so "#000000" is the default; the node's "group"
        // type and active state below are defaults as well.
        Assert.Equal((4, "t", "#000000"), (layout.Screen, layout.Name, layout.Background));
        var node = Assert.Single(layout.Nodes);
        Assert.Equal(("group", true), (node.Type, node.Active));
        Assert.Equal([1f, 2, 3, 4], node.Rect!);
        Assert.Equal(["Enter"], node.Keys!);
    }

    /// <summary>
    /// The second value is what the message must mention besides the source name: the offending
    /// key, or a place such as rect[2], the zero-based index of the string among the numbers. The
    /// cut-off text in the last case has no key to name, so only the prefix is checked.
    /// </summary>
    [Theory]
    [InlineData("""{"screen":1,"name":"t","colour":"#fff"}""", "colour")]
    [InlineData("""{"screen":1,"name":"t","nodes":[{"name":"a","handlr":"x"}]}""", "handlr")]
    [InlineData("""{"screen":"one"}""", "screen")]
    [InlineData("null", "empty")]
    [InlineData("""{"screen":1,"styles":{"big":{"size":40,"weight":2}}}""", "weight")]
    [InlineData("""{"screen":1,"nodes":[{"name":"a","children":[{"name":"b","rect":[1,2,"3",4]}]}]}""", "rect[2]")]
    [InlineData("""{"screen":1,"nodes":[{"name":"a","active":"yes"}]}""", "active")]
    [InlineData("""{"screen":1.5}""", "screen")]
    [InlineData("""{"screen":1,"nodes":{"name":"a"}}""", "nodes")]
    [InlineData("""{"screen":1,"name":"t",""", "menu.json: ")]
    public void AMistakeInALayoutIsRefusedWithWhereItIs(string json, string named)
    {
        var error = Assert.Throws<LayoutException>(() => LayoutLibrary.Parse(json, "menu.json"));

        Assert.StartsWith("menu.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(named, error.Message, StringComparison.OrdinalIgnoreCase);
    }
}
