using Lorvanta.Backend;
using Lorvanta.Desktop.Tests.Window;
using Lorvanta.Desktop.Window;
using Lorvanta.Engine.Headless;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Leaderboard;

/// <summary>The leaderboard by keyboard alone, through the window's input path.</summary>
public sealed class LeaderboardKeysTests
{
    // How long the board inside the game may take to answer: a busy machine slows its database, not the rules.
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("Enter", false, true, "Zed")]
    // With no name chosen, the list shows the account's number.
    [InlineData("Escape", false, true, "Player \\d+")]
    public async Task TheNamePanelTakesTypingAtOnceAndEnterSavesWhileEscapeCancels(string key, bool panelAfter, bool viewAfter, string boardName)
    {
        await using var board = new KeyboardBoard();
        var game = board.Game;
        void Frame(params InputEvent[] events) => board.Frame(events);

        game.Engine.Press("igraj");
        game.Frames(2);
        Frame(new KeyEvent(KeyboardKey.L), new CharacterEvent('l'));
        Assert.True(game.Node("ranglista").ActiveSelf);

        // The key that opens the panel must not type its letter into the field.
        Frame(new KeyEvent(KeyboardKey.N), new CharacterEvent('n'));
        Assert.True(game.Node("nickName").ActiveSelf);
        Assert.Equal(string.Empty, game.Node("nameInput").Text);

        Frame(new CharacterEvent('Z'), new CharacterEvent('e'), new CharacterEvent('d'), new KeyEvent(key == "Enter" ? KeyboardKey.Enter : KeyboardKey.Escape));
        Assert.Equal("Zed", game.Node("nameInput").Text);

        // A saved name closes the panel once the board has answered.
        for (var deadline = DateTime.UtcNow + AnswerLimit; DateTime.UtcNow < deadline && game.Node("nickName").ActiveSelf;)
        {
            Thread.Sleep(10);
            game.Frames(1);
        }

        Assert.Equal(panelAfter, game.Node("nickName").ActiveSelf);
        Assert.Equal(viewAfter, game.Node("ranglista").ActiveSelf);

        Frame(new KeyEvent(KeyboardKey.T));
        Frame();
        Assert.Matches($"^{boardName}$", game.Node("user1").Text);

        Frame(new KeyEvent(KeyboardKey.Escape));
        Assert.False(game.Node("ranglista").ActiveSelf);
        Assert.True(game.Node("pokerPanel").ActiveSelf);
    }

    [Fact]
    public async Task AfterARefusedNameTheFieldStillTakesTypingSoEnterCanSaveTheMendedOne()
    {
        await using var board = new KeyboardBoard();
        var game = board.Game;
        void Frame(params InputEvent[] events) => board.Frame(events);

        // Waits while the panel shows its saving text. It relies on the frame that carried Enter
        // having set that text already; otherwise it returns at once.
        void Answered()
        {
            for (var deadline = DateTime.UtcNow + AnswerLimit; DateTime.UtcNow < deadline && game.Node("nameReason").Text == Lorvanta.Script.LeaderboardManager.Saving;)
            {
                Thread.Sleep(10);
                game.Frames(1);
            }
        }

        game.Engine.Press("igraj");
        game.Frames(2);
        Frame(new KeyEvent(KeyboardKey.L), new CharacterEvent('l'));
        Frame(new KeyEvent(KeyboardKey.N), new CharacterEvent('n'));
        // "ab" is refused. The next entry types only 'c', so "abc" can be saved only if the field
        // kept its text and still takes typing.
        Frame(new CharacterEvent('a'), new CharacterEvent('b'), new KeyEvent(KeyboardKey.Enter));
        Answered();
        Assert.True(game.Node("nickName").ActiveSelf);
        Assert.NotEqual(string.Empty, game.Node("nameReason").Text);

        Frame(new CharacterEvent('c'), new KeyEvent(KeyboardKey.Enter));
        Answered();
        // The saving text may go before the new row shows, so the row gets a wait of its own.
        for (var deadline = DateTime.UtcNow + AnswerLimit; DateTime.UtcNow < deadline && game.Node("user1").Text != "abc";)
        {
            Thread.Sleep(10);
            game.Frames(1);
        }

        Assert.False(game.Node("nickName").ActiveSelf);
        Assert.Equal("abc", game.Node("user1").Text);
    }

    /// <summary>The table over the board inside the game, with the window's input path in front of it.</summary>
    private sealed class KeyboardBoard : IAsyncDisposable
    {
        private readonly TempFolder folder = new();
        private readonly EmbeddedBackend backend;
        private readonly InputRouter router = new(new InteractionState(), new FakeInputDevice());

        public KeyboardBoard()
        {
            // The backend comes first because the game is launched over it.
            backend = new EmbeddedBackend(folder.Path);
            Game = HeadlessGame.InMemory(backend: new HeadlessBackend(backend, null)).Launch();
        }

        public HeadlessGame Game { get; }

        /// <summary>One frame: the events through the window's input path, then the game's tick.</summary>
        public void Frame(params InputEvent[] events)
        {
            router.Update(Game.Engine, CanvasFit.For(1280, 720), 0, events);
            Game.Frames(1);
        }

        public async ValueTask DisposeAsync()
        {
            // Taken down in reverse order of dependence: the game uses the backend, and the
            // backend was given the folder.
            Game.Dispose();
            await backend.DisposeAsync();
            folder.Dispose();
        }
    }
}
