using Lorvanta.Platform.Engine;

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
