namespace Lorvanta.Desktop.Window;

/// <summary>
/// Polls the input between frames and keeps what changed, in order. raylib keeps only the state at each
/// poll (and forgets keys at the next one), so polling several times a frame is what lets a tap shorter
/// than a frame reach its button: a press and a release seen at consecutive polls make a click.
/// </summary>
internal sealed class InputRecorder(IInputDevice device)
{
    private readonly List<InputEvent> pending = [];
    private bool buttonWasDown;

    public IInputDevice Device => device;

    /// <summary>
    /// Whether the window was asked to close at any poll so far. raylib keeps the request only until its
    /// next poll, so a request must be caught at the poll that saw it, not once a frame.
    /// </summary>
    public bool CloseRequested { get; private set; }

    public void Poll()
    {
        device.Poll();
        Sample();
    }

    /// <summary>Reads what the last poll saw; also after a poll made elsewhere (the end of a drawn frame).</summary>
    public void Sample()
    {
        CloseRequested |= device.CloseAskedAtLastPoll;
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
