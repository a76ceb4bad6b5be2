/*
 * These tests fix what the script runner promises: its exit code, the dumps it writes, the error
 * it prints and what stays in the data folder. Most run a script over a TempFolder with
 * Scripts.Run and pick the snapshots out of the output with Scripts.Dumps. Persistence is tested
 * by running a second script over the same folder, so the only link between the two launches is
 * what the first one stored. Refused lines must give code 2 and a message that names the line.
 */
namespace Lorvanta.Tools.Tests.Headless;

public sealed class ScriptRunnerTests
{
    /// <summary>
    /// The exact set of preference keys expected after a first launch. Both sides are sorted before
    /// comparing, so order here is free, but a key added to or dropped from the game's defaults
    /// must be changed here too.
    /// </summary>
    private static readonly string[] DefaultKeys =
        ["Kredit", "Dobitnistring", "Ulog", "Ulogpocetni", "HoldOn", "Par", "DvaPara", "Triling", "Street", "Flush", "FullHouse", "Poker", "StreetFlush", "FlushRoyal", "Five", "Score", "Reklama", "Sound", "Coach", "FourColours"];

    [Fact]
    public void ADumpAfterAFirstLaunchShowsTheDefaults()
    {
        using var folder = new TempFolder();

        var (code, output, _) = Scripts.Run(folder, "dump");

        Assert.Equal(0, code);
        var prefs = Scripts.Dumps(output).Single().GetProperty("prefs");
        Assert.Equal(DefaultKeys.Order(StringComparer.Ordinal), prefs.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.Equal(500, prefs.GetProperty("Kredit").GetInt32());
        Assert.Equal("POCETNI", prefs.GetProperty("Dobitnistring").GetString());
    }

    [Fact]
    public void ASecondLaunchOverTheSameFolderKeepsWhatTheFirstStored()
    {
        // The stored credit is 0 on purpose: a launch that took 0 for "not set" would put back the
        // default 500. The label contains a space, so the text value must run to the end of the
        // line.
        using var folder = new TempFolder();
        Assert.Equal(0, Scripts.Run(folder, "pref int Kredit 0", "pref text Dobitnistring FULL HOUSE").Code);

        var (code, output, _) = Scripts.Run(folder, "dump");

        Assert.Equal(0, code);
        var prefs = Scripts.Dumps(output).Single().GetProperty("prefs");
        Assert.Equal(0, prefs.GetProperty("Kredit").GetInt32());
        Assert.Equal("FULL HOUSE", prefs.GetProperty("Dobitnistring").GetString());
    }

    [Fact]
    public void ADumpCarriesScreenNodesFieldsAndTheLogSinceTheLastDump()
    {
        using var folder = new TempFolder();

        // The comment and the blank line must be skipped without an error. The two dumps stand on
        // either side of "press igraj", so they show screen 0 and then screen 1.
        var (code, output, _) = Scripts.Run(folder, "# a comment", "", "wait 3.5", "dump", "press igraj", "dump");

        Assert.Equal(0, code);
        var dumps = Scripts.Dumps(output);
        Assert.Equal(0, dumps[0].GetProperty("screen").GetInt32());
        Assert.Equal(3, dumps[0].GetProperty("fields").GetProperty("meni").GetProperty("br_animacije").GetInt32());
        Assert.True(dumps[0].GetProperty("nodes").GetProperty("blank_joker3").GetProperty("active").GetBoolean());
        Assert.Equal("Image54", dumps[0].GetProperty("nodes").GetProperty("blank_joker3").GetProperty("image").GetString());
        Assert.Contains(dumps[0].GetProperty("log").EnumerateArray(), line => line.GetString()!.StartsWith("No preference store", StringComparison.Ordinal));
        Assert.Equal(1, dumps[1].GetProperty("screen").GetInt32());
        // The startup line was already reported in the first dump, so finding it here would mean
        // the log is not cut at each dump.
        Assert.DoesNotContain(dumps[1].GetProperty("log").EnumerateArray(), line => line.GetString()!.StartsWith("No preference store", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTablesDumpWritesEachPositionUnderTheRulesNameInTheRulesOrder()
    {
        // A tap flips a card's hold, so the expected 1, 0, 1, 0, 0 needs the first and third cards
        // to be unheld before their taps. The seed keeps the deal the same on each run.
        var table = Scripts.DumpsOf("seed 7", "press igraj", "press deli", "frames 40", "press zdraziprvu", "press zdrazitrecu", "dump")
            .Single().GetProperty("fields").GetProperty("CardScript");

        string[] positions =
        [
            "karta1", "karta2", "karta3", "karta4", "karta5", "kartica", "min", "max",
            "zadrzi_prvu", "zadrzi_drugu", "zadrzi_trecu", "zadrzi_cetvrtu", "zadrzi_petu",
            "prikazana1", "prikazana2", "prikazana3", "prikazana4", "prikazana5",
        ];
        var names = table.EnumerateObject().Select(field => field.Name).ToList();
        // Only the first 18 names are compared, so fields may be added after them but not before
        // or between them.
        Assert.Equal(positions, names.Take(positions.Length));
        // The five toggles may start anywhere, but must follow one another without a gap.
        Assert.Equal(["prva", "druga", "treca", "cetvrta", "peta"], names.SkipWhile(name => name != "prva").Take(5));
        // The arrays that hold the positions are written item by item, never under their own names.
        Assert.DoesNotContain(names, name => name is "cards" or "holds" or "shown" or "toggles");
        int[] dealt = [.. Enumerable.Range(1, 5).Select(position => table.GetProperty($"karta{position}").GetInt32())];
        // The karta fields and kartica must hold the same five codes, though not in the same
        // order, hence the sorting on both sides.
        Assert.Equal(dealt.Order(), table.GetProperty("kartica").EnumerateArray().Select(code => code.GetInt32()).Order());
        Assert.Equal([1, 0, 1, 0, 0], new[] { "zadrzi_prvu", "zadrzi_drugu", "zadrzi_trecu", "zadrzi_cetvrtu", "zadrzi_petu" }.Select(name => table.GetProperty(name).GetInt32()));
        Assert.Equal([1, 0, 1, 0, 0], new[] { "prva", "druga", "treca", "cetvrta", "peta" }.Select(name => table.GetProperty(name).GetInt32()));
    }

    [Fact]
    public void AScriptThatEndsDuringATakeHalfTransferLeavesTheCoinsStoredForTheNextLaunch()
    {
        using var folder = new TempFolder();
        // The script stops two frames after the press, while the transfer is under way. Half of
        // 102 is 51, so the next launch must find the default 500 plus 51, or 551.
        Assert.Equal(0, Scripts.Run(folder, "pref int Ulog 102", "pref text Dobitnistring FLUSH", "open 2", "frames 1", "press polovina", "frames 2").Code);

        var (code, output, _) = Scripts.Run(folder, "dump");

        Assert.Equal(0, code);
        Assert.Equal(500 + 51, Scripts.Dumps(output).Single().GetProperty("prefs").GetProperty("Kredit").GetInt32());
    }

    [Fact]
    public void AWholeHourOfGameTimeOnOneLineIsStillAllowed()
    {
        using var folder = new TempFolder();

        // Each line sits exactly on the limit of 3600 seconds: 216000 frames at 60 a second, a
        // plain wait, and one frame lasting 3600 seconds. The limit is per line, so three hours in
        // one script are allowed.
        var (code, output, error) = Scripts.Run(folder, "frames 216000", "wait 3600", "frames 1 3600", "dump");

        Assert.True(code == 0, error);
        Assert.Single(Scripts.Dumps(output));
    }

    [Theory]
    [InlineData("jump 3", "line 2: unknown command 'jump'")]
    [InlineData("pref int Kredit lots", "line 2: 'lots' is not a 32-bit integer")]
    [InlineData("pref int Kredit 99999999999", "line 2: '99999999999' is not a 32-bit integer")]
    [InlineData("frames -1", "line 2: frames: N must not be negative")]
    [InlineData("wait soon", "line 2: 'soon' is not a non-negative number of seconds")]
    [InlineData("wait 1e308", "line 2: wait: at most 3600 seconds of game time per line")]
    [InlineData("wait 3600.5", "line 2: wait: at most 3600 seconds of game time per line")]
    [InlineData("frames 216001", "line 2: frames: at most 3600 seconds of game time per line")]
    [InlineData("frames 2 1e30", "line 2: frames: at most 3600 seconds of game time per line")]
    [InlineData("frames 2147483647 0", "line 2: frames: at most 3600 seconds of game time per line")]
    [InlineData("press nothing", "line 2: no component of screen 0 has a handler 'nothing'")]
    [InlineData("open 9", "line 2: there is no screen 9")]
    [InlineData("type title hello", "line 2: 'title' is not an input field")]
    [InlineData("ad skip", "line 2: ad skip: expected ad load, ad earn, ad close or ad fail")]
    [InlineData("backend sideways", "line 2: backend needs: backend offline, backend online or backend player NAME VALUE [CC]")]
    [InlineData("backend player Ann lots", "line 2: 'lots' is not a 32-bit integer")]
    public void ALineThatCannotRunStopsWithCodeTwoAndSaysWhy(string bad, string message)
    {
        using var folder = new TempFolder();

        var (code, output, error) = Scripts.Run(folder, "dump", bad, "dump");

        Assert.Equal(2, code);
        Assert.Equal(message, error.Trim());
        // The script has a dump on each side of the bad line. Exactly one in the output means that
        // the work done before the error is kept and nothing after it runs.
        Assert.Single(Scripts.Dumps(output));
    }
}
