/*
 * Launches the whole game over hand-written store files and checks what it accepts, repairs or
 * sets aside. A file that cannot be parsed as a store is replaced by the previous state if there
 * is one, otherwise by defaults. A readable file with a bad value loses only that value. In both
 * cases the original content is kept in an "unreadable" copy and the log tells what happened. Most
 * tests follow one path: write the file in a temporary folder, launch, then inspect the
 * preferences, the folder and the log.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Tests.Storage;

/// <summary>The game over its store on disk: the store's schema decides which files can be trusted.</summary>
public sealed class StoredGameTests
{
    /// <summary>
    /// In these rows the file as a whole fails, so no single value can be saved. The nested row has
    /// balanced brackets, 100 opening and 100 closing, so its depth is the only thing wrong with
    /// it.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "garbage", "\u0001\u0002 not json at all \u00ff" },
        { "truncated", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Kredit\":12" },
        { "another format", "{\"Kredit\":500}" },
        { "empty", "" },
        { "values that are not an object", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":[1,2]}" },
        { "nesting deeper than a store ever has", "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Note\":" + new string('[', 100) + new string(']', 100) + "}}" },
    };

    /// <summary>A bad value under Kredit, with the statistics and score beside it that must survive.</summary>
    public static TheoryData<string, string> BadCoins => new()
    {
        { "a text", "\"4242\"" },
        { "a fraction", "1.5" },
        { "a number too large", "9999999999" },
        { "a number too small to tell from 0", "1e-400" },
        { "a boolean", "true" },
        { "null", "null" },
        { "a list", "[4242]" },
        { "an object", "{\"coins\":4242}" },
    };

    /// <summary>
    /// Takes every bad form of the balance through launch, play, closing and a second launch. The
    /// row 1e-400 matters because it is too small for a double and would round to 0, which could
    /// pass for an empty balance.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCoins))]
    public void ABadBalanceFallsBackAloneAndTheRestOfTheStoreIsKept(string what, string coins)
    {
        using var folder = new TempFolder();
        var path = folder.File(PersistentPreferences.FileName);
        // Note is a key the game does not know and holds a boolean, neither an integer nor a text;
        // it must survive the repair too.
        var content = Store($"\"Kredit\":{coins},\"Score\":77,\"Par\":3,\"Dobitnistring\":\"FLUSH\",\"Note\":true");
        File.WriteAllText(path, content);

        using (var game = HeadlessGame.InFolder(folder.Path).Launch())
        {
            // Moves on to the table and runs two frames, so the fallback balance is also checked
            // after the game has started using it.
            game.Engine.Press("igraj");
            game.Frames(2);
            Assert.Equal(GameScreens.Table, game.Screen.BuildIndex);
            Assert.Equal(500, game.Prefs.GetInt("Kredit"));
            Assert.Equal(77, game.Prefs.GetInt("Score"));
            Assert.Equal(3, game.Prefs.GetInt("Par"));
            Assert.Equal("FLUSH", game.Prefs.GetString("Dobitnistring"));
            Assert.Single(game.Log.All, line => line.Contains("'Kredit'", StringComparison.Ordinal) && line.Contains("falls back", StringComparison.Ordinal));
        }

        // The copy holds the complete original, including the values that were kept, so nothing is
        // lost by the repair.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PersistentPreferences.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The game is disposed by now, and the file under the normal name holds the repaired
        // values: 500 for the balance, and the unknown boolean kept as its raw text.
        var stored = PreferenceFile.Read(path).Values!;
        Assert.Equal(PreferenceValue.Of(500), stored["Kredit"]);
        Assert.Equal(PreferenceValue.Kept("true"), stored["Note"]);

        // The second launch reads the repaired file, so it finds nothing to complain about and the
        // number of copies stays at one.
        using (var again = HeadlessGame.InFolder(folder.Path).Launch())
        {
            Assert.Equal(77, again.Prefs.GetInt("Score"));
        }

        Assert.True(Directory.GetFiles(folder.Path, PersistentPreferences.FileName + ".unreadable-*").Length == 1, $"a store holding {what} as the balance is set aside more than once");
    }

    /// <summary>
    /// The value counts, not the notation: 4.242e3 is 4.242 times 1000 and 424200E-2 is 424200
    /// divided by 100, both exactly 4242.
    /// </summary>
    [Theory]
    [InlineData("4242.0")]
    [InlineData("4.242e3")]
    [InlineData("424200E-2")]
    public void AnIntegralNumberInAnyFormIsReadAsThatInteger(string coins)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(PersistentPreferences.FileName), Store($"\"Kredit\":{coins}"));

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        Assert.Equal(4242, game.Prefs.GetInt("Kredit"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
    }

    [Fact]
    public void AWinLabelThatIsANumberFallsBackToItsDefaultAndTheCoinsStay()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(PersistentPreferences.FileName), Store("\"Kredit\":90,\"Dobitnistring\":5"));

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        Assert.Equal(90, game.Prefs.GetInt("Kredit"));
        // POCETNI is the default label, while the balance stays at the stored 90 and does not go
        // back to 500.
        Assert.Equal("POCETNI", game.Prefs.GetString("Dobitnistring"));
        Assert.Contains(game.Log.All, line => line.Contains("'Dobitnistring' holds the number 5, not a text", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"format\":\"lorvanta-prefer")]
    public void AStoreLostOnADiskThatDroppedItsLastWriteGivesWayToThePreviousState(string damaged)
    {
        using var folder = new TempFolder();
        var path = folder.File(PersistentPreferences.FileName);
        // The previous state lives in a file of its own beside the main one. Its 777 differs from
        // the default 500, so the result shows which source was used.
        File.WriteAllText(PreferenceFile.PreviousPath(path), Store("\"Kredit\":777,\"Score\":5"));
        File.WriteAllText(path, damaged);

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        Assert.Equal(777, game.Prefs.GetInt("Kredit"));
        Assert.Equal(5, game.Prefs.GetInt("Score"));
        // Only the damaged main file is set aside; the previous state is not.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "*.unreadable-*"))));
        Assert.Contains(game.Log.All, line => line.Contains("the previous state", StringComparison.Ordinal));
    }

    [Fact]
    public void KeysTheGameDoesNotKnowMayHoldEitherType()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(PersistentPreferences.FileName), "{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{\"Note\":\"hi\",\"K1\":3,\"Kredit\":77}}");

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        Assert.Equal(77, game.Prefs.GetInt("Kredit"));
        Assert.Equal("hi", game.Prefs.GetString("Note"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
    }

    [Theory]
    // key, stored value (JSON), what the key reads after the launch
    [InlineData("Ulogpocetni", "-1000", "10")]
    [InlineData("Ulogpocetni", "15000", "10")]
    [InlineData("Ulogpocetni", "9500", "10")]
    [InlineData("Kredit", "-500", "500")]
    [InlineData("Par", "-3", "0")]
    [InlineData("Score", "-1", "0")]
    [InlineData("Ulog", "-10", "10")]
    [InlineData("Sound", "2", "1")]
    [InlineData("HoldOn", "-1", "1")]
    [InlineData("Reklama", "14", "0")]
    [InlineData("Background", "3", "0")]
    [InlineData("istorija3", "53", "0")]
    [InlineData("InPlayCard1", "-1", "0")]
    [InlineData("InPlayStage", "7", "0")]
    [InlineData("Dobitnistring", "\"JACKPOT\"", "POCETNI")]
    public void AValueOutsideWhatTheGameStoresFallsBackAloneAndTheLogNamesIt(string key, string value, string after)
    {
        using var folder = new TempFolder();
        // The key under test is left out of its neighbours, so the JSON never holds it twice. For
        // Par the neighbours are Score and Kredit.
        var others = new[] { ("Score", 77), ("Par", 3), ("Kredit", 900) }.Where(pair => pair.Item1 != key).ToArray();
        // For Par and -3 this builds "Par":-3,"Score":77,"Kredit":900 as the members of the store.
        File.WriteAllText(folder.File(PersistentPreferences.FileName), Store(string.Join(",", others.Select(pair => $"\"{pair.Item1}\":{pair.Item2}").Prepend($"\"{key}\":{value}"))));

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        // The win label is the only text key among the rows; the integers are formatted so that
        // both kinds compare with the same string column.
        Assert.Equal(after, key == "Dobitnistring" ? game.Prefs.GetString(key) : game.Prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (kept, expected) in others)
        {
            Assert.Equal(expected, game.Prefs.GetInt(kept));
        }

        // The log must name the key in a single line, so a value reported twice fails here.
        Assert.Single(game.Log.All, line => line.Contains($"'{key}' holds", StringComparison.Ordinal) && line.Contains("outside what the game stores", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder.Path, "*.unreadable-*"));
    }

    /// <summary>
    /// Accepted bets need not be round steps, as 547 and 15 show. They do not form one plain range
    /// either: 8990 and 10000 are kept here, while 9500 falls back to 10 in the test above.
    /// </summary>
    [Theory]
    [InlineData(547)]
    [InlineData(15)]
    [InlineData(8990)]
    [InlineData(10000)]
    public void ABetTheBalanceLimitCanLeaveOffTheLadderIsKept(int bet)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(PersistentPreferences.FileName), Store($"\"Ulogpocetni\":{bet}"));

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        Assert.Equal(bet, game.Prefs.GetInt("Ulogpocetni"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.unreadable-*"));
    }

    [Fact]
    public void ANegativeStoredBetNoLongerAddsCoinsAtTheDeal()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(PersistentPreferences.FileName), Store("\"Ulogpocetni\":-1000,\"Kredit\":500"));

        using var game = HeadlessGame.InFolder(folder.Path).Launch();
        game.Engine.Press("igraj");
        game.Engine.Press("deli");

        // The launch replaces the bet of -1000 by 10, so the deal leaves 500 - 10 = 490.
        // Subtracting the stored bet would have given 1500.
        Assert.Equal(490, game.Prefs.GetInt("Kredit"));
    }

    /// <summary>
    /// Wraps the members in a valid header. Doubled braces are literal ones, so "Kredit":90 becomes
    /// the only entry of the values object. The members are inserted as they are and must already
    /// be JSON, with quoted keys and commas.
    /// </summary>
    private static string Store(string members) => $"{{\"format\":\"lorvanta-preferences\",\"version\":1,\"values\":{{{members}}}}}";

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsFromTheDefaults(string what, string content)
    {
        using var folder = new TempFolder();
        var path = folder.File(PersistentPreferences.FileName);
        File.WriteAllText(path, content);

        using var game = HeadlessGame.InFolder(folder.Path).Launch();

        // 500 is the default balance, so nothing was taken from the damaged file.
        Assert.Equal(500, game.Prefs.GetInt("Kredit"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PersistentPreferences.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(
            game.Log.All.Any(line => line.Contains("could not be read", StringComparison.Ordinal) && line.Contains(aside, StringComparison.Ordinal)),
            $"a store holding {what} is not reported in the log");
    }
}
