using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Lorvanta.CardArt;

/// <summary>One figure to cut out of the deck: the card's group in the SVG and the PNG it becomes.</summary>
internal sealed record Figure(string GroupId, string FileName);

/// <summary>
/// The SVG deck, from which each court card and the joker is rendered without its white card, its border and
/// its corner indices: the game paints those itself, the same on every card, and lays the figure over them.
/// </summary>
internal sealed class FigureSheet
{
    /// <summary>The figure's size in pixels: the inside of the game's card texture (340x480 less a 2 px edge).</summary>
    public const int Width = 336;
    public const int Height = 476;

    // Every card of the deck is drawn over the "base" outline: 166.575 wide, from 235.27 above its anchor to 6.87 below.
    private const float CardWidth = 166.575f;
    private const float CardTop = 235.27f;
    private const float CardHeight = 242.14f;

    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";
    private static readonly XNamespace XLink = "http://www.w3.org/1999/xlink";
    private static readonly string[] Suits = ["club", "diamond", "heart", "spade"];
    private static readonly string[] Courts = ["jack", "queen", "king"];

    private readonly XDocument deck;

    private FigureSheet(XDocument deck) => this.deck = deck;

    /// <summary>The twelve court figures (file names by rank and suit, "king-heart.png") and the jester ("joker.png").</summary>
    public static IReadOnlyList<Figure> Figures { get; } =
    [
        .. Courts.SelectMany(court => Suits.Select(suit => new Figure($"{suit}_{court}", $"{court}-{suit}.png"))),
        new Figure("joker_red", "joker.png"),
    ];

    public static FigureSheet Load(string path) => new(XDocument.Load(path));

    /// <summary>The figure as a PNG of the given size, on a transparent ground, scaled evenly and centred.</summary>
    public byte[] Render(Figure figure, int width, int height)
    {
        var (svgText, left, top) = FigureOnly(figure.GroupId);
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException($"the deck's {figure.GroupId} did not render");
        var scale = Math.Min(width / CardWidth, height / CardHeight);
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate((width - (CardWidth * scale)) / 2, (height - (CardHeight * scale)) / 2);
            canvas.Scale(scale);
            canvas.Translate(-left, -top);
            canvas.DrawPicture(picture);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A copy of the deck where everything is a definition and one use of the card's group is drawn, that group
    /// stripped of its corner furniture (below); and the card's top-left corner.
    /// </summary>
    private (string Svg, float Left, float Top) FigureOnly(string groupId)
    {
        var copy = new XDocument(deck);
        var root = copy.Root!;
        var card = root.Descendants().Single(e => (string?)e.Attribute("id") == groupId);
        var outline = card.Elements(Svg + "use").First(e => Href(e) == "#base");
        var left = Number(outline, "x");
        var top = Number(outline, "y") - CardTop;
        foreach (var part in card.Descendants().Where(IsCardFurniture).ToList())
        {
            part.Remove();
        }

        var everything = root.Nodes().ToList();
        root.RemoveNodes();
        root.Add(new XElement(Svg + "defs", everything));
        root.Add(new XElement(Svg + "use", new XAttribute(XLink + "href", "#" + groupId)));
        root.SetAttributeValue("viewBox", null);
        root.SetAttributeValue("width", null);
        root.SetAttributeValue("height", null);
        return (copy.ToString(SaveOptions.DisableFormatting), left, top);
    }

    /// <summary>
    /// The outline, the rank letters, the suits beside them (the game's corner index takes their place; the white
    /// strips there only cleared the frame for them) and the joker's lettering.
    /// </summary>
    private static bool IsCardFurniture(XElement element)
    {
        if (element.Name == Svg + "rect")
        {
            return (string?)element.Attribute("fill") == "white";
        }

        return Href(element) is { } href
            && (href is "#base" or "#jack" or "#queen" or "#king" or "#joker_text" || Suits.Any(suit => href == "#" + suit));
    }

    private static string? Href(XElement element) => (string?)element.Attribute(XLink + "href");

    private static float Number(XElement element, string name) =>
        float.Parse((string?)element.Attribute(name) ?? "0", CultureInfo.InvariantCulture);
}
