using Lorvanta.Analysis;
using Lorvanta.Engine.Ads;
using Lorvanta.Engine.Headless;
using Lorvanta.Script;

namespace Lorvanta.Tools.Analysis;

/// <summary>
/// Plays the real game as fast as a player can gain score: the table's deals and draws with their card turns, the
/// double-up run by run, every card read first with a hint (a hint advert watched to its reward whenever the credits
/// run out, the free look at the first card whenever it is offered), and the interstitials closed as soon as they
/// allow. Every click lands on the first frame its control is there, so no person plays faster. Cards come from the
/// seeded random source, as a player's do: the table win each run needs first takes as many deals as it takes.
/// </summary>
/// <remarks>
/// The advert waits are the house adverts' own: a rewarded one pays after 5 s, an interstitial closes after 2 s. Adverts
/// load the frame they are asked for (a house advert takes up to 1.5 s), so every advert is there when the rules call
/// for it and none is ever missing to spare the player a wait or to cost one.
/// </remarks>
internal sealed class PacePlayer(HeadlessGame game, Action<TimeSpan>? onFrame = null)
{
    public static readonly TimeSpan RewardAfter = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan InterstitialClosableAfter = TimeSpan.FromSeconds(2);

    private const int Positions = 10;
    private const int FirstHighCode = 29;
    private static readonly string[] HoldTaps = ["zdraziprvu", "zdrazidrugu", "zdrazitrecu", "zdrazicetvrtu", "zdrazipetu"];
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(HeadlessGame.FrameSeconds);

    /// <summary>Game time played so far.</summary>
    public TimeSpan Played { get; private set; }

    public int Runs { get; private set; }

    public int Deals { get; private set; }

    public int Adverts { get; private set; }

    public int Interstitials { get; private set; }

    public int Score => game.Prefs.GetInt(PrefKeys.Score);

    /// <summary>Starts the game from the menu to the table.</summary>
    public void Start()
    {
        Press("igraj");
        Run(TimeSpan.FromSeconds(0.1));
    }

    /// <summary>One whole run: table wins until one pays, then the double-up to the tenth card and back to the table.</summary>
    /// <returns>The points the run added.</returns>
    public int PlayRun()
    {
        var before = Score;
        while (!WinAtTheTable())
        {
        }

        Press("gambler");
        RunUntil(() => game.Screen.BuildIndex == GameScreens.Gamble && game.Screen.Get<DupliranjeManager>() is { kartazadupliranje: 1 });
        DupliranjeManager? run = null;
        var seen = new bool[Positions];
        while (game.Component<DupliranjeManager>() is { kartazadupliranje: <= Positions and var position } gamble)
        {
            // The hint advert's reward opens the double-up afresh: the cards ahead are new ones.
            if (!ReferenceEquals(gamble, run))
            {
                run = gamble;
                Array.Clear(seen);
            }

            if (!seen[position - 1])
            {
                seen[position - 1] = Look(position);
                continue;
            }

            // A tie goes lower: at the tenth card that ends the run, where higher would leave it standing.
            var card = gamble.duplanje[position - 1];
            Press(card is 0 or >= FirstHighCode ? "veca" : "manja");
        }

        // The tenth card's reward panel: collecting it is one more click, and then the way back to the table.
        Press("deljenje");
        Press("deli");
        RunUntil(() => game.Screen.BuildIndex == GameScreens.Table && game.Node("deal").ActiveInHierarchy);
        Runs++;
        return Score - before;
    }

    /// <summary>One deal and draw: true when the final hand pays and the gamble button is up.</summary>
    private bool WinAtTheTable()
    {
        CloseInterstitial();
        Press("deli");
        Deals++;
        RunUntil(() => game.Node("draw").ActiveInHierarchy || game.Ads.Covering is not null);
        CloseInterstitial();
        var table = game.Component<CardScript>();
        if (PlainClassifier.Classify(table.cards) is not null)
        {
            // A dealt win is kept whole: all five held draw at once.
            for (var position = 0; position < HoldTaps.Length; position++)
            {
                if (table.holds[position] == 0)
                {
                    Press(HoldTaps[position]);
                }
            }
        }

        Press("drugodeljenje");
        RunUntil(() => game.Node("gamble").ActiveInHierarchy || game.Node("deal").ActiveInHierarchy);
        return game.Node("gamble").ActiveInHierarchy;
    }

    /// <summary>Reads the card of a position before it is guessed: the free look, or a hint; when the hints are not
    /// paid for, the advert that pays them, after which the double-up starts afresh.</summary>
    /// <returns>Whether the card is seen; false when the advert came first.</returns>
    private bool Look(int position)
    {
        if (position == 1 && game.Node("promo").ActiveInHierarchy && game.Prefs.GetInt(PrefKeys.Promo) == 0)
        {
            Press("promocija");
            return true;
        }

        if (game.Prefs.GetInt(PrefKeys.platioHelp) == 1 && game.Prefs.GetInt(PrefKeys.brojacPromo) > 1)
        {
            Press("helpbtn" + position);
            return true;
        }

        WatchHintAdvert();
        return false;
    }

    /// <summary>The pay panel's advert, watched to its reward; the run is taken up where it stood.</summary>
    private void WatchHintAdvert()
    {
        if (!game.Node("plati").ActiveInHierarchy)
        {
            Press("helpbtn" + game.Component<DupliranjeManager>().kartazadupliranje);
        }

        Press("promoNagradni");
        if (game.Ads.Covering != AdKind.Rewarded)
        {
            throw new InvalidOperationException("the hint advert did not show");
        }

        Run(RewardAfter);
        game.Ads.Earn();
        game.Ads.Close();
        Adverts++;
        RunUntil(() => game.Screen.BuildIndex == GameScreens.Gamble && game.Ads.Covering is null && !game.Node("plati").ActiveInHierarchy
            && game.Node("GOveca").ActiveInHierarchy);
        // The reward's deferred pass comes on the next frame; a screen reopened by the reward waits for it.
        Run(Frame);
    }

    private void CloseInterstitial()
    {
        if (game.Ads.Covering != AdKind.Interstitial)
        {
            return;
        }

        Run(InterstitialClosableAfter);
        game.Ads.Close();
        Interstitials++;
        Run(Frame);
    }

    /// <summary>A click as a player makes it, on a frame of its own.</summary>
    private void Press(string handler)
    {
        if (game.Engine.Press(handler) is { } refused)
        {
            throw new InvalidOperationException($"{handler}: {refused}");
        }

        Run(Frame);
    }

    private void RunUntil(Func<bool> done)
    {
        for (var frames = 0; !done(); frames++)
        {
            if (frames > 60 * 60)
            {
                throw new InvalidOperationException($"the game stood still for a minute on screen {game.Screen.BuildIndex}");
            }

            Run(Frame);
        }
    }

    private void Run(TimeSpan time)
    {
        for (var remaining = time; remaining > TimeSpan.FromTicks(100); remaining -= Frame)
        {
            onFrame?.Invoke(Frame);
            game.Ads.LoadAll();
            game.Frames(1);
            Played += Frame;
        }
    }
}
