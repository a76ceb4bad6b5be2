using Lorvanta.Analysis;

namespace Lorvanta.Tests.Analysis;

public sealed class PaysByShapeTests
{
    [Fact]
    public void AsksOncePerShapeAndTellsSuitsApartOnlyByWhetherTheyAllAgree()
    {
        var asked = new List<int[]>();
        var pays = new PaysByShape(hand =>
        {
            asked.Add(hand.ToArray());
            return asked.Count;
        });

        // Ace of clubs .. five of clubs, then the same ranks with one card of another suit, then in other suits.
        int[] flush = [1, 5, 9, 13, 17];
        int[] flushInHearts = [3, 7, 11, 15, 19];
        int[] mixed = [1, 5, 9, 13, 18];
        int[] mixedOtherwise = [2, 6, 10, 14, 17];
        int[] withJoker = [0, 5, 9, 13, 17];

        Assert.Equal(1, pays.Pay(flush));
        Assert.Equal(1, pays.Pay(flushInHearts));
        Assert.Equal(2, pays.Pay(mixed));
        Assert.Equal(2, pays.Pay(mixedOtherwise));
        Assert.Equal(3, pays.Pay(withJoker));
        Assert.Equal(3, pays.ShapesAsked);
    }
}
