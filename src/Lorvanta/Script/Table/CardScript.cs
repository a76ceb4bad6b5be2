namespace Lorvanta.Script;

/// <summary>
/// The poker table: one game from the bet to the settlement. The fields keep the game's own short names,
/// because the layout binds to them and the script runner prints them.
/// </summary>
public sealed partial class CardScript : CardPictureComponent
{
    private const float CardTurnSeconds = 0.2f;

    // The hand by displayed position, its sortable copy and the dealing range.
    public int karta1;
    public int karta2;
    public int karta3;
    public int karta4;
    public int karta5;
    public int[] kartica = new int[5];
    public int min;
    public int max = 52;

    // Hold flags by displayed position: a held card survives the draw.
    public int zadrzi_prvu;
    public int zadrzi_drugu;
    public int zadrzi_trecu;
    public int zadrzi_cetvrtu;
    public int zadrzi_petu;

    // The reveal: which cards are face up, whether it runs and the time left to the next card.
    public int prikazana1;
    public int prikazana2;
    public int prikazana3;
    public int prikazana4;
    public int prikazana5;
    public bool animejsnKarta;
    public float timeAnimation1;

    // Where the game stands.
    public bool prvo_delljenje = true;
    public int z;
    public int gambliranje;
    public int keephold = 1;
    public int prva;
    public int druga;
    public int treca;
    public int cetvrta;
    public int peta;

    // Coins, the bet, the stake this game's deal took, and the interstitial counter.
    public int preostalo_novcica;
    public int ulogpocetni;
    public int ulogigre;
    public int reklama;

    // In-memory copies of the hand statistics.
    public int statPar;
    public int statDvapara;
    public int statTriling;
    public int statStreet;
    public int statFlush;
    public int statFullHouse;
    public int statPoker;
    public int statStreetFlush;
    public int statFlushRoyal;
    public int statFive;

    // Result flags of the evaluation; holdpar is 1 for a low pair and 2 for a paying one.
    public int holdpar;
    public int holddvapara;
    public int trilingN;
    public int holdfull;
    public int pokerN;
    public int pet;
    public int street;
    public int flush;
    public int streetflush;
    public int flushroyal;
    public int nemapogodaka;

    /// <summary>The screen-open routine; it runs again a second after a losing draw to make the table ready.</summary>
    public override void Start()
    {
        prikazana1 = prikazana2 = prikazana3 = prikazana4 = prikazana5 = 0;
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
