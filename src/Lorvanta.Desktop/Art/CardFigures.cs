using System.Reflection;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// The court figures and the jester, embedded as PNGs rendered from the SVG deck in Art/Cards (see its COPYING).
/// Decoding them is processor work, so it is done on workers while the window opens: the jester on its own,
/// as the menu's first frame shows it and must not wait for the twelve court figures behind it. The images
/// stay in memory (about 8 MB) for the faces not painted yet.
/// </summary>
internal sealed class CardFigures : IDisposable
{
    public const string JokerName = "joker";
    private const string ResourcePrefix = "Lorvanta.Desktop.Cards.";

    private readonly Task<Dictionary<string, Image>> joker;
    private readonly Task<Dictionary<string, Image>> courts;

    private CardFigures(Task<Dictionary<string, Image>> joker, Task<Dictionary<string, Image>> courts)
    {
        this.joker = joker;
        this.courts = courts;
    }

    /// <summary>The figure's name for a court card: "king-heart".</summary>
    public static string NameOf(CardFace face) => $"{face.Rank switch { "J" => "jack", "Q" => "queen", _ => "king" }}-{face.Suit.ToString().ToLowerInvariant().TrimEnd('s')}";

    /// <summary>Starts decoding every embedded figure.</summary>
    public static CardFigures Decode()
    {
        var names = Assembly.GetExecutingAssembly().GetManifestResourceNames()
            .Where(name => name.StartsWith(ResourcePrefix, StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal))
            .Select(name => name[ResourcePrefix.Length..^".png".Length])
            .ToList();
        return new CardFigures(
            Task.Run(() => Load(names.Where(name => name == JokerName))),
            Task.Run(() => Load(names.Where(name => name != JokerName))));
    }

    /// <summary>The figure's image, still owned here, once decoded; null when there is none by that name.</summary>
    public Image? Find(string name)
    {
        var images = (name == JokerName ? joker : courts).GetAwaiter().GetResult();
        return images.TryGetValue(name, out var image) ? image : null;
    }

    public void Dispose()
    {
        foreach (var decoding in new[] { joker, courts })
        {
            if (decoding.IsCompletedSuccessfully)
            {
                foreach (var image in decoding.Result.Values)
                {
                    Raylib.UnloadImage(image);
                }

                decoding.Result.Clear();
            }
        }
    }

    private static Dictionary<string, Image> Load(IEnumerable<string> names)
    {
        var assembly = Assembly.GetExecutingAssembly();
        var images = new Dictionary<string, Image>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            using var stream = assembly.GetManifestResourceStream(ResourcePrefix + name + ".png")!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            images[name] = Raylib.LoadImageFromMemory(".png", bytes.ToArray());
        }

        return images;
    }
}
