using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>
/// The poker table: one game from the bet to the settlement. The fields keep the game's own short names,
/// because the layout binds to them and the script runner prints them.
/// </summary>
public sealed partial class CardScript : CardPictureComponent
{
    private const float CardTurnSeconds = 0.2f;

    // The hand by displayed position (the rules' karta1 to karta5), its sortable copy and the dealing range.
    [ItemNames("karta1", "karta2", "karta3", "karta4", "karta5")]
    internal readonly int[] cards = new int[Positions];
    internal int[] kartica = new int[5];
    internal int min;
    internal int max = 52;

    // Hold flags by displayed position: a held card survives the draw.
    [ItemNames("zadrzi_prvu", "zadrzi_drugu", "zadrzi_trecu", "zadrzi_cetvrtu", "zadrzi_petu")]
    internal readonly int[] holds = new int[Positions];

    // The reveal: which cards are face up, whether it runs and the time left to the next card.
    [ItemNames("prikazana1", "prikazana2", "prikazana3", "prikazana4", "prikazana5")]
    internal readonly int[] shown = new int[Positions];
    internal bool animejsnKarta;
    internal float timeAnimation1;

    // Where the game stands.
    internal bool prvo_delljenje = true;
    internal int z;
    internal int gambliranje;
    internal int keephold = 1;

    // The hold toggle of each displayed position.
    [ItemNames("prva", "druga", "treca", "cetvrta", "peta")]
    internal readonly int[] toggles = new int[Positions];

    // Coins, the bet, the stake this game's deal took, and the interstitial counter.
    internal int preostalo_novcica;
    internal int ulogpocetni;
    internal int ulogigre;
    internal int reklama;

    // In-memory copies of the hand statistics.
    internal int statPar;
    internal int statDvapara;
    internal int statTriling;
    internal int statStreet;
    internal int statFlush;
    internal int statFullHouse;
    internal int statPoker;
    internal int statStreetFlush;
    internal int statFlushRoyal;
    internal int statFive;

    // Result flags of the evaluation; holdpar is 1 for a low pair and 2 for a paying one.
    internal int holdpar;
    internal int holddvapara;
    internal int trilingN;
    internal int holdfull;
    internal int pokerN;
    internal int pet;
    internal int street;
    internal int flush;
    internal int streetflush;
    internal int flushroyal;
    internal int nemapogodaka;

    /// <summary>The screen-open routine; it runs again a second after a losing draw to make the table ready.</summary>
    public override void Start()
    {
        Array.Clear(shown);
        timeAnimation1 = CardTurnSeconds;
        animejsnKarta = false;

        var sound = PlayerPrefs.GetInt(PrefKeys.Sound);
        if (sound == 0)
        {
            soundoff.SetActive(true);
        }
        else if (sound == 1)
        {
            soundon.SetActive(true);
        }

        PlayerPrefs.SetInt(PrefKeys.Zadrzi, 0);
        preostalo_novcica = PlayerPrefs.GetInt(PrefKeys.Kredit);
        z = 0;
        HideHoldMarkers();
        deal.SetActive(true);
        ShowBacks(all: true);

        ulogpocetni = PlayerPrefs.GetInt(PrefKeys.Ulogpocetni);
        if (ulogpocetni >= preostalo_novcica)
        {
            ulogpocetni = preostalo_novcica;
        }

        // Out of coins the bet chosen stays in view, for when coins come again; the limit would show 0.
        var shownBet = preostalo_novcica == 0 ? PlayerPrefs.GetInt(PrefKeys.Ulogpocetni) : ulogpocetni;
        ulogtxt.Text = Digits(shownBet);
        FillPaytable(shownBet);
        PlayerPrefs.SetInt(PrefKeys.Kredit, preostalo_novcica);
        stanje.Text = Digits(preostalo_novcica);

        LoadStatistics();
        keephold = PlayerPrefs.GetInt(PrefKeys.HoldOn);
        score.Text = Digits(PlayerPrefs.GetInt(PrefKeys.Score));
        autoholdOn.SetActive(keephold == 0);
        autoholdOff.SetActive(keephold != 0);
        plusulog.SetActive(true);
        minusulog.SetActive(true);
        reklama = PlayerPrefs.GetInt(PrefKeys.Reklama);
        noWin.SetActive(false);
        ShowNextStake();
        StartCoach();
        StartMistakeWarning();
        StartPlayRecord();
        ShowFourColoursSwitch();
        RecallGameInProgress();
    }

    public override void Update(float deltaTime) => RevealTick(deltaTime);

    private void LoadStatistics()
    {
        // Read at every opening of the table: indexed, so no enumerator is made each time.
        for (var i = 0; i < PayingHands.All.Count; i++)
        {
            var rule = PayingHands.All[i];
            Statistic(rule.Hand) = PlayerPrefs.GetInt(rule.StatisticKey);
        }
    }
}
