using Lorvanta.Analysis;
using Lorvanta.Tools.Analysis;
using Lorvanta.Script;

namespace Lorvanta.Tools.Tests.Analysis;

/// <summary>
/// The facts the fast analysis leans on, checked against the real table: a final hand's pay depends only on its
/// ranks, the joker and whether its suits agree (so one settled hand of each shape stands for all); auto-hold
/// holds the same cards whatever the suits are called (so one deal of each suit class stands for all); and the holds
/// read straight after the deal are those the turned cards leave.
/// </summary>
public sealed class SymmetryTests
{
    [Fact]
    public void ThePaysOfOneHandPerShapeAreThePaysOfEveryHand()
    {
        using var analysis = new TableAnalysis();

        foreach (var hand in FinalHands.All())
        {
            var plain = PlainClassifier.Pay(hand);
            if (analysis.Pays.Pay(hand) != plain)
            {
                Assert.Fail($"{CardNames.Of(hand)} pays {analysis.Pays.Pay(hand)} by its shape and {plain} by the classifier");
            }
        }
    }

    [Fact]
    public void AutoHoldKeepsTheSameCardsWhenTheSuitsAreRenamed()
    {
        using var pipeline = new TablePipeline();
        var random = new Random(2024);
        int[][] renamings = [[1, 2, 3, 0], [3, 2, 1, 0], [1, 0, 3, 2], [2, 3, 0, 1]];
        for (var trial = 0; trial < 3000; trial++)
        {
            var deal = Enumerable.Range(0, 53).OrderBy(_ => random.Next()).Take(5).ToArray();
            var held = pipeline.AutoHold(deal);
            foreach (var suits in renamings)
            {
                var renamed = deal.Select(code => code == CardCodes.Joker ? code : CardCodes.Code(CardCodes.RankOf(code), suits[CardCodes.SuitOf(code)])).ToArray();
                Assert.True(held == pipeline.AutoHold(renamed), $"{CardNames.Of(deal)} and {CardNames.Of(renamed)} hold differently");
            }
        }
    }

    [Fact]
    public void AutoHoldReadStraightAfterTheDealIsWhatTheTurnedCardsLeave()
    {
        using var pipeline = new TablePipeline();
        using var table = new HeadlessTable(freshGameEvery: int.MaxValue, bet: TablePipeline.Bet);
        var random = new Random(99);
        for (var trial = 0; trial < 1000; trial++)
        {
            var deal = Enumerable.Range(0, 53).OrderBy(_ => random.Next()).Take(5).ToArray();
            table.Game.Random.Enqueue(deal);
            table.Table.deli();
            // Five long frames turn the five cards; the last turn runs the evaluation.
            table.Game.Frames(5, 1f);

            Assert.True(table.HeldPositions() == pipeline.AutoHold(deal), $"{CardNames.Of(deal)}");
        }
    }
}
