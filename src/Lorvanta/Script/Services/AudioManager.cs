using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The game's sound player. Each screen's player loads its own clips; the latest to start plays every sound of its
/// game, and is kept on the game's engine, so two games in one process share none.
/// </summary>
public sealed partial class AudioManager : Component
{
    internal SoundClip? pobeda;
    internal SoundClip? klik;
    internal SoundClip? promasaj;
    internal SoundClip? pobeda1;
    internal SoundClip? deal;

    private AudioOutput? audioSrc;

    /// <summary>The game's sound player: the latest to start; null before the first.</summary>
    public static AudioManager? Of(GameEngine engine) => GameWide<AudioManager>.Of(engine).Current;

    public override void Start()
    {
        pobeda = LoadClip("win");
        pobeda1 = LoadClip("win");
        klik = LoadClip("klik");
        promasaj = LoadClip("promasaj");
        deal = LoadClip("deal");
        audioSrc = CreateAudioOutput();
        GameWide<AudioManager>.Of(Engine).Current = this;
    }

    /// <summary>Plays the clip of an exact sound name once, over anything playing; any other name plays nothing.</summary>
    public void PlaySound(string clip)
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
        // Once this player's screen is gone its output is silent, until the next screen's player starts.
        audioSrc?.PlayOneShot(chosen, clip);
    }

    /// <summary>Does nothing, on purpose: the game's rules keep this handler and give it no sound.</summary>
    public void PlayPobeda()
    {
    }
}
