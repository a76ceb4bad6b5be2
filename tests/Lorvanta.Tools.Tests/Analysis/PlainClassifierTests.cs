/*
 * Pins the plain classifier to a category key for hands with joker substitutions, low pairs and
 * aces at either end of a straight. Hands go through Commands.Codes, and a hand without a category
 * is compared as Category.NoneKey.
 */
using Lorvanta.Analysis;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Tools.Tests.Analysis;

/// <summary>The independent classifier on the hands where a plain count is easiest to get wrong.</summary>
public sealed class PlainClassifierTests
{
    /// <summary>
    /// The joker takes the best role open to it: beside the ten to king of spades it counts as the
    /// ace, not the nine, giving "FlushRoyal". An ace ends a straight at either side but does not
    /// join king and two.
    /// </summary>
    [Theory]
    [InlineData("Ac Ad 3h 7s 9c", "Par")]
    [InlineData("Tc Td 3h 7s Kc", "none")]
    [InlineData("Jo 2c 5d 7h 9s", "none")]
    [InlineData("Jo Ac 4d 7h 9s", "Par")]
    [InlineData("Jo 2c 3d Qh 8s", "Par")]
    [InlineData("5c 9d 5h Ks 9s", "DvaPara")]
    [InlineData("Jo 4d 4h 8s Qc", "Triling")]
    [InlineData("Jo 5c 5d 9c 9d", "FullHouse")]
    [InlineData("Jo Ac Ad 5c 5d", "FullHouse")]
    [InlineData("Tc Jd Th Js Jc", "FullHouse")]
    [InlineData("Jo Kc Kd Kh Js", "Poker")]
    [InlineData("Jo 9c 9d 9h 9s", "Five")]
    [InlineData("Jo 2c 3d 4h 5s", "Street")]
    [InlineData("Jo 2c 3d 4h Ac", "Street")]
    [InlineData("Qc Kd Ah 2s 3c", "none")]
    [InlineData("Tc Jd Qh Ks Ac", "Street")]
    [InlineData("Jo 9c Td Jh Ks", "Street")]
    [InlineData("Jo 2d 7d 9d Kd", "Flush")]
    [InlineData("Ah 2h 3h 4h 5h", "StreetFlush")]
    [InlineData("9h Jo Th Jh Kh", "StreetFlush")]
    [InlineData("Jo Ts Js Qs Ks", "FlushRoyal")]
    [InlineData("Jo Js Qs Ks As", "FlushRoyal")]
    [InlineData("Ah Kh Qh Jh Th", "FlushRoyal")]
    public void NamesTheCategoryOfTheGamesPaytable(string hand, string key) =>
        Assert.Equal(key, Category.Of(PlainClassifier.Classify(Commands.Codes(hand)))?.Key ?? Category.NoneKey);
}
