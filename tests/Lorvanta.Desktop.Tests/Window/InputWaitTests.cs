using System.Globalization;
using System.Numerics;
using Lorvanta.Desktop.Window;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// The wait between frames on a clock of its own: input wakes it as it arrives and a button, key or close request
/// starts the next frame at once; a device that cannot wake on input is polled every 5 ms instead.
/// </summary>
public sealed class InputWaitTests
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// Arrivals are "what@ms": D/U the button down/up, K a key, C a close request. The frames are "ms:what" for each
    /// frame after the first (at 0 ms), with what it was handed: D/U, K, and C once the close was seen.
    /// </summary>
    [Theory]
    [InlineData("nothing comes: the frames keep their pace", true, "", "17: | 33: | 50:")]
    [InlineData("a 10 ms tap between frames: each edge starts a frame", true, "D@3 U@13", "3:D | 13:U | 30:")]
    [InlineData("a key after a frame's deadline waits for no more than the next", true, "K@20", "17: | 20:K | 37:")]
    [InlineData("a close request ends the wait at once", true, "C@5", "5:C")]
    [InlineData("polled: a 10 ms tap is seen down at one poll and up at the next", false, "D@1 U@11", "5:D | 15:U | 32:")]
    [InlineData("polled: a close request is kept from the poll that saw it", false, "C@7", "10:C")]
    [InlineData("polled: nothing comes", false, "", "17: | 33:")]
    public void FramesStartWhenInputComes(string what, bool wakesOnInput, string arrivals, string frames)
    {
        var device = new TimedInputDevice(wakesOnInput, arrivals);
        var recorder = new InputRecorder(device);
        var expected = frames.Split('|', StringSplitOptions.TrimEntries);
        var seen = new List<string>();
        while (seen.Count < expected.Length)
        {
            recorder.PollUntil(device.Now + FrameSeconds, () => device.Now);
            var handed = string.Concat(recorder.Take().Select(Letter)) + (recorder.CloseRequested ? "C" : "");
            seen.Add($"{Math.Round(device.Now * 1000).ToString(CultureInfo.InvariantCulture)}:{handed}");
            if (recorder.CloseRequested)
            {
                break;
            }
        }

        Assert.True(string.Join(" | ", seen) == string.Join(" | ", expected), $"{what}: frames {string.Join(" | ", seen)}, expected {frames}");
    }

    /// <summary>An idle frame on a device that wakes on input is one sleep, not one per few milliseconds.</summary>
    [Fact]
    public void AnIdleFrameSleepsOnceWhereInputWakesTheWait()
    {
        var waking = new TimedInputDevice(wakesOnInput: true, string.Empty);
        new InputRecorder(waking).PollUntil(FrameSeconds, () => waking.Now);
        var polled = new TimedInputDevice(wakesOnInput: false, string.Empty);
        new InputRecorder(polled).PollUntil(FrameSeconds, () => polled.Now);

        Assert.Equal((1, 0), (waking.Waits, waking.Polls));
        Assert.Equal((4, 4), (polled.Waits, polled.Polls));
    }

    private static string Letter(InputEvent input) => input switch
    {
        PointerButtonEvent { Down: true } => "D",
        PointerButtonEvent => "U",
        KeyEvent => "K",
        _ => "?",
    };

    /// <summary>Input that arrives at set times on a clock that only waiting moves; a poll sees the state the last arrival left.</summary>
    private sealed class TimedInputDevice(bool wakesOnInput, string arrivals) : IInputDevice
    {
        private const double PollSeconds = 0.005;
        private readonly Queue<(double At, char What)> coming = new(arrivals
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(arrival => (double.Parse(arrival[2..], CultureInfo.InvariantCulture) / 1000, arrival[0])));

        private readonly Queue<KeyboardKey> keys = new();

        public double Now { get; private set; }

        public int Waits { get; private set; }

        public int Polls { get; private set; }

        public Vector2 PointerPosition => Vector2.Zero;

        public bool PrimaryButtonDown { get; private set; }

        public bool CloseAskedAtLastPoll { get; private set; }

        public bool BackspaceRepeated => false;

        public bool WakesOnInput => wakesOnInput;

        public bool ReportsUncovering => false;

        public void Poll()
        {
            Polls++;
            keys.Clear();
            CloseAskedAtLastPoll = false;
            while (coming.TryPeek(out var next) && next.At <= Now)
            {
                coming.Dequeue();
                PrimaryButtonDown = next.What == 'D' || (PrimaryButtonDown && next.What != 'U');
                CloseAskedAtLastPoll |= next.What == 'C';
                if (next.What == 'K')
                {
                    keys.Enqueue(KeyboardKey.Up);
                }
            }
        }

        // This device shows the button only by its state at each poll, as a window system whose events cannot be read.
        public IReadOnlyList<PointerButtonEvent> TakeButtonChanges() => [];

        public bool WaitForInput(double seconds)
        {
            Waits++;
            if (!wakesOnInput)
            {
                Now += Math.Min(seconds, PollSeconds);
                return true;
            }

            if (coming.TryPeek(out var next) && next.At <= Now + seconds)
            {
                Now = Math.Max(Now, next.At);
                return true;
            }

            Now += seconds;
            return false;
        }

        public bool TakeUncovered() => false;

        public KeyboardKey NextKeyPressed() => keys.TryDequeue(out var key) ? key : KeyboardKey.Null;

        public int NextCharacter() => 0;

        public void ShowCursor(MouseCursor cursor)
        {
        }
    }
}
