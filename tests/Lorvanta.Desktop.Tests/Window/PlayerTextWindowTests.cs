namespace Lorvanta.Desktop.Tests.Window;

/// <summary>What the player reads in the real window: the letters of a typed name, and why a start is refused.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerTextWindowTests
{
    // Spaced, so that each letter is a shape of its own however close the font sets them.
    private const string Letters = "é ß Ω Ж";
    private const string BoardName = "é ß ü Ø";
    private const int LetterCount = 4;

    // Two drawings of one glyph at different sub-pixel places overlap this much or more; different letters far less.
    private const double Alike = 0.7;

    // Row 1's name cell and the name field, on the 1280x720 canvas the virtual screen shows whole.
    private static readonly (int X, int Y, int Width, int Height) FirstRowName = (426, 124, 300, 38);
    private static readonly (int X, int Y, int Width, int Height) NameField = (440, 252, 300, 52);

    [WindowFact("xdotool")]
    public void AccentedGreekAndCyrillicLettersAreDrawnLetterByLetterInTheNameFieldAndOnTheBoard()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder, "--verbose");
        Assert.NotNull(game.WaitFor("First frame drawn"));
        screen.Xdotool("key", "Return");
        Assert.NotNull(game.WaitFor("click on igraj"));
        screen.Xdotool("key", "l");
        Assert.NotNull(game.WaitFor("click on leadersBtn"));
        screen.Xdotool("key", "n");
        Assert.NotNull(game.WaitFor("click on boardNameBtn"));

        // What a letter the font cannot draw would look like: raylib draws a question mark in its place.
        screen.Xdotool("type", "--delay", "150", "? ? ? ?");
        var marks = Glyphs(WaitForShapes(screen, NameField, LetterCount), NameField);
        Assert.True(Likeness(marks[0], marks[3]) > Alike, "two question marks do not look alike: the measure is off");
        screen.Xdotool(["key", "--delay", "100", .. Enumerable.Repeat("BackSpace", 7)]);

        // One letter at a time: each one needs its own keysym mapped on the virtual keyboard.
        screen.Xdotool("type", "--delay", "150", Letters);
        var field = Glyphs(WaitForShapes(screen, NameField, LetterCount, differentFrom: marks), NameField);

        // The board takes a name in one script: the Latin letters with accents go there.
        screen.Xdotool(["key", "--delay", "100", .. Enumerable.Repeat("BackSpace", 7)]);
        screen.Xdotool("type", "--delay", "150", BoardName);
        screen.Xdotool("key", "Return");
        Assert.NotNull(game.WaitFor("click on nickNameSave"));
        var row = Glyphs(WaitForShapes(screen, FirstRowName, LetterCount), FirstRowName);

        Assert.All(field.Take(LetterCount), letter => Assert.True(Likeness(letter, marks[0]) < Alike, "a letter is drawn as a question mark"));

        // Question marks or boxes in place of the letters would draw one shape four times.
        foreach (var shapes in new[] { field, row })
        {
            var letters = shapes.Take(LetterCount).ToList();
            Assert.All(
                letters.SelectMany((a, i) => letters.Skip(i + 1).Select(b => Likeness(a, b))),
                likeness => Assert.True(likeness < Alike, $"two letters are drawn alike ({likeness:F2})"));
        }
    }

    [WindowFact("xdotool")]
    public void SettingsThatCannotBeReadAreExplainedInTheWindowUntilTheKeyThatQuits()
    {
        using var screen = VirtualScreen.Start();
        using var folder = new TempFolder();
        using var game = RunningGame.Start(screen, folder, "--Backend:TimeoutSeconds=soon");

        Assert.True(ScreenWait.Until(() => Glyphs(screen.Capture(), (140, 300, 1000, 120)).Count > 20, everyMilliseconds: 200), "the reason was never drawn in the window");
        Assert.False(game.WaitForExit(TimeSpan.FromSeconds(1)), "the window did not wait for the player");
        screen.Xdotool("key", "space");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the key did not end the game");
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(game.Errors, line => line.Contains("Backend:TimeoutSeconds 'soon'", StringComparison.Ordinal));
    }

    /// <summary>Captures until the box holds at least that many separate shapes of light text (and other shapes than before).</summary>
    private static byte[] WaitForShapes(VirtualScreen screen, (int X, int Y, int Width, int Height) box, int count, List<string>? differentFrom = null)
    {
        byte[] pixels = [];
        Assert.True(
            ScreenWait.Until(() => Glyphs(pixels = screen.Capture(), box) is { } shapes && shapes.Count >= count && (differentFrom is null || !shapes.Take(count).SequenceEqual(differentFrom.Take(count))), everyMilliseconds: 200),
            "the letters never appeared, or only as the shapes drawn before");
        return pixels;
    }

    /// <summary>How much two shapes overlap, laid over each other at their left edges: lit in both over lit in either.</summary>
    private static double Likeness(string a, string b)
    {
        var left = a.Split('|', StringSplitOptions.RemoveEmptyEntries);
        var right = b.Split('|', StringSplitOptions.RemoveEmptyEntries);
        int both = 0, either = 0;
        for (var x = 0; x < Math.Max(left.Length, right.Length); x++)
        {
            for (var y = 0; y < left[0].Length; y++)
            {
                var one = x < left.Length && left[x][y] == '#';
                var other = x < right.Length && right[x][y] == '#';
                both += one && other ? 1 : 0;
                either += one || other ? 1 : 0;
            }
        }

        return either == 0 ? 1 : (double)both / either;
    }

    /// <summary>
    /// The light shapes in the box from left to right, each as a string of its lit pixels: runs of columns with
    /// light text, split where a column has none.
    /// </summary>
    private static List<string> Glyphs(byte[] screen, (int X, int Y, int Width, int Height) box)
    {
        bool Lit(int x, int y)
        {
            var i = ((y * VirtualScreen.Width) + x) * 3;
            return screen[i] > 200 && screen[i + 1] > 200 && screen[i + 2] > 200;
        }

        var shapes = new List<string>();
        var current = new System.Text.StringBuilder();
        for (var x = box.X; x < box.X + box.Width; x++)
        {
            var column = new string([.. Enumerable.Range(box.Y, box.Height).Select(y => Lit(x, y) ? '#' : '.')]);
            if (column.Contains('#', StringComparison.Ordinal))
            {
                current.Append(column).Append('|');
            }
            else if (current.Length > 0)
            {
                shapes.Add(current.ToString());
                current.Clear();
            }
        }

        if (current.Length > 0)
        {
            shapes.Add(current.ToString());
        }

        return shapes;
    }
}
