using System.Numerics;
using Lorvanta.Desktop.Window;
using Lorvanta.Engine.Headless;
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
    /// down/up away from it, K the Up key pressed (raise bet), C the window asked to close, '.' nothing new;
    /// I/i a press and a release sent together over the button/away from it, which the poll's state never shows.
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
    [InlineData("a press and a release sent in the same instant", "I", "1")]
    [InlineData("two such clicks in one frame", "I I", "2")]
    [InlineData("one in each of two frames", "I | I", "1 2")]
    [InlineData("such a click away from the button", "i", "0")]
    public void PollsBetweenFramesBecomeClicks(string what, string polls, string clicksAfterEachFrame)
    {
        using var game = AtTheTable();
        var window = new Window(game);

        var seen = new List<int>();
        foreach (var frame in polls.Split('|'))
        {
            window.Frame(frame);
            seen.Add(game.Log.All.Count(line => line == "click on plusulog"));
        }

        Assert.True(string.Join(' ', seen) == clicksAfterEachFrame, $"{what}: clicks after each frame {string.Join(' ', seen)}, expected {clicksAfterEachFrame}");
    }

    /// <summary>The window system's close request lives only until the next poll, and a frame polls several times.</summary>
    [Theory]
    [InlineData("at the first of several polls", "C . .", "1")]
    [InlineData("at the last poll", ". . C", "1")]
    [InlineData("in an earlier frame", "C | . .", "1 1")]
    [InlineData("with a tap in the same frame", "D C U", "1")]
    [InlineData("never", "D U | .", "0 0")]
    public void ACloseRequestSeenAtAnyPollIsKept(string when, string polls, string closeAfterEachFrame)
    {
        using var game = AtTheTable();
        var window = new Window(game);

        var seen = new List<int>();
        foreach (var frame in polls.Split('|'))
        {
            window.Frame(frame);
            seen.Add(window.CloseRequested ? 1 : 0);
        }

        Assert.True(string.Join(' ', seen) == closeAfterEachFrame, $"a close request {when}: closing after each frame {string.Join(' ', seen)}, expected {closeAfterEachFrame}");
    }

    [Fact]
    public void AClickOnTheRaiseButtonRaisesTheBetAndHoldingItShowsItPressed()
    {
        using var game = AtTheTable();
        var window = new Window(game);
        var before = game.Component<Script.CardScript>().ulogpocetni;

        window.Frame("D");
        Assert.Equal("plusulog", window.State.Pressed?.Name);
        Assert.Equal(MouseCursor.PointingHand, window.Device.Cursor);

        window.Frame("U");
        Assert.Null(window.State.Pressed);
        Assert.True(game.Component<Script.CardScript>().ulogpocetni > before);
    }

    private static HeadlessGame AtTheTable()
    {
        var game = HeadlessGame.InMemory().Launch();
        game.Engine.Press("igraj");
        game.Frames(1);
        Assert.Equal(GameScreens.Table, game.Screen.BuildIndex);
        return game;
    }

    /// <summary>The window's input path over a headless game: the polls of one frame, then the frame.</summary>
    private sealed class Window
    {
        private readonly HeadlessGame game;
        private readonly InputRecorder recorder;
        private readonly InputRouter router;

        public Window(HeadlessGame game)
        {
            this.game = game;
            recorder = new InputRecorder(Device);
            router = new InputRouter(State, Device);
        }

        public FakeInputDevice Device { get; } = new();

        public InteractionState State { get; } = new();

        public bool CloseRequested => recorder.CloseRequested;

        /// <summary>Polls as a script says (see the table's cases), then one frame.</summary>
        public void Frame(string polls)
        {
            foreach (var poll in polls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                Device.Enqueue(Parse(poll));
                recorder.Poll();
            }

            router.Update(game.Engine, CanvasFit.For(1280, 720), 0, recorder.Take());
            game.Frames(1);
        }

        /// <summary>One poll of a test's script; '.' and K keep the button and pointer as the poll before left them.</summary>
        private PollState Parse(string poll) => poll switch
        {
            "D" => new PollState(true, OnButton),
            "U" => new PollState(false, OnButton),
            "d" => new PollState(true, Outside),
            "u" => new PollState(false, Outside),
            "K" => new PollState(Device.PrimaryButtonDown, Device.PointerPosition, KeyboardKey.Up),
            "." => new PollState(Device.PrimaryButtonDown, Device.PointerPosition),
            "C" => new PollState(Device.PrimaryButtonDown, Device.PointerPosition) { Close = true },
            "I" => new PollState(false, OnButton) { Changes = [new(true, OnButton), new(false, OnButton)] },
            "i" => new PollState(false, Outside) { Changes = [new(true, Outside), new(false, Outside)] },
            _ => throw new ArgumentException($"unknown poll '{poll}'"),
        };
    }
}
