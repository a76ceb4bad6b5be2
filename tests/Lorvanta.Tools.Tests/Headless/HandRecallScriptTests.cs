/*
 * Plays scripted poker hands through the headless game and checks what the recall panel lists.
 * Play turns each entry of the Hands table into script lines, Scripts.Run executes them in a
 * temporary folder, and the last JSON dump is compared with the same table, with Final working out
 * the cards left after the draw. The store lives in the folder, so a second run over it stands for
 * a relaunch. The other tests cover a draw interrupted by the end of a script and a panel opened
 * before a hand was played.
 */
using System.Globalization;
using System.Text.Json;

namespace Lorvanta.Tools.Tests.Headless;

/// <summary>The recall of the last ten hands, played through the table by script and read off its panel, before and after a relaunch.</summary>
public sealed class HandRecallScriptTests
{
    /// <summary>Twelve hands: the five dealt codes, the positions held, the codes drawn into the others, what the panel says it paid.</summary>
    private static readonly (int[] Dealt, int[] Held, int[] Drawn, string Paid)[] Hands =
    [
        ([49, 50, 5, 18, 35], [1, 2], [9, 26, 44], "JACKS OR BETTER  +10"),
        ([5, 14, 23, 30, 39], [], [6, 15, 24, 31, 40], "NO WIN"),
        ([1, 2, 3, 20, 33], [1, 2, 3], [10, 27], "THREE OF A KIND  +30"),
        ([41, 42, 29, 30, 7], [1, 2, 3, 4], [16], "TWO PAIRS  +20"),
        ([5, 13, 21, 33, 45], [1, 2, 3, 4, 5], [], "FLUSH  +70"),
        ([17, 22, 27, 32, 33], [1, 2, 3, 4, 5], [], "STRAIGHT  +50"),
        ([9, 18, 27, 36, 49], [5], [6, 15, 24, 31], "NO WIN"),
        ([45, 46, 47, 13, 14], [1, 2, 3, 4, 5], [], "FULL HOUSE  +100"),
        ([25, 26, 27, 28, 5], [1, 2, 3, 4], [52], "FOUR OF A KIND  +400"),
        ([0, 49, 8, 19, 30], [1, 2], [11, 23, 40], "JACKS OR BETTER  +10"),
        ([6, 11, 16, 21, 26], [], [10, 15, 20, 25, 30], "NO WIN"),
        ([43, 44, 9, 17, 34], [1, 2], [2, 19, 36], "JACKS OR BETTER  +10"),
    ];

    /// <summary>
    /// Handler names in card order. Held positions in the table count from 1, so position p uses
    /// index p - 1: position 1 presses zdraziprvu and position 5 presses zdrazipetu.
    /// </summary>
    private static readonly string[] HoldHandlers = ["zdraziprvu", "zdrazidrugu", "zdrazitrecu", "zdrazicetvrtu", "zdrazipetu"];

    /// <summary>
    /// Yields the script for one hand, in the order the game needs it: codes queued before the
    /// deal, holds pressed between deal and draw, replacement codes queued before the draw. Each
    /// hand has to end back at the table, since the next one starts straight away with its own
    /// deal. The lines are produced lazily and spread into the whole script by SelectMany.
    /// </summary>
    private static IEnumerable<string> Play((int[] Dealt, int[] Held, int[] Drawn, string Paid) hand)
    {
        yield return "random " + Codes(hand.Dealt);
        yield return "press deli";
        yield return "wait 1.3";
        foreach (var position in hand.Held)
        {
            yield return "press " + HoldHandlers[position - 1];
        }

        // A hand held in full, such as the flush with positions 1 to 5, draws no cards, so no
        // random line is written for it; it would have no codes after the command.
        if (hand.Drawn.Length > 0)
        {
            yield return "random " + Codes(hand.Drawn);
        }

        yield return "press drugodeljenje";
        // The last card turns 1.2 s after the draw; a hand that pays nothing readies the table a second later.
        yield return "wait 2.5";
        // The expected text also steers the script, so it must match the real outcome. Nine of the
        // twelve hands go through the double-up and lose their win there, yet the panel is still
        // expected to show what the hand itself paid, such as +10.
        if (hand.Paid != "NO WIN")
        {
            // A win goes to the double-up, where an ace guessed higher loses it and leads back to the table.
            yield return "random 1 1 1 1 1 1 1 1 1 1";
            yield return "press gambler";
            yield return "frames 2";
            yield return "press veca";
            yield return "frames 2";
            yield return "press deli";
            yield return "frames 2";
        }
    }

    private static string Codes(int[] codes) => string.Join(' ', codes.Select(code => code.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Works out the five cards after the draw by filling the positions not held, left to right,
    /// from the drawn codes. Dealt 49 50 5 18 35 with 1 and 2 held and 9 26 44 drawn gives 49 50 9
    /// 26 44. Too few drawn codes make Dequeue throw; surplus ones would go unnoticed, so a table
    /// entry needs exactly one code for each position not held.
    /// </summary>
    private static int[] Final((int[] Dealt, int[] Held, int[] Drawn, string Paid) hand)
    {
        // The copy keeps the shared table intact. Writing into Dealt itself would make the later
        // check of the dealt cards compare against the final ones.
        var final = (int[])hand.Dealt.Clone();
        var drawn = new Queue<int>(hand.Drawn);
        for (var position = 1; position <= 5; position++)
        {
            if (!hand.Held.Contains(position))
            {
                final[position - 1] = drawn.Dequeue();
            }
        }

        return final;
    }

    /// <summary>
    /// GetProperty throws when the node is not in the dump, so a renamed node fails the test rather
    /// than reading as empty; Text and Active behave the same way.
    /// </summary>
    private static string Image(JsonElement dump, string node) => dump.GetProperty("nodes").GetProperty(node).GetProperty("image").GetString()!;

    private static string Text(JsonElement dump, string node) => dump.GetProperty("nodes").GetProperty(node).GetProperty("text").GetString()!;

    private static bool Active(JsonElement dump, string node) => dump.GetProperty("nodes").GetProperty(node).GetProperty("active").GetBoolean();

    /// <summary>
    /// Code 0 is shown with Image54 and other codes with the image of their own number, so the hand
    /// dealt 0 49 8 19 30 starts with Image54, then Image49.
    /// </summary>
    private static string Face(int code) => "Image" + (code == 0 ? 54 : code).ToString(CultureInfo.InvariantCulture);

    /// <summary>Row r of the panel shows hand number 13 - r: the newest first, the two oldest gone.</summary>
    private static void AssertListsTheLastTen(JsonElement dump)
    {
        Assert.True(Active(dump, "recallPanel"));
        Assert.False(Active(dump, "recallEmpty"));
        for (var row = 1; row <= 10; row++)
        {
            // The table is zero-based: row 1 reads Hands[11], the last hand played, and row 10
            // reads Hands[2], which leaves Hands[0] and Hands[1] off the panel.
            var hand = Hands[12 - row];
            var final = Final(hand);
            Assert.True(Active(dump, $"recallRow{row}"));
            for (var position = 1; position <= 5; position++)
            {
                Assert.Equal(Face(hand.Dealt[position - 1]), Image(dump, $"recall{row}Dealt{position}"));
                Assert.Equal(hand.Held.Contains(position), Active(dump, $"recall{row}Held{position}"));
                Assert.Equal(Face(final[position - 1]), Image(dump, $"recall{row}Final{position}"));
            }

            Assert.Equal(hand.Paid, Text(dump, $"recall{row}Hand"));
            Assert.Equal("BET 10", Text(dump, $"recall{row}Bet"));
        }
    }

    [Fact]
    public void AfterTwelveHandsThePanelListsTheLastTenNewestFirstAndAfterARelaunchTheSame()
    {
        using var folder = new TempFolder();
        string[] playing =
        [
            "pref int HoldOn 0",
            "pref int Kredit 5000",
            "press igraj",
            "frames 2",
            .. Hands.SelectMany(Play),
            "press settingson",
            "press recallon",
            "dump",
        ];
        var (code, output, error) = Scripts.Run(folder, playing);
        Assert.True(code == 0, error);
        AssertListsTheLastTen(Scripts.Dumps(output)[^1]);

        // A new launch over the same data: the statistics screen's recall reads the same ten from the store.
        (code, output, error) = Scripts.Run(folder, "press igraj", "frames 2", "press playerstats", "frames 2", "press recallon", "dump");
        Assert.True(code == 0, error);
        var relaunched = Scripts.Dumps(output)[^1];
        // Opened from the statistics, the panel is read on screen 3, so the rows cannot be left
        // over from the table's own panel.
        Assert.Equal(3, relaunched.Screen());
        AssertListsTheLastTen(relaunched);
    }

    [Fact]
    public void ADrawCutShortByAQuitIsKeptOnceWhenTheNextLaunchFinishesIt()
    {
        using var folder = new TempFolder();
        // The script ends on the draw press with no frames after it, so the replacement cards are
        // still to come when the run stops. The next run queues 9 26 44 before it opens the table,
        // ready for the draw to be finished there.
        var (code, _, error) = Scripts.Run(
            folder, "pref int HoldOn 0", "press igraj", "frames 2", "random 49 50 5 18 35", "press deli", "wait 1.3", "press zdraziprvu", "press zdrazidrugu", "press drugodeljenje");
        Assert.True(code == 0, error);

        (code, var output, error) = Scripts.Run(
            folder, "random 9 26 44", "press igraj", "wait 2", "press settingson", "press recallon", "dump");
        Assert.True(code == 0, error);
        var dump = Scripts.Dumps(output)[^1];
        Assert.True(Active(dump, "recallRow1"));
        // An empty second row shows that the hand was recorded once and not by both launches.
        Assert.False(Active(dump, "recallRow2"));
        Assert.Equal(["Image49", "Image50", "Image9", "Image26", "Image44"], Enumerable.Range(1, 5).Select(position => Image(dump, $"recall1Final{position}")));
        Assert.Equal("JACKS OR BETTER  +10", Text(dump, "recall1Hand"));
    }

    [Fact]
    public void BeforeAnyHandThePanelSaysSo()
    {
        var dump = Scripts.DumpsOf("press igraj", "frames 2", "press playerstats", "frames 2", "press recallon", "dump")[^1];

        Assert.True(Active(dump, "recallEmpty"));
        Assert.All(Enumerable.Range(1, 10), row => Assert.False(Active(dump, $"recallRow{row}")));
    }
}
