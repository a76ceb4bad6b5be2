/*
 * Checks that the embedded return figures are plausible, that the best hold is no worse than
 * auto-hold, and that they survive a round trip through JSON.
 */
using Lorvanta.Analysis;

namespace Lorvanta.Tests.Analysis;

public sealed class ReturnFiguresTests
{
    [Fact]
    public void TheBuildCarriesBothFiguresAndTheBestHoldReturnsAtLeastAutoHold()
    {
        var figures = ReturnFigures.Embedded;

        Assert.InRange(figures.AutoHoldPercent, 1, 1000);
        Assert.True(figures.BestHoldPercent >= figures.AutoHoldPercent);
        Assert.Equal(figures, ReturnFigures.Parse(figures.ToJson()));
    }
}
