using System.Reflection;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// The court figures and the jester, embedded as PNGs rendered from the SVG deck in Art/Cards (see its COPYING).
/// Decoding them is processor work, so it is done on workers while the window opens: the jester on its own,
/// which the start joins before the menu's first frame (it shows the joker), and the twelve court figures
/// behind it, which no frame waits for: a court card is painted once they are there, long before a deal can
/// turn one. The images stay in memory (about 8 MB) for the faces not painted yet.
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

    /// <summary>The jester's decoding, for the start to join before the first frame.</summary>
    public Task JokerDecoded => joker;

    /// <summary>Every figure's decoding, for a caller that paints them all at once.</summary>
    public Task AllDecoded => Task.WhenAll(joker, courts);

    /// <summary>
    /// The figure's image, still owned here; <paramref name="pending"/> while its worker has not finished (ask
    /// again next frame), null and not pending when there is none by that name.
    /// </summary>
    public Image? Find(string name, out bool pending)
    {
        var images = Done(name == JokerName ? joker : courts);
        pending = images is null;
        return images is not null && images.TryGetValue(name, out var image) ? image : null;
    }

    public void Dispose()
    {
        foreach (var images in new[] { Done(joker), Done(courts) })
        {
            foreach (var image in images?.Values ?? Enumerable.Empty<Image>())
            {
                Raylib.UnloadImage(image);
            }

            images?.Clear();
        }
    }

    /// <summary>A worker's images once it has finished; null before.</summary>
    private static Dictionary<string, Image>? Done(Task<Dictionary<string, Image>> decoding)
    {
        if (!decoding.IsCompleted)
        {
            return null;
        }

#pragma warning disable RS0030 // The worker has finished: its result is read, not waited for (a fault is thrown here).
        return decoding.GetAwaiter().GetResult();
#pragma warning restore RS0030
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
