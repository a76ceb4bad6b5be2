using Lorvanta.Tools.Backend;
using Lorvanta.Desktop.Tests.Window;
using Lorvanta.Desktop.Window;
using Lorvanta.Engine.Headless;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Leaderboard;

/// <summary>The leaderboard by keyboard alone, through the window's input path.</summary>
public sealed class LeaderboardKeysTests
{
    [Theory]
    [InlineData("Enter", false, true, "Zed")]
    [InlineData("Escape", false, true, "")]
    public async Task TheNamePanelTakesTypingAtOnceAndEnterSavesWhileEscapeCancels(string key, bool panelAfter, bool viewAfter, string boardName)
    {
        using var folder = new TempFolder();
        await using var backend = new EmbeddedBackend(folder.Path);
        using var game = HeadlessGame.InMemory(backend: new HeadlessBackend(backend, null)).Launch();
        var router = new InputRouter(new InteractionState(), new FakeInputDevice());
        void Frame(params InputEvent[] events)
        {
            router.Update(game.Engine, CanvasFit.For(1280, 720), 0, events);
            game.Frames(1);
        }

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
        for (var wait = 0; wait < 500 && game.Node("nickName").ActiveSelf; wait++)
        {
            Thread.Sleep(10);
            game.Frames(1);
        }

        Assert.Equal(panelAfter, game.Node("nickName").ActiveSelf);
        Assert.Equal(viewAfter, game.Node("ranglista").ActiveSelf);

        Frame(new KeyEvent(KeyboardKey.T));
        Frame();
        Assert.Equal(boardName, game.Node("user1").Text);

        Frame(new KeyEvent(KeyboardKey.Escape));
        Assert.False(game.Node("ranglista").ActiveSelf);
        Assert.True(game.Node("pokerPanel").ActiveSelf);
    }

    [Fact]
    public async Task AfterARefusedNameTheFieldStillTakesTypingSoEnterCanSaveTheMendedOne()
    {
        using var folder = new TempFolder();
        await using var backend = new EmbeddedBackend(folder.Path);
        using var game = HeadlessGame.InMemory(backend: new HeadlessBackend(backend, null)).Launch();
        var router = new InputRouter(new InteractionState(), new FakeInputDevice());
        void Frame(params InputEvent[] events)
        {
            router.Update(game.Engine, CanvasFit.For(1280, 720), 0, events);
            game.Frames(1);
        }

        void Answered()
        {
            for (var wait = 0; wait < 500 && game.Node("nameReason").Text == Lorvanta.Script.LeaderboardManager.Saving; wait++)
            {
                Thread.Sleep(10);
                game.Frames(1);
            }
        }

        game.Engine.Press("igraj");
        game.Frames(2);
        Frame(new KeyEvent(KeyboardKey.L), new CharacterEvent('l'));
        Frame(new KeyEvent(KeyboardKey.N), new CharacterEvent('n'));
        Frame(new CharacterEvent('a'), new CharacterEvent('b'), new KeyEvent(KeyboardKey.Enter));
        Answered();
        Assert.True(game.Node("nickName").ActiveSelf);
        Assert.NotEqual(string.Empty, game.Node("nameReason").Text);

        Frame(new CharacterEvent('c'), new KeyEvent(KeyboardKey.Enter));
        Answered();
        for (var wait = 0; wait < 500 && game.Node("user1").Text != "abc"; wait++)
        {
            Thread.Sleep(10);
            game.Frames(1);
        }

        Assert.False(game.Node("nickName").ActiveSelf);
        Assert.Equal("abc", game.Node("user1").Text);
    }
}
