/*
 * Drives the table screen's side controls through a headless game: sound switch, panels, card
 * backs, free coins, rating, statistics, quitting and sharing. Most tests open a TableDriver,
 * which applies stored preferences before launch, then run handlers by name and read back
 * preferences, node states, the log or played sounds. Engine.Press reports a refusal as a non-null
 * result and TableDriver.Press asserts that there was none, while Engine.Call is used where a
 * handler must run without its panel being opened first. The last test builds every screen layout
 * as a node tree instead of playing a game.
 */
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

public sealed class TableSettingsTests
{
    /// <summary>
    /// Each row gives the stored sound value before the call, the clicks expected, the value stored
    /// after it and the indicator left visible. The click follows the value before the change:
    /// switching off from 1 clicks once although the sound ends at 0, and switching on from 0 stays
    /// silent.
    /// </summary>
    [Theory]
    [InlineData("soundIskljucen", 1, 1, 0, "soundoff")]
    [InlineData("soundIskljucen", 0, 0, 0, "soundoff")]
    [InlineData("soundUkljucen", 0, 0, 1, "soundon")]
    [InlineData("soundUkljucen", 1, 1, 1, "soundon")]
    public void TheSoundSwitchClicksBeforeItChanges(string handler, int soundBefore, int clicks, int soundAfter, string shown)
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Sound, soundBefore));
        // Drains the sounds made by launching and entering the table, so that the later count
        // covers the handler alone.
        table.Game.Sounds.TakeNew();

        table.Game.Engine.Call(handler);

        Assert.Equal(clicks, table.Game.Sounds.TakeNew().Count(sound => sound == "klik"));
        Assert.Equal(soundAfter, table.Game.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(table.Game.Node(shown).ActiveSelf);
        // The two indicators exclude each other, so the other one is checked to be hidden as well.
        Assert.False(table.Game.Node(shown == "soundon" ? "soundoff" : "soundon").ActiveSelf);
    }

    /// <summary>
    /// The number is the count of "klik" sounds expected with sound on. OpenLeaderboard clicks
    /// twice, and the three exit panel handlers are silent even then.
    /// </summary>
    [Theory]
    [InlineData("settingson", 1)]
    [InlineData("settingsoff", 1)]
    [InlineData("infoon", 1)]
    [InlineData("infooff", 1)]
    [InlineData("panelkupvinaon", 1)]
    [InlineData("panelkupovinaoff", 1)]
    [InlineData("plavabackground", 1)]
    [InlineData("crnabackground", 1)]
    [InlineData("crvenabackground", 1)]
    [InlineData("freecoins", 1)]
    [InlineData("rate", 1)]
    [InlineData("OpenLeaderboard", 2)]
    [InlineData("exitPanelojha", 0)]
    [InlineData("no", 0)]
    [InlineData("kraj", 0)]
    public void EachControlClicksOnlyWhenSoundIsOn(string handler, int clicks)
    {
        // The value 2 shows that sound counts as on at exactly 1, not at any non-zero value.
        foreach (var sound in new[] { 1, 0, 2 })
        {
            // A new table for each value keeps one handler's effects, such as an opened panel or a
            // quit game, out of the next round.
            using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Sound, sound));
            table.Game.Sounds.TakeNew();

            table.Game.Engine.Call(handler);

            Assert.Equal(sound == 1 ? clicks : 0, table.Game.Sounds.TakeNew().Count(played => played == "klik"));
        }
    }

    [Theory]
    [InlineData("panelSettings", "settingson", "settingsoff")]
    [InlineData("panelInfo", "infoon", "infooff")]
    [InlineData("panelKupovina", "panelkupvinaon", "panelkupovinaoff")]
    [InlineData("exitPanel", "exitPanelojha", "no")]
    public void PanelsOpenAndCloseAndTakeEveryPressWhileOpen(string panel, string open, string close)
    {
        using var table = TableDriver.Open();

        table.Press(open);
        Assert.True(table.Shown(panel));
        // Engine.Press is called directly because the driver's Press would fail on the refusal
        // that is expected here: the open panel covers the deal button.
        Assert.NotNull(table.Game.Engine.Press("deli"));
        Assert.Equal(0, table.Table.z);

        table.Press(close);
        Assert.False(table.Shown(panel));
        // The same press goes through once the panel is closed, so the panel alone was the cause
        // of the refusal.
        table.Press("deli");
        Assert.Equal(1, table.Table.z);
    }

    [Fact]
    public void AChosenCardBackShowsAtOnceInSettingsAndOnTheTableOnlyAtTheNextDrawOrOpen()
    {
        using var table = TableDriver.Open();
        table.DealFirst("2c 7d 9h Js Kc");
        // Remembers the five turned faces, to show later that choosing a back leaves them alone
        // and that held cards keep them.
        var faces = Enumerable.Range(1, 5).Select(p => table.Game.Node($"button{p}").Picture!.Name).ToArray();

        table.Press("settingson");
        // Image53 is the back shown when no choice has been stored.
        Assert.Equal("Image53", table.Game.Node("trenutnibtn").Picture!.Name);
        table.Press("crnabackground");

        Assert.Equal(1, table.Game.Prefs.GetInt(PrefKeys.Background));
        Assert.Equal("Image55", table.Game.Node("trenutnibtn").Picture!.Name);
        // The new back is already stored and previewed in settings, yet the dealt cards still show
        // their faces.
        Assert.Equal(faces, Enumerable.Range(1, 5).Select(p => table.Game.Node($"button{p}").Picture!.Name));

        table.Press("settingsoff");
        table.HoldOnly(4, 5);
        // Queues the draw by hand instead of calling Draw, which would wait until the settlement.
        // The pictures must be read right after the press, while positions 1 to 3 are still face
        // down and 4 and 5 keep their faces.
        table.Game.Random.Enqueue(TableDriver.Code("3c"), TableDriver.Code("4d"), TableDriver.Code("8h"));
        table.Press("drugodeljenje");
        Assert.Equal(["Image55", "Image55", "Image55", faces[3], faces[4]], Enumerable.Range(1, 5).Select(p => table.Game.Node($"button{p}").Picture!.Name));

        // Once the lost hand is over the table opens on a fresh game, face down.
        table.Game.Frames(60);
        table.Game.Engine.Open(GameScreens.Table);
        Assert.All(Enumerable.Range(1, 5), p => Assert.Equal("Image55", table.Game.Node($"button{p}").Picture!.Name));
    }

    [Fact]
    public void AStoredBackOutsideTheThreeColoursLeavesThePicturesUnchanged()
    {
        // The value has to be stored before the table opens, since the backs are checked as they
        // stand after opening.
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Background, 7));

        table.Press("settingson");

        Assert.Equal("Image53", table.Game.Node("trenutnibtn").Picture!.Name);
        Assert.All(Enumerable.Range(1, 5), p => Assert.Equal("Image53", table.Game.Node($"button{p}").Picture!.Name));
    }

    /// <summary>
    /// Asking for coins stores the PromoCoins flag even though no advert can be shown. The credit
    /// stays at 500, because the flag by itself pays nothing.
    /// </summary>
    [Fact]
    public void FreeCoinsWithNoAdvertLoadedArmsTheRewardAndSaysNoneIsReady()
    {
        using var table = TableDriver.Open();

        table.Press("panelkupvinaon");
        table.Press("freecoins");

        Assert.Equal(1, table.Game.Prefs.GetInt(PrefKeys.PromoCoins));
        Assert.Contains(HeadlessPlatform.NoticePrefix + AdManager.NoAdvertReady, table.Game.Log.All);
        Assert.Null(table.Game.Ads.Covering);
        Assert.Equal(500, table.Game.Prefs.GetInt(PrefKeys.Kredit));
    }

    /// <summary>
    /// An empty page and a page with another scheme are both refused, each with its own log line
    /// and a notice to the player.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/lorvanta", "Opening https://store.example/lorvanta", false)]
    [InlineData("", "Not opening '': only http and https addresses are opened", true)]
    [InlineData("lorvanta://store", "Not opening 'lorvanta://store': only http and https addresses are opened", true)]
    public void RateOpensTheStorePageOnlyWhenItIsAWebAddressAndSaysSoWhenNothingOpened(string storePage, string logged, bool noticeShown)
    {
        using var table = TableDriver.Open(settings: new GameSettings { StorePage = storePage });

        table.Press("rate");

        Assert.Contains(logged, table.Game.Log.All);
        // Comparing with the expected flag checks both directions: the notice must appear on a
        // refusal and must be absent when the page opens.
        Assert.Equal(noticeShown, table.Game.Log.All.Contains(HeadlessPlatform.NoticePrefix + PlayerNotices.NoBrowser));
    }

    [Fact]
    public void StatisticsAndBackReturnToAFreshTable()
    {
        using var table = TableDriver.Open();

        table.Press("playerstats");
        Assert.Equal(GameScreens.Statistics, table.Game.Screen.BuildIndex);
        // On the statistics screen the handler named deli leads back to the table instead of
        // dealing.
        table.Game.Engine.Press("deli");

        Assert.Equal(GameScreens.Table, table.Game.Screen.BuildIndex);
        Assert.True(table.Shown("deal"));
    }

    [Fact]
    public void QuittingFromTheExitPanelKeepsEverythingStored()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Kredit, 321));
        // The snapshot is taken after launch, so that values stored while opening the table do not
        // count as changes made by quitting.
        var before = table.Game.Prefs.Snapshot().Values;

        table.Press("exitPanelojha");
        table.Press("kraj");

        Assert.True(table.Game.Engine.HasQuit);
        // The panel is closed as part of quitting, not left open behind the quit.
        Assert.False(table.Game.Node("exitPanel").ActiveSelf);
        Assert.Equal(before, table.Game.Prefs.Snapshot().Values);
    }

    [Fact]
    public void TheShareButtonSharesTheStoredScore()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.Score, 42), new GameSettings { StorePage = "https://store.example/lorvanta" });

        table.Press("clickShare");
        table.Game.Frames(1);

        // Exactly one request may result from one press. Its text joins the stored score and the
        // store page with a blank line between them.
        var shared = Assert.Single(table.Game.ShareSheet.Requests);
        Assert.Equal("My score gambling 42 in Lorvanta by Kestrelwick\n\nhttps://store.example/lorvanta", shared.Text);
    }

    [Fact]
    public void EveryModalPanelHasACloseButtonOnEscape()
    {
        // Walks all layouts, so a modal panel added to any screen is held to this rule without a
        // new test.
        foreach (var screen in LorvantaGame.Layouts.Screens)
        {
            var tree = NodeBuilder.Build(LorvantaGame.Layouts[screen]);
            foreach (var panel in tree.All.Where(node => node.IsModal))
            {
                // The button may sit at any depth inside the panel, but a button outside it does
                // not count.
                Assert.Contains(panel.SelfAndDescendants(), node => node.Kind == NodeKind.Button && node.Keys.Contains("Escape"));
            }
        }
    }
}
