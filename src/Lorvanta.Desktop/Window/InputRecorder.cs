namespace Lorvanta.Desktop.Window;

/// <summary>
/// Polls the input between frames and keeps what changed, in order. raylib keeps only the state at each
/// poll (and forgets keys at the next one), so polling several times a frame is what lets a tap shorter
/// than a frame reach its button: a press and a release seen at consecutive polls make a click. Where the
/// device wakes on input, a poll follows each arrival instead, and the loop sleeps in between.
/// </summary>
internal sealed class InputRecorder(IInputDevice device)
{
    // A sleep this short overruns by more than it lasts: the rest of a wait is left to the frame.
    private const double WaitGranularity = 0.001;

    private readonly List<InputEvent> pending = [];
    private bool buttonWasDown;

    public IInputDevice Device => device;

    /// <summary>
    /// Whether the window was asked to close at any poll so far. raylib keeps the request only until its
    /// next poll, so a request must be caught at the poll that saw it, not once a frame.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Whether a button, key or close request waits for the frame, which should then come at once.</summary>
    public bool HasNews => pending.Count > 0 || CloseRequested;

    /// <summary>
    /// Polls until the clock reaches <paramref name="deadline"/>, or sooner once something waits for the frame; the
    /// device sleeps in between, until input comes or (polled) for a few milliseconds.
    /// </summary>
    public void PollUntil(double deadline, Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        for (var rest = deadline - clock(); rest > WaitGranularity && !HasNews; rest = deadline - clock())
        {
            if (device.WaitForInput(rest))
            {
                Poll();
            }
        }
    }

    public void Poll()
    {
        device.Poll();
        Sample();
    }

    /// <summary>Reads what the last poll saw.</summary>
    private void Sample()
    {
        CloseRequested |= device.CloseAskedAtLastPoll;

        // A press and a release the window system sent together (a click of no length) show only as these changes.
        foreach (var change in device.TakeButtonChanges())
        {
            if (change.Down != buttonWasDown)
            {
                pending.Add(change);
                buttonWasDown = change.Down;
            }
        }

        var down = device.PrimaryButtonDown;
        if (down != buttonWasDown)
        {
            pending.Add(new PointerButtonEvent(down, device.PointerPosition));
            buttonWasDown = down;
        }

        // Characters before keys: typing and then Enter in one poll keeps the typed text.
        for (var character = device.NextCharacter(); character != 0; character = device.NextCharacter())
        {
            pending.Add(new CharacterEvent(character));
        }

        for (var key = device.NextKeyPressed(); key != Raylib_cs.KeyboardKey.Null; key = device.NextKeyPressed())
        {
            pending.Add(new KeyEvent(key));
        }

        if (device.BackspaceRepeated)
        {
            pending.Add(new KeyEvent(Raylib_cs.KeyboardKey.Backspace, Repeat: true));
        }
    }

    /// <summary>Everything seen since the last call, oldest first.</summary>
    public IReadOnlyList<InputEvent> Take()
    {
        var taken = pending.ToArray();
        pending.Clear();
        return taken;
    }
}
