using System.Reflection;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// The court figures and the jester, embedded as PNGs rendered from the SVG deck in Art/Cards (see its COPYING).
/// Decoding them is processor work, so it is done on a worker while the window opens, the jester first, as the
/// menu shows it on the first frame. The images stay in memory (about 8 MB) for the faces not painted yet.
/// </summary>
internal sealed class CardFigures : IDisposable
{
    public const string JokerName = "joker";
    private const string ResourcePrefix = "Lorvanta.Desktop.Cards.";

    private readonly Dictionary<string, Image> images;

    private CardFigures(Dictionary<string, Image> images) => this.images = images;

    /// <summary>The figure's name for a court card: "king-heart".</summary>
    public static string NameOf(CardFace face) => $"{face.Rank switch { "J" => "jack", "Q" => "queen", _ => "king" }}-{face.Suit.ToString().ToLowerInvariant().TrimEnd('s')}";

    /// <summary>Decodes every embedded figure, the jester first.</summary>
    public static CardFigures Decode()
    {
        var assembly = Assembly.GetExecutingAssembly();
        var names = assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(ResourcePrefix, StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal))
            .OrderBy(name => name == ResourcePrefix + JokerName + ".png" ? 0 : 1)
            .ThenBy(name => name, StringComparer.Ordinal);
        var images = new Dictionary<string, Image>(StringComparer.Ordinal);
        foreach (var resource in names)
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            images[resource[ResourcePrefix.Length..^".png".Length]] = Raylib.LoadImageFromMemory(".png", bytes.ToArray());
        }

        return new CardFigures(images);
    }

    /// <summary>The figure's image, still owned here; null when there is none by that name.</summary>
    public Image? Find(string name) => images.TryGetValue(name, out var image) ? image : null;

    public void Dispose()
    {
        foreach (var image in images.Values)
        {
            Raylib.UnloadImage(image);
        }

        images.Clear();
    }
}
