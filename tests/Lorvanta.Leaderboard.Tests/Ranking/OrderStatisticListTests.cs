/*
 * Compares OrderStatisticList with a plain list that is sorted by the same Compare, through 20,000
 * random replacements, additions and removals. Both get the same changes, and AssertSame sorts the
 * model and checks count, full order, ranks and short ranges against it. The run starts once from
 * an empty Load and once from 3000 sorted scores.
 */
using Lorvanta.Leaderboard.Ranking;
using Lorvanta.Leaderboard.Storage;

namespace Lorvanta.Leaderboard.Tests.Ranking;

public sealed class OrderStatisticListTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3000)]
    public void RanksAndRangesMatchAPlainlySortedListThroughManyChanges(int loaded)
    {
        // A fixed seed repeats the same changes on each run, so a failure can be reproduced.
        var random = new Random(20261223);
        var list = new OrderStatisticList();
        var model = new List<RankedScore>();
        var reached = 0L;
        var initial = Enumerable.Range(0, loaded).Select(i => new RankedScore(i, random.Next(-50, 50), ++reached)).ToList();
        initial.Sort(OrderStatisticList.Compare);
        list.Load(initial);
        model.AddRange(initial);

        for (var step = 0; step < 20_000; step++)
        {
            // Few distinct values, so ties on value are common and reached must order them.
            var score = new RankedScore(random.Next(0, 4000), random.Next(-50, 50), ++reached);
            var current = model.FindIndex(s => s.PlayerId == score.PlayerId);
            if (current >= 0)
            {
                // Remove takes the whole score, so the old value and reached number come from the
                // model. Removing first keeps one score per player.
                Assert.True(list.Remove(model[current]));
                model.RemoveAt(current);
            }

            // About one step in eight adds nothing back, so players also leave the list.
            if (random.Next(8) != 0)
            {
                list.Add(score);
                model.Add(score);
            }

            if (step % 500 == 0)
                AssertSame(list, model, random);
        }

        AssertSame(list, model, random);
        foreach (var score in model.ToList())
            Assert.True(list.Remove(score));
        Assert.Equal(0, list.Count);
        Assert.Empty(list.Range(0, 10));
    }

    private static void AssertSame(OrderStatisticList list, List<RankedScore> model, Random random)
    {
        model.Sort(OrderStatisticList.Compare);
        Assert.Equal(model.Count, list.Count);
        // Asks for five more than there are: the range must end at the last score.
        Assert.Equal(model, list.Range(0, model.Count + 5));
        for (var probe = 0; probe < 50 && model.Count > 0; probe++)
        {
            var at = random.Next(model.Count);
            Assert.Equal(at, list.RankOf(model[at]));
            Assert.Equal(model.Skip(at).Take(10), list.Range(at, 10));
        }
    }
}
