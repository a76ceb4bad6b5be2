/*
 * Pins the one-line text form of a played hand through round trips, exact strings and spoilt
 * input, then pushes hands through a preference store to check the order and limit of the recall.
 * The exact strings matter because a later launch parses what an earlier one stored, so a change
 * of format shows up here first.
 */
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Tests.Recall;

/// <summary>A kept hand as stored text, and the ten slots of the recall.</summary>
public sealed class HandRecordTests
{
    /// <summary>
    /// The first card identifies a hand in the recall test. It must differ from 2 to 5, since a
    /// repeated dealt card does not parse. Mask 0b10011 holds positions 1, 2 and 5, where the final
    /// cards repeat the dealt ones.
    /// </summary>
    private static HandRecord Hand(int first, PayingHand? paid = null, BestHold? best = null) =>
        new([first, 2, 3, 4, 5], 0b10011, [first, 2, 9, 10, 5], paid, paid is null ? 0 : 30, 10, best);

    [Fact]
    public void AHandReadsBackAsItWasStoredWithAndWithoutTheCoachsVerdict()
    {
        // Cards 0 and 52 are the two ends of the accepted range; 53 is refused below.
        HandRecord[] hands = [Hand(0), Hand(52, PayingHand.ThreeOfAKind, new BestHold(0b00011, 1.5319, 0.6875))];

        foreach (var hand in hands)
        {
            var read = HandRecord.Parse(hand.Format());

            Assert.NotNull(read);
            Assert.Equal(hand.Dealt, read.Dealt);
            Assert.Equal(hand.Final, read.Final);
            // Record equality compares the card lists by reference, so they are checked by content
            // first and then put into the expected record.
            Assert.Equal(hand with { Dealt = read.Dealt, Final = read.Final }, read);
        }
    }

    [Fact]
    public void AHandIsStoredAsOneLineOfNamedFields()
    {
        var lost = new HandRecord([0, 52, 13, 26, 39], 0b10001, [0, 11, 12, 7, 39], null, 0, 10, null);
        var won = new HandRecord([1, 2, 3, 4, 5], 0b11111, [1, 2, 3, 4, 5], PayingHand.FiveOfAKind, 2_147_483_000, 1_000_000, new BestHold(0b01010, 1.25, 0.1));

        // Held 17 is 0b10001, positions 1 and 5, where 0 and 39 stay. A hand that won nothing is
        // written as -1, and a missing verdict leaves out the best field.
        Assert.Equal("v1 dealt=0,52,13,26,39 held=17 final=0,11,12,7,39 hand=-1 won=0 bet=10", lost.Format());
        Assert.Equal(
            "v1 dealt=1,2,3,4,5 held=31 final=1,2,3,4,5 hand=9 won=2147483000 bet=1000000 best=10:1.25:0.1",
            won.Format());
    }

    /// <summary>
    /// Each row after the empty one breaks a single rule, such as held=32 where five bits end at
    /// 31, or hand=10 where the highest is 9. The parser answers null and does not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("v2 dealt=1,2,3,4,5 held=0 final=1,2,3,4,5 hand=-1 won=0 bet=10")]
    [InlineData("v1 dealt=1,2,3,4 held=0 final=1,2,3,4,5 hand=-1 won=0 bet=10")]
    [InlineData("v1 dealt=1,1,3,4,5 held=0 final=1,2,3,4,5 hand=-1 won=0 bet=10")]
    [InlineData("v1 dealt=1,2,3,4,53 held=0 final=1,2,3,4,5 hand=-1 won=0 bet=10")]
    [InlineData("v1 dealt=1,2,3,4,5 held=32 final=1,2,3,4,5 hand=-1 won=0 bet=10")]
    [InlineData("v1 dealt=1,2,3,4,5 held=0 final=1,2,3,4,5 hand=10 won=0 bet=10")]
    [InlineData("v1 dealt=1,2,3,4,5 held=0 final=1,2,3,4,5 hand=-1 won=-5 bet=10")]
    [InlineData("v1 dealt=1,2,3,4,5 held=0 final=1,2,3,4,5 hand=-1 won=0 bet=10 best=3:x:1")]
    [InlineData("v1 dealt=1,2,3,4,5 held=0 final=1,2,3,4,5 hand=-1 won=0")]
    public void TextThatIsNoWholeHandIsNoHand(string text) => Assert.Null(HandRecord.Parse(text));

    [Fact]
    public void TheRecallKeepsTheTenNewestNewestFirstAndSkipsASpoiltSlot()
    {
        var prefs = new PreferenceStore();
        // Twelve pushes into ten slots drop the two oldest, 40 and 41.
        for (var first = 40; first <= 51; first++)
        {
            HandRecall.Push(prefs, Hand(first));
        }

        Assert.Equal([51, 50, 49, 48, 47, 46, 45, 44, 43, 42], HandRecall.Read(prefs).Select(hand => hand.Dealt[0]));

        // Slots count from 1 with the newest first, so slot 3 holds hand 49. Only that hand goes
        // missing; the older ones are still read.
        prefs.SetString(PrefKeys.Recall(3), "spoilt");
        Assert.Equal([51, 50, 48, 47, 46, 45, 44, 43, 42], HandRecall.Read(prefs).Select(hand => hand.Dealt[0]));
    }
}
