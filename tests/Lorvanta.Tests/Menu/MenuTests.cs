/*
 * Launches a headless game over an in-memory store and checks what the opening screen stores, how
 * its joker animation moves and what its play button opens. Each test builds its own game, so no
 * preference or animation state passes between tests. Game time moves only through Wait or Frames,
 * which makes the step times exact, and results are read back from preferences, component fields
 * or scene nodes.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;

namespace Lorvanta.Tests.Menu;

public sealed class MenuTests
{
    [Fact]
    public void FirstLaunchWritesTheDefaultsInOrder()
    {
        var prefs = new RecordingStore();
        using var game = HeadlessGame.InMemory(prefs.Store).Launch();

        // Comparing the whole list pins the order and also shows that no other key was written;
        // the key Background is checked again below.
        Assert.Equal(
            ["Kredit", "Dobitnistring", "Ulog", "Ulogpocetni", "HoldOn", "Par", "DvaPara", "Triling", "Street", "Flush", "FullHouse", "Poker", "StreetFlush", "FlushRoyal", "Five", "Score", "Reklama", "Sound", "Coach", "FourColours"],
            prefs.WrittenKeys);
        Assert.Equal(500, game.Prefs.GetInt("Kredit"));
        Assert.Equal("POCETNI", game.Prefs.GetString("Dobitnistring"));
        Assert.Equal(10, game.Prefs.GetInt("Ulog"));
        Assert.Equal(10, game.Prefs.GetInt("Ulogpocetni"));
        Assert.Equal(1, game.Prefs.GetInt("HoldOn"));
        Assert.Equal(1, game.Prefs.GetInt("Sound"));
        Assert.Equal(0, game.Prefs.GetInt("Coach"));
        Assert.Equal(0, game.Prefs.GetInt("FourColours"));
        Assert.False(game.Prefs.HasKey("Background"));
    }

    [Fact]
    public void ExistingKeysKeepTheirValuesWhateverTheyAre()
    {
        // Values of 0 and 7 show that the presence of a key decides, not its value. Ulogpocetni is
        // absent here, so it still gets its default of 10.
        var store = new PreferenceStore();
        store.SetInt("Kredit", 0);
        store.SetInt("Sound", 7);
        store.SetString("Dobitnistring", "FLUSH");
        using var game = HeadlessGame.InMemory(store).Launch();

        Assert.Equal(0, game.Prefs.GetInt("Kredit"));
        Assert.Equal(7, game.Prefs.GetInt("Sound"));
        Assert.Equal("FLUSH", game.Prefs.GetString("Dobitnistring"));
        Assert.Equal(10, game.Prefs.GetInt("Ulogpocetni"));
    }

    /// <summary>
    /// The counter wraps at five, and counter 0 stands for position 5. After 5.2 seconds five steps
    /// give 5 % 5 = 0 with the joker at 5, as at the start; after 6.2 seconds it is back at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, 5)]
    [InlineData(0.95, 0, 5)]
    [InlineData(1.05, 1, 1)]
    [InlineData(2.05, 2, 2)]
    [InlineData(3.5, 3, 3)]
    [InlineData(5.2, 5, 5)]
    [InlineData(6.2, 6, 1)]
    public void TheJokerWalksOnePositionPerSecond(double seconds, int steps, int jokerAt)
    {
        using var game = HeadlessGame.InMemory().Launch();

        game.Wait(seconds);

        Assert.Equal(steps % 5, game.Component<meni>().br_animacije);
        for (var position = 1; position <= 5; position++)
        {
            Assert.Equal(position == jokerAt, game.Node($"blank_joker{position}").ActiveSelf);
            Assert.Equal(position != jokerAt, game.Node($"blank_kart{position}").ActiveSelf);
        }
    }

    [Fact]
    public void WithSixtiethSecondFramesTheJokerStepsOnFrames60And120And180()
    {
        using var game = HeadlessGame.InMemory().Launch();
        var menu = game.Component<meni>();
        var stepFrames = new List<int>();

        // Frames run one at a time so that a step is pinned to its exact frame; a rounding error
        // in the summed frame times would show as 61 in place of 60.
        for (var frame = 1; frame <= 180; frame++)
        {
            var before = menu.br_animacije;
            game.Frames(1);
            if (menu.br_animacije != before)
            {
                stepFrames.Add(frame);
            }
        }

        Assert.Equal([60, 120, 180], stepFrames);
    }

    [Fact]
    public void FramesSlowerThanASecondStepOncePerFrame()
    {
        using var game = HeadlessGame.InMemory().Launch();
        var menu = game.Component<meni>();

        // A 3.5 second frame gives one step, and two frames of 2.5 seconds give two more, 1 + 2 =
        // 3. The excess time of a long frame buys no extra steps.
        game.Frames(1, 3.5f);
        Assert.Equal(1, menu.br_animacije);
        Assert.Equal(1.0f, menu.timeAnimation);

        game.Frames(2, 2.5f);
        Assert.Equal(3, menu.br_animacije);
        Assert.True(game.Node("blank_joker3").ActiveSelf);
    }

    [Fact]
    public void PlayOpensTheTableAtOnceAndItShowsFiveCardBacks()
    {
        using var game = HeadlessGame.InMemory().Launch();
        game.Wait(2.5);

        // No frame runs after the press, so the table must already be open, with its card backs in
        // place, when Press returns.
        game.Engine.Press("igraj");

        Assert.Equal(GameScreens.Table, game.Screen.BuildIndex);
        for (var position = 1; position <= 5; position++)
        {
            var card = game.Node($"button{position}");
            Assert.True(card.ActiveInHierarchy);
            Assert.Equal("Image53", card.Picture?.Name);
        }
    }

    private sealed class RecordingStore
    {
        public RecordingStore() => Store.Changed += () => WrittenKeys.Add(LastWritten());

        public PreferenceStore Store { get; } = new();
        public List<string> WrittenKeys { get; } = [];

        /// <summary>
        /// Finds the written key as the one in the snapshot that is not yet recorded. Single throws
        /// if a change brings no new key or several, so each default has to arrive in its own
        /// change.
        /// </summary>
        private string LastWritten() => Store.Snapshot().Values.Keys.Except(WrittenKeys).Single();
    }
}
