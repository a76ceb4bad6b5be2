using System.Globalization;
using Lorvanta.Platform.Engine;

namespace Lorvanta.Script;

/// <summary>The statistics screen: how many final hands of each paying kind were won, and links to five other games.</summary>
public sealed class stat : Component
{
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

    public Node par = null!;
    public Node dvapara = null!;
    public Node triling = null!;
    public Node street = null!;
    public Node flush = null!;
    public Node fullhouse = null!;
    public Node poker = null!;
    public Node streetflush = null!;
    public Node flushroyal = null!;
    public Node five = null!;

    public override void Start()
    {
        // The table counts each paid final hand once, so the counters are shown as stored.
        statPar = Show(PrefKeys.Par, par, " ");
        statDvapara = Show(PrefKeys.DvaPara, dvapara, " ");
        statTriling = Show(PrefKeys.Triling, triling);
        statStreet = Show(PrefKeys.Street, street);
        statFlush = Show(PrefKeys.Flush, flush);
        statFullHouse = Show(PrefKeys.FullHouse, fullhouse);
        statPoker = Show(PrefKeys.Poker, poker);
        statStreetFlush = Show(PrefKeys.StreetFlush, streetflush);
        statFlushRoyal = Show(PrefKeys.FlushRoyal, flushroyal);
        statFive = Show(PrefKeys.Five, five);
    }

    /// <summary>Back to the table to deal (deli).</summary>
    public void deli() => LoadScreen(1);

    /// <summary>Opens the store page of the house's first other game (igra: game).</summary>
    public void igra1() => OpenOtherGame(1);

    public void igra2() => OpenOtherGame(2);

    public void igra3() => OpenOtherGame(3);

    public void igra4() => OpenOtherGame(4);

    public void igra5() => OpenOtherGame(5);

    private int Show(string key, Node text, string prefix = "")
    {
        var count = PlayerPrefs.GetInt(key);
        text.Text = prefix + count.ToString(CultureInfo.InvariantCulture);
        return count;
    }

    private void OpenOtherGame(int number) => OpenUrl(Engine.Services.Settings.OtherGame(number));
}
