namespace Lorvanta.Script;

/// <summary>
/// The gamble screen: stakes the last table win on up to ten higher-or-lower guesses about face-down cards,
/// with the stake count-up, taking half, the card history, hints, the promotion and the rules panels.
/// </summary>
public sealed partial class DupliranjeManager : CardPictureComponent
{
    private const int Positions = 10;

    internal int[] duplanje = [];
    internal int kartazadupliranje;
    internal int dobitakint;
    internal string dobitakstring = string.Empty;
    internal int iznoskredita;
    internal int uzmiScore;
    internal int brojacPromo;

    // The balance as this screen last read or stored it; its own changes are stored relative to it.
    private int creditSeen;

    public override void Start()
    {
        mozePola = true;
        if (PlayerPrefs.GetInt(PrefKeys.Zadnji10) == 0)
        {
            zadnjih10.SetActive(true);
        }

        if (PlayerPrefs.GetInt(PrefKeys.Promo) == 1)
        {
            promo.SetActive(false);
        }

        PlayerPrefs.SetInt(PrefKeys.iskoristioHelp, 0);

        iznoskredita = PlayerPrefs.GetInt(PrefKeys.Kredit);
        creditSeen = iznoskredita;
        ShowCredit();

        var marks = PositionMarks;
        for (var i = 0; i < Positions; i++)
        {
            marks[i].SetActive(i == 0);
        }

        if (BackOf(PlayerPrefs.GetInt(PrefKeys.Background)) is { } back)
        {
            foreach (var card in CardButtons)
            {
                card.Picture = back;
            }
        }

        uzmiScore = PlayerPrefs.GetInt(PrefKeys.Score);
        ShowScore();

        duplanje = new int[Positions];
        kartazadupliranje = 1;

        provera();
        dobitnistrin.Text = PayingHands.NameOf(PlayerPrefs.GetString(PrefKeys.Dobitnistring));
        ShowStake(dobitakint);

        Deal();
        HistoryRefresh();

        if (PlayerPrefs.GetInt(PrefKeys.Pravila) == 1)
        {
            HideRules();
        }

        // Only the switch that applies shows: HIDE inside an open panel, SHOW HISTORY when it is closed.
        tasteron.SetActive(!zadnjih10.ActiveSelf);
        StartOrResumeRun();
    }

    public override void Update(float deltaTime)
    {
        CountUpStep();
        TransferStep();
    }

    /// <summary>Back to the poker table, which discards the run; the table reads the stored balance when it opens.</summary>
    public void deli()
    {
        leaving = true;
        KeepRun();
        LoadScreen(GameScreens.Table);
    }

    /// <summary>Leaving or quitting during a half transfer would drop the coins moved so far: finish it and store them.</summary>
    protected override void OnScreenClosing() => FinishTransfer();

    /// <summary>Stakes the stored win amount when the stored label names a paying hand; a negative amount stakes nothing.</summary>
    private void provera()
    {
        dobitakstring = PlayerPrefs.GetString(PrefKeys.Dobitnistring);
        if (PayingHands.IsPayingLabel(dobitakstring))
        {
            dobitakint = Math.Max(0, PlayerPrefs.GetInt(PrefKeys.Ulog));
        }
    }

    /// <summary>Ten independent draws over all 53 codes: a run may hold the same card more than once. None is logged before it is played.</summary>
    private void Deal()
    {
        for (var i = 0; i < Positions; i++)
        {
            duplanje[i] = RandomRange(0, CardCodes.HighestCode);
        }
    }

    private void ShowStake(int amount) => dobitakintstring.Text = Digits(amount);

    private void ShowCredit() => kredit.Text = Digits(iznoskredita);

    /// <summary>
    /// Stores the working balance as a change on what is stored now, so coins another component stored meanwhile
    /// (an advert's reward earned while a transfer runs) are kept, not written over.
    /// </summary>
    private void StoreCredit(int working)
    {
        PlayRecord.AddBroughtBack(PlayerPrefs, (long)working - creditSeen);
        iznoskredita = Coins.Add(PlayerPrefs.GetInt(PrefKeys.Kredit), (long)working - creditSeen);
        PlayerPrefs.SetInt(PrefKeys.Kredit, iznoskredita);
        creditSeen = iznoskredita;
    }

    private void ShowScore() => score.Text = Digits(uzmiScore);

}
