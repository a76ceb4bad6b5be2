/*
 * Checks the text, subject and timing of a share request. OpenShare launches a game on a stored
 * score and opens a small layout holding the Share component; the test then presses its handler
 * and steps frames. The message is built at the press, but the request reaches the sheet only
 * after a frame.
 */
using Lorvanta.Engine.Headless;
using Lorvanta.Engine.Storage;
using Lorvanta.Script;
using Lorvanta.Tests.Engine;

namespace Lorvanta.Tests.Services;

public sealed class ShareTests
{
    private const string ShareLayout = """
        {
          "screen": 6, "name": "share", "components": ["Share"],
          "nodes": [ { "name": "shareButton", "type": "button", "handler": "clickShare" } ]
        }
        """;

    [Theory]
    [InlineData(0, "My score gambling 0 in Lorvanta by Kestrelwick\n\nhttps://store.example/lorvanta")]
    [InlineData(123456, "My score gambling 123456 in Lorvanta by Kestrelwick\n\nhttps://store.example/lorvanta")]
    public void TheScoreIsSharedWithTheStoreAddressAfterTheFrameEnds(int score, string expected)
    {
        using var game = OpenShare(score);
        var sheet = game.ShareSheet;

        game.Engine.Press("clickShare");
        Assert.Empty(sheet.Requests);
        // Only the part of the expected text before the first newline is in myString at this
        // point.
        Assert.Equal(expected[..expected.IndexOf('\n', StringComparison.Ordinal)], game.Component<Share>().myString);

        // Changing the score between the press and the frame shows that the request uses the score
        // read at the press.
        game.Prefs.SetInt("Score", 999);
        game.Frames(1);

        var request = Assert.Single(sheet.Requests);
        Assert.Equal(expected, request.Text);
        Assert.Equal("Lorvanta", request.Subject);
        // Further frames must not send the request again.
        game.Frames(3);
        Assert.Single(sheet.Requests);
    }

    private static HeadlessGame OpenShare(int score)
    {
        var store = new PreferenceStore();
        store.SetInt("Score", score);
        var game = HeadlessGame.InMemory(store, new GameSettings { StorePage = "https://store.example/lorvanta" }, game: ProbeLayouts.With(ShareLayout)).Launch();
        game.Engine.Open(6);
        return game;
    }
}
