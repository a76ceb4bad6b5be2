using Lorvanta.Resources;
using Raylib_cs;

namespace Lorvanta.Desktop.Art;

/// <summary>
/// The court figures and the jester, PNGs rendered from the SVG deck and embedded in Lorvanta.Resources (see its Cards/COPYING).
/// The jester, which the menu's first frame shows, is decoded on a worker while the window opens. A court figure
/// is decoded when its card is first painted, a few milliseconds beside that painting, and let go right after:
/// kept decoded, the twelve would hold some 8 MB for faces that may never be dealt.
/// </summary>
internal sealed class CardFigures : IDisposable
{
    public const string JokerName = "joker";

    private readonly Task<Image?> joker;
    private bool jokerTaken;

    private CardFigures(Task<Image?> joker) => this.joker = joker;

    /// <summary>The figure's name for a court card: "king-heart".</summary>
    public static string NameOf(CardFace face) => $"{face.Rank switch { "J" => "jack", "Q" => "queen", _ => "king" }}-{face.Suit.ToString().ToLowerInvariant().TrimEnd('s')}";

    /// <summary>Starts decoding the jester.</summary>
    public static CardFigures Decode() => new(Window.StartWorkers.Run(() => Load(JokerName)));

    /// <summary>The jester's decoding, for the start to join before the first frame.</summary>
    public Task JokerDecoded => joker;

    /// <summary>
    /// The figure's image, the caller's to unload once painted; <paramref name="pending"/> while the jester's
    /// worker has not finished (ask again next frame), null and not pending when there is none by that name.
    /// </summary>
    public Image? Take(string name, out bool pending)
    {
        pending = false;
        if (name != JokerName || jokerTaken)
        {
            return Load(name);
        }

        if (!joker.IsCompleted)
        {
            pending = true;
            return null;
        }

        jokerTaken = true;
#pragma warning disable RS0030 // The worker has finished: its result is read, not waited for (a fault is thrown here).
        return joker.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    public void Dispose()
    {
        if (!jokerTaken && joker.IsCompletedSuccessfully && Take(JokerName, out _) is { } image)
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Image? Load(string name) => SharedPictures.CardFigure(name) is { } png ? Raylib.LoadImageFromMemory(".png", png) : null;
}
