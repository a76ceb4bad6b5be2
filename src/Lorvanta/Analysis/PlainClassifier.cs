using Lorvanta.Script;

namespace Lorvanta.Analysis;

/// <summary>
/// The paying category of a final hand from a plain count of its ranks and suits, written apart from the table's
/// pipeline so that the exhaustive check compares two independent readings of the paytable. Jacks or better,
/// the joker wild: it completes any run, suit or set, and with a jack, queen, king or ace makes a high pair.
/// The coach's pays come from it; the exhaustive check is what keeps it equal to the pipeline for every hand.
/// </summary>
public static class PlainClassifier
{
    /// <summary>The coins one coin of bet wins with a final hand, by the multipliers of the game's paying hands.</summary>
    public static int Pay(ReadOnlySpan<int> hand) => Classify(hand) is { } paying ? PayingHands.Of(paying).Multiplier : 0;

    private const int Ranks = 13;
    private const int Ace = 0;
    private const int Ten = 9;
    private const int Jack = 10;

    public static PayingHand? Classify(ReadOnlySpan<int> hand)
    {
        Span<int> perRank = stackalloc int[Ranks];
        var joker = false;
        var suits = 0;
        foreach (var code in hand)
        {
            if (code == CardCodes.Joker)
            {
                joker = true;
                continue;
            }

            perRank[CardCodes.RankOf(code)]++;
            suits |= 1 << CardCodes.SuitOf(code);
        }

        var most = 0;
        var pairs = 0;
        var highCard = false;
        var highPair = false;
        for (var rank = 0; rank < Ranks; rank++)
        {
            most = Math.Max(most, perRank[rank]);
            pairs += perRank[rank] == 2 ? 1 : 0;
            var high = rank == Ace || rank >= Jack;
            highCard |= high && perRank[rank] > 0;
            highPair |= high && perRank[rank] == 2;
        }

        var wild = joker ? 1 : 0;
        var oneSuit = (suits & (suits - 1)) == 0;
        var run = false;
        for (var lowest = Ace; lowest <= Ten && most == 1; lowest++)
        {
            run |= FillsRun(perRank, lowest);
        }

        return (most + wild, pairs) switch
        {
            (5, _) => PayingHand.FiveOfAKind,
            _ when run && oneSuit && FillsRun(perRank, Ten) => PayingHand.RoyalFlush,
            _ when run && oneSuit => PayingHand.StraightFlush,
            (4, _) => PayingHand.FourOfAKind,
            (3, 1) when !joker => PayingHand.FullHouse,
            (3, 2) => PayingHand.FullHouse,
            _ when oneSuit => PayingHand.Flush,
            _ when run => PayingHand.Straight,
            (3, _) => PayingHand.ThreeOfAKind,
            (2, 2) => PayingHand.TwoPairs,
            (2, 1) when highPair => PayingHand.HighPair,
            (2, 0) when highCard => PayingHand.HighPair,
            _ => null,
        };
    }

    /// <summary>True when every card lies in the run of five ranks from the lowest given (ten: ten to the ace above the king).</summary>
    private static bool FillsRun(ReadOnlySpan<int> perRank, int lowest)
    {
        var inside = 0;
        for (var step = 0; step < 5; step++)
        {
            inside += perRank[(lowest + step) % Ranks];
        }

        var cards = 0;
        foreach (var count in perRank)
        {
            cards += count;
        }

        return inside == cards;
    }
}
