/*
 * Pins the exact text DigitGroups.Group returns for each sample, covering numbers that gain
 * thousands commas and digits that must come back unchanged.
 */
using Lorvanta.Desktop.Window;

namespace Lorvanta.Desktop.Tests.Window;

public sealed class DigitGroupsTests
{
    /// <summary>
    /// Digits stay ungrouped in a number with a decimal point (1234.56), in a path (/data/2027/) or
    /// after letters (R2D2000), while a sign, colon or percent sign beside a whole number does not
    /// stop the grouping.
    /// </summary>
    [Theory]
    [InlineData("11000000", "11,000,000")]
    [InlineData("1000", "1,000")]
    [InlineData("999", "999")]
    [InlineData(" 20000", " 20,000")]
    [InlineData("+10000", "+10,000")]
    [InlineData("10000 will be staked", "10,000 will be staked")]
    [InlineData("JACKS OR BETTER  +5000000", "JACKS OR BETTER  +5,000,000")]
    [InlineData("BET 10000: COST 1234.56", "BET 10,000: COST 1234.56")]
    [InlineData("129.04%", "129.04%")]
    [InlineData("2049%", "2,049%")]
    [InlineData("0.84123", "0.84123")]
    [InlineData("saved to /data/2027/hand-log.csv", "saved to /data/2027/hand-log.csv")]
    [InlineData("R2D2000", "R2D2000")]
    [InlineData("12345\n678901", "12,345\n678,901")]
    [InlineData("", "")]
    public void NumbersThatStandAsNumbersAreGroupedInThousands(string text, string shown) => Assert.Equal(shown, DigitGroups.Group(text));
}
