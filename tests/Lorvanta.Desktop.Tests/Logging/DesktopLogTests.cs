/*
 * Checks how DesktopLog divides messages between the log file, the terminal and the error stream.
 * String writers take the place of the two streams, while the LogFile is a real one in a temporary
 * folder. One test logs single messages; the other runs a game engine through its gamble screen
 * and looks at what each channel received. LogFile queues its lines, so the file is read only
 * after the using block has disposed it.
 */
using Lorvanta.Desktop.Logging;
using Lorvanta.Engine.Analytics;
using Lorvanta.Engine;
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;

namespace Lorvanta.Desktop.Tests.Logging;

public sealed class DesktopLogTests
{
    /// <summary>
    /// Errors reach the error stream shortened: the preference message loses its bracketed cause,
    /// and the fault keeps its first line and gains a pointer to the details. The expected error is
    /// only a prefix, since the rest of that pointer varies.
    /// </summary>
    [Theory]
    [InlineData("PRVO DELJENJE !!!", false, "", "")]
    [InlineData("PRVO DELJENJE !!!", true, "PRVO DELJENJE !!!", "")]
    [InlineData("Preference store /d/preferences.json could not be read (bad JSON); kept it as x and started from the defaults", false, "", "Preference store /d/preferences.json could not be read")]
    [InlineData("Fault in CardScript.deli: System.InvalidOperationException: boom\n   at CardScript.deli()", false, "", "Fault in CardScript.deli: System.InvalidOperationException: boom (details in ")]
    public void TheTerminalGetsChatterOnlyWhenVerboseAndErrorsAlways(string message, bool verbose, string expectedOut, string expectedError)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "lorvanta.log");
        var terminal = new StringWriter();
        var errors = new StringWriter();

        using (var file = new LogFile(path, TextWriter.Null))
        {
            new DesktopLog(file, verbose, terminal, errors).Log(message);
        }

        Assert.Equal(expectedOut, terminal.ToString().TrimEnd());
        Assert.StartsWith(expectedError, errors.ToString(), StringComparison.Ordinal);
        // Every text starts with an empty prefix, so this comparison is what proves that chatter
        // leaves the error stream empty.
        Assert.Equal(expectedError.Length == 0, errors.ToString().Length == 0);
        Assert.DoesNotContain("   at ", errors.ToString(), StringComparison.Ordinal);
        // The file gets the whole message, stack trace included, after a time stamp; hence the
        // comparison from the end.
        Assert.EndsWith(message, File.ReadAllText(path).TrimEnd('\n'), StringComparison.Ordinal);
    }

    [Fact]
    public void TheDoubleUpCardsPlayedReachTheLogFileButNeverThePlayersTerminalNorOneAhead()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "lorvanta.log");
        var terminal = new StringWriter();
        var errors = new StringWriter();
        // The fixed seed makes the cards repeatable. The card texts asserted at the end belong to
        // this seed, so changing it means changing them.
        var random = new ScriptedRandomSource(seed: 7);
        using (var file = new LogFile(path, TextWriter.Null))
        {
            var log = new DesktopLog(file, verbose: false, terminal, errors);
            var engine = new GameEngine(
                new EngineServices(new PreferenceStore(), random, log, new RecordingSoundSystem(LorvantaGame.Description.SoundNames), new HeadlessPlatform("device", log), new HeadlessShareSheet(log), new LocalAnalyticsClient(null, log), new ScriptedAdClient(log, LorvantaGame.RewardedAdReward), new Lorvanta.Engine.Backend.BackendClient(new OfflineBackend(), null)),
                LorvantaGame.Description);
            engine.Launch();
            // A notice shows on the terminal even when verbose is off, which makes it the one line
            // expected there.
            log.Notice("Data folder: /somewhere");
            engine.Open(GameScreens.Gamble);
            engine.Tick(1f / 60f);
            Assert.Equal(GameScreens.Gamble, engine.CurrentScreen.BuildIndex);
            engine.Call("veca");
            // The screen's ads component is registered for the whole process until its screen closes.
            engine.Quit();
        }

        Assert.Equal("Data folder: /somewhere", terminal.ToString().TrimEnd());
        Assert.Empty(errors.ToString());
        // Each line starts with its time stamp: "2026-12-23 07:22:31.552 ".
        var messages = File.ReadAllLines(path).Select(line => line["yyyy-MM-dd HH:mm:ss.fff ".Length..]).ToList();
        Assert.Contains(messages, message => message.StartsWith(" 1  ", StringComparison.Ordinal));
        // With this seed, a line starting with "10   " would give away a card ahead of the one
        // played.
        Assert.DoesNotContain(messages, message => message.StartsWith("10   ", StringComparison.Ordinal));
    }
}
