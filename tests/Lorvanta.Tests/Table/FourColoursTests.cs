/*
 * Checks the four-colour switch by the names of the pictures on the five card buttons. One test
 * turns it on with cards face up, the other turns it off with cards face down; both then deal on
 * to see that the choice lasts.
 */
using Lorvanta.Script;

namespace Lorvanta.Tests.Table;

/// <summary>The four-colour deck switch of the settings panel.</summary>
public sealed class FourColoursTests
{
    /// <summary>
    /// Returns the name of the picture on a card, not whether the card is visible. A missing
    /// picture would throw.
    /// </summary>
    private static string Shown(TableDriver table, int position) => table.Game.Node($"button{position}").Picture!.Name;

    [Fact]
    public void SwitchedOnTheFaceUpCardsTurnFourColouredAtOnceAndTheNextDealStaysSo()
    {
        using var table = TableDriver.Open();
        table.DealFirst("Kc Kd X 5h 8s");
        table.Press("settingson");
        Assert.True(table.Shown("fourColoursOn"));

        table.Press("fourcolourson");

        Assert.Equal(1, table.Game.Prefs.GetInt(PrefKeys.FourColours));
        Assert.True(table.Shown("fourColoursOff"));
        // The number is the card's code: the king of clubs is 12 * 4 + 1 = 49. The joker keeps its
        // usual Image54.
        Assert.Equal(["FourColourImage49", "FourColourImage50", "Image54", "FourColourImage19", "FourColourImage32"], Enumerable.Range(1, 5).Select(position => Shown(table, position)));

        table.Press("settingsoff");
        table.HoldOnly(1, 2);
        table.Draw("2c 7d 9h");
        Assert.Equal(["FourColourImage49", "FourColourImage50", "FourColourImage5", "FourColourImage26", "FourColourImage35"], Enumerable.Range(1, 5).Select(position => Shown(table, position)));
    }

    [Fact]
    public void SwitchedOffTheUsualFacesComeBackAndCardsFaceDownStayBacks()
    {
        using var table = TableDriver.Open(prefs => prefs.SetInt(PrefKeys.FourColours, 1));
        table.Press("settingson");
        Assert.True(table.Shown("fourColoursOff"));

        table.Press("fourcoloursoff");

        Assert.Equal(0, table.Game.Prefs.GetInt(PrefKeys.FourColours));
        // Nothing has been dealt yet, so changing the faces must leave the five backs alone.
        Assert.All(Enumerable.Range(1, 5), position => Assert.Equal("Image53", Shown(table, position)));
        table.Press("settingsoff");
        table.DealFirst("Kc Kd X 5h 8s");
        Assert.Equal("Image49", Shown(table, 1));
    }
}
