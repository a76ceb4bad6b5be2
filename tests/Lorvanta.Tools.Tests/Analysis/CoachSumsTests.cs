/*
 * Compares the coach's sums with those of the real table analysis, for the best hold and for one
 * random hold, over 2000 deals repeated exactly by a fixed seed.
 */
using Lorvanta.Analysis;
using Lorvanta.Tools.Analysis;

namespace Lorvanta.Tools.Tests.Analysis;

public sealed class CoachSumsTests
{
    [Fact]
    public void TheCoachsSumsFromThePlainClassifierEqualThoseOfTheRealPipeline()
    {
        using var analysis = new TableAnalysis();
        var coach = new CoachSums().Build();
        var random = new Random(13);

        for (var deal = 0; deal < 2000; deal++)
        {
            int[] cards = [.. Enumerable.Range(0, 53).OrderBy(_ => random.Next()).Take(5)];
            Assert.Equal(analysis.Sums.Best(cards), coach.Best(cards));
            // A hold is a five-bit mask, 0 to 31.
            var hold = random.Next(32);
            Assert.Equal(analysis.Sums.Expected(cards, hold), coach.Expected(cards, hold));
        }
    }
}
