using System.Globalization;
using Lorvanta.Engine;

namespace Lorvanta.Script;

/// <summary>The statistics screen: how many final hands of each paying kind were won, and links to five other games.</summary>
#pragma warning disable CS8981 // The component is named as the game's rules name it.
public sealed partial class stat : Component
#pragma warning restore CS8981
{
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

    private RecallPanel? recall;

    public override void Start()
    {
        // The table counts each paid final hand once, so the counters are shown as stored.
        statPar = Show(PayingHand.HighPair, par);
        statDvapara = Show(PayingHand.TwoPairs, dvapara);
        statTriling = Show(PayingHand.ThreeOfAKind, triling);
        statStreet = Show(PayingHand.Straight, street);
        statFlush = Show(PayingHand.Flush, flush);
        statFullHouse = Show(PayingHand.FullHouse, fullhouse);
        statPoker = Show(PayingHand.FourOfAKind, poker);
        statStreetFlush = Show(PayingHand.StraightFlush, streetflush);
        statFlushRoyal = Show(PayingHand.RoyalFlush, flushroyal);
        statFive = Show(PayingHand.FiveOfAKind, five);
    }

    /// <summary>Opens the recall of the last hands played.</summary>
    public void recallon() => (recall ??= new RecallPanel(recallPanel, recallEmpty)).Open(PlayerPrefs);

    /// <summary>Closes the recall.</summary>
    public void recalloff() => recallPanel.SetActive(false);

    /// <summary>Back to the table to deal (deli).</summary>
    public void deli() => LoadScreen(GameScreens.Table);

    /// <summary>Opens the store page of the house's first other game (igra: game).</summary>
    public void igra1() => OpenOtherGame(1);

    public void igra2() => OpenOtherGame(2);

    public void igra3() => OpenOtherGame(3);

    public void igra4() => OpenOtherGame(4);

    public void igra5() => OpenOtherGame(5);

    private int Show(PayingHand hand, Node text)
    {
        var rule = PayingHands.Of(hand);
        var count = PlayerPrefs.GetInt(rule.StatisticKey);
        text.Text = rule.NumberPrefix + count.ToString(CultureInfo.InvariantCulture);
        return count;
    }

    private void OpenOtherGame(int number)
    {
        if (!OpenUrl(Engine.PerGame.Get<GameSettings>().OtherGame(number)))
        {
            ShowNotice(PlayerNotices.NoBrowser);
        }
    }
}
