using System.Numerics;
using Lorvanta.Desktop.Window;
using Lorvanta.Platform.Headless;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>Clicks as the window sees them: several polls of the input per frame, then one frame handles them.</summary>
public sealed class ClickTests
{
    // The table's raise-bet button, and a spot with no control on it.
    private static readonly Vector2 OnButton = new(583, 658);
    private static readonly Vector2 Outside = new(640, 575);

    /// <summary>
    /// Frames are separated by '|', polls by spaces: D/U button down/up over the raise-bet button, d/u
    /// down/up away from it, K the Up key pressed (raise bet), '.' nothing new.
    /// </summary>
    [Theory]
    [InlineData("a tap seen down at one poll and up at the next", "U D U", "1")]
    [InlineData("a press held across frames clicks on release", "D | D D | D | U", "0 0 0 1")]
    [InlineData("released away from the button", "D | u", "0 0")]
    [InlineData("pressed away, released on the button", "d D", "0")]
    [InlineData("dragged off and back before release", "D d D U", "1")]
    [InlineData("two taps within one frame", "D U D U", "2")]
    [InlineData("two taps in two frames", "D U | . D U", "1 2")]
    [InlineData("a key pressed at an early poll of the frame", "K . .", "1")]
    [InlineData("two keys in one frame press one button", "K K", "1")]
    public void PollsBetweenFramesBecomeClicks(string what, string polls, string clicksAfterEachFrame)
    {
        using var game = AtTheTable();
        var device = new FakeInputDevice();
        var state = new InteractionState();
        var router = new InputRouter(state, device);
        var recorder = new InputRecorder(device);
        var fit = CanvasFit.For(1280, 720);

        var seen = new List<int>();
        foreach (var frame in polls.Split('|'))
        {
            foreach (var poll in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                device.Enqueue(Parse(poll, device));
                recorder.Poll();
            }

            router.Update(game.Engine, fit, 0, recorder.Take());
            game.Frames(1);
            seen.Add(game.Log.All.Count(line => line == "click on plusulog"));
        }

        Assert.True(string.Join(' ', seen) == clicksAfterEachFrame, $"{what}: clicks after each frame {string.Join(' ', seen)}, expected {clicksAfterEachFrame}");
    }

    [Fact]
    public void AClickOnTheRaiseButtonRaisesTheBetAndHoldingItShowsItPressed()
    {
        using var game = AtTheTable();
        var device = new FakeInputDevice();
        var state = new InteractionState();
        var router = new InputRouter(state, device);
        var recorder = new InputRecorder(device);
        var fit = CanvasFit.For(1280, 720);
        var before = game.Component<Script.CardScript>().ulogpocetni;

        device.Enqueue(new PollState(true, OnButton));
        recorder.Poll();
        router.Update(game.Engine, fit, 0, recorder.Take());
        Assert.Equal("plusulog", state.Pressed?.Name);
        Assert.Equal(MouseCursor.PointingHand, device.Cursor);

        device.Enqueue(new PollState(false, OnButton));
        recorder.Poll();
        router.Update(game.Engine, fit, 0, recorder.Take());
        Assert.Null(state.Pressed);
        Assert.True(game.Component<Script.CardScript>().ulogpocetni > before);
    }

    private static HeadlessGame AtTheTable()
    {
        var game = HeadlessGame.InMemory().Launch();
        game.Engine.Press("igraj");
        game.Frames(1);
        Assert.Equal(1, game.Screen.BuildIndex);
        return game;
    }

    private static PollState Parse(string poll, FakeInputDevice last) => poll switch
    {
        "D" => new PollState(true, OnButton),
        "U" => new PollState(false, OnButton),
        "d" => new PollState(true, Outside),
        "u" => new PollState(false, Outside),
        "K" => new PollState(last.PrimaryButtonDown, last.PointerPosition, KeyboardKey.Up),
        "." => new PollState(last.PrimaryButtonDown, last.PointerPosition),
        _ => throw new ArgumentException($"unknown poll '{poll}'"),
    };
}
