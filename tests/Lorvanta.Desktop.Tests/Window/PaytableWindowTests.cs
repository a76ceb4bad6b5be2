using System.Globalization;
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// A first deal that makes a straight with the joker and pairs a high card with it: the window shows the JACKS OR
/// BETTER row's amount, as the headless run of the same seed says it is shown. The two once disagreed: the run's
/// dump says whether a node is on by itself, and the row's amount was on inside a row part the settlement had hidden.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PaytableWindowTests
{
    private const int Bet = 30;

    [WindowFact("xdotool")]
    public void AHighPairBesideAStraightShowsItsAmountInTheWindowAsTheHeadlessRunSays()
    {
        var (seed, cards, amountBox) = FirstSeedOfAStraightWithAHighPair();
        using var folder = new TempFolder();
        using (var setUp = HeadlessGame.InFolder(LorvantaGame.Description, folder.Path).Launch())
        {
            setUp.Prefs.SetInt(PrefKeys.HoldOn, 0);
            setUp.Prefs.SetInt(PrefKeys.Ulogpocetni, Bet);
        }

        using var screen = VirtualScreen.Start();
        using (var game = RunningGame.Start(screen, folder, "--verbose", "--seed", seed.ToString(CultureInfo.InvariantCulture)))
        {
            Assert.NotNull(game.WaitFor("First frame drawn"));
            screen.Xdotool("key", "Return");
            Assert.NotNull(game.WaitFor("click on igraj"));
            Thread.Sleep(1000);
            screen.Xdotool("key", "space");
            Assert.NotNull(game.WaitFor("PRVO DELJENJE"));

            // The amount shows before the deal too: the window is looked at once the five cards are turned and evaluated.
            Assert.NotNull(game.WaitFor("NAKRAJUPARA"));
            Thread.Sleep(1000);
            Assert.True(GoldPixels(screen.Capture(), amountBox) > 20, "the JACKS OR BETTER amount is blank in the window");
            game.Kill();
        }

        var (stored, problem) = PreferenceFile.Read(Path.Combine(folder.Path, PersistentPreferences.FileName));
        Assert.Null(problem);
        Assert.Equal(cards, Enumerable.Range(1, InPlayKeys.HandSize).Select(position => stored![InPlayKeys.Card(position)].Integer!.Value));
    }

    /// <summary>Headless runs of seed after seed until a first deal pays a straight and finds a high pair; its cards and where the row's amount is.</summary>
    private static (int Seed, int[] Cards, CanvasRect AmountBox) FirstSeedOfAStraightWithAHighPair()
    {
        for (var seed = 1; seed < 50_000; seed++)
        {
            var prefs = new PreferenceStore();
            prefs.SetInt(PrefKeys.HoldOn, 0);
            prefs.SetInt(PrefKeys.Ulogpocetni, Bet);
            using var game = HeadlessGame.InMemory(prefs);
            game.Random.Seed(seed);
            game.Launch();
            game.Engine.Press("igraj");
            game.Engine.Press("deli");
            game.Wait(1.05);
            var table = game.Component<CardScript>();
            if (table.street != 1 || table.holdpar != 2)
            {
                continue;
            }

            // What the headless run says of the row: its amount, and shown, its row part included.
            Assert.Equal(Bet.ToString(CultureInfo.InvariantCulture), game.Node("parNstart").Text);
            Assert.True(game.Node("parNstart").ActiveInHierarchy);
            var box = game.Node("parNstart").Bounds;
            return (seed, [.. table.cards], box with { X = box.X + box.Width - 120, Width = 120 });
        }

        throw new InvalidOperationException("no seed dealt a straight with a high pair");
    }

    private static int GoldPixels(byte[] pixels, CanvasRect box)
    {
        var count = 0;
        for (var y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (var x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                var at = ((y * VirtualScreen.Width) + x) * 3;
                count += pixels[at] > 200 && pixels[at + 1] > 160 && pixels[at + 2] < 120 ? 1 : 0;
            }
        }

        return count;
    }
}
