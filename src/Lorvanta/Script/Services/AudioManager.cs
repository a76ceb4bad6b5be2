using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The game's one sound player. Its clips and output are shared by the whole process; the latest player
/// to start on a screen supplies them.
/// </summary>
public sealed partial class AudioManager : Component
{
#pragma warning disable CA2211 // The clips are process-wide by design and reachable without an instance.
    public static SoundClip? pobeda;
    public static SoundClip? klik;
    public static SoundClip? promasaj;
    public static SoundClip? pobeda1;
    public static SoundClip? deal;
#pragma warning restore CA2211

    private static AudioOutput? audioSrc;

    public override void Start()
    {
        pobeda = LoadClip("win");
        pobeda1 = LoadClip("win");
        klik = LoadClip("klik");
        promasaj = LoadClip("promasaj");
        deal = LoadClip("deal");
        audioSrc = CreateAudioOutput();
    }

    /// <summary>Plays the clip of an exact sound name once, over anything playing; any other name plays nothing.</summary>
    public static void PlaySound(string clip)
    {
        var chosen = clip switch
        {
            "deal" => deal,
            "pobeda" => pobeda,
            "pobeda1" => pobeda1,
            "klik" => klik,
            "promasaj" => promasaj,
            _ => null,
        };
        // Before the first player starts, or between screens, there is no output: the call is silent.
        audioSrc?.PlayOneShot(chosen, clip);
    }

    /// <summary>Does nothing, on purpose: the game's rules keep this handler and give it no sound.</summary>
    public void PlayPobeda()
    {
    }
}
