/*
 * Runs the real game on a virtual screen and checks from captured pixels that the menu's joker
 * moves from the last card place to the first. The log is used only to learn that the first frame
 * is drawn. After that, captures are turned into one slot value per card place, and the list of
 * distinct arrangements is compared with the two expected.
 */
using System.Diagnostics;
using Lorvanta.Engine;

namespace Lorvanta.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests
{
    // Where the menu layout puts its five cards on the canvas.
    private static readonly CanvasRect[] CardPlaces = [.. Enumerable.Range(1, 5).Select(n => NodeBuilder.Build(LorvantaGame.Layouts[GameScreens.Menu]).Find($"blank_kart{n}")!.Bounds)];

    private static readonly Slot[] Opening = [Slot.Back, Slot.Back, Slot.Back, Slot.Back, Slot.Joker];
    private static readonly Slot[] JokerFirst = [Slot.Joker, Slot.Back, Slot.Back, Slot.Back, Slot.Back];

    private enum Slot
    {
        Other,
        Back,
        Joker,
    }

    [WindowFact]
    public void TheMenuWindowShowsTheCardsAndTheJokerWalks()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        var start = GameProcess.StartInfo("--data-dir", folder.Path, "--verbose");
        start.Environment["DISPLAY"] = screen.Display;
        using var game = System.Diagnostics.Process.Start(start)!;
        var firstFrame = new TaskCompletionSource();
        // TrySetResult, unlike SetResult, does not throw if the line is logged again.
        game.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.StartsWith("First frame drawn", StringComparison.Ordinal) == true)
            {
                firstFrame.TrySetResult();
            }
        };
        game.BeginOutputReadLine();
        game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(firstFrame.Task.Wait(TimeSpan.FromSeconds(30)), "the window never drew its first frame");
            // Captures follow one another until the joker takes its first step, so a slow machine
            // only takes longer and a capture that lands between two frames is simply one more sample.
            var positions = new List<Slot[]>();
            var clock = Stopwatch.StartNew();
            // Stops at the joker's first step or after 20 seconds. On a timeout the list lacks
            // that last arrangement, so the comparison below fails.
            while (clock.Elapsed < TimeSpan.FromSeconds(20) && (positions.Count == 0 || !positions[^1].SequenceEqual(JokerFirst)))
            {
                var slots = Classify(screen.Capture());
                // Drops captures with an unrecognised place and repeats of the last arrangement,
                // so the list holds changes, not samples.
                if (!slots.Contains(Slot.Other) && (positions.Count == 0 || !positions[^1].SequenceEqual(slots)))
                {
                    positions.Add(slots);
                }
            }

            Assert.Equal([Opening, JokerFirst], positions);
        }
        finally
        {
            // Nothing is read from the folder afterwards, so the game can be killed without
            // saving.
            game.Kill();
            game.WaitForExit();
        }
    }

    /// <summary>What each card place shows, judged by its mean colour: blue back, violet-and-gold joker, or neither.</summary>
    private static Slot[] Classify(byte[] pixels)
    {
        Assert.Equal(VirtualScreen.Width * VirtualScreen.Height * 3, pixels.Length);
        var slots = new Slot[5];
        for (var card = 0; card < 5; card++)
        {
            long r = 0, g = 0, b = 0, n = 0;
            var place = CardPlaces[card];
            // Leaves out a 20-pixel border on each side and reads every second pixel both ways. A
            // place 40 pixels or less in width or height would give no samples, and the division
            // below would throw.
            var (left, top) = ((int)place.X + 20, (int)place.Y + 20);
            for (var y = top; y < top + (int)place.Height - 40; y += 2)
            {
                for (var x = left; x < left + (int)place.Width - 40; x += 2)
                {
                    var offset = ((y * VirtualScreen.Width) + x) * 3;
                    r += pixels[offset];
                    g += pixels[offset + 1];
                    b += pixels[offset + 2];
                    n++;
                }
            }

            (r, g, b) = (r / n, g / n, b / n);
            // A mean of (60, 90, 180) is a back, as 180 > 140 and 90 > 70. (120, 80, 150) fails
            // that test but is a joker, as 120 > 105 and 120 > 80. An even grey is neither.
            slots[card] = b > r + 80 && g > 70 ? Slot.Back : r > g + 25 && r > 80 ? Slot.Joker : Slot.Other;
        }

        return slots;
    }
}
