using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>raylib's input of the open window; under X11 it also sleeps until the X server sends something.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    // Without a wait that wakes on input, polls come this often: under the 10 ms of a quick tap, even when a
    // sleep overruns by a millisecond or two.
    private const double PollSeconds = 0.005;

    private readonly X11EventWait? events = X11EventWait.ForCurrentContext();
    private bool uncovered;

    public Vector2 PointerPosition => Raylib.GetMousePosition();

    // Where the X connection's button events are noted, they are the state: raylib's may not have handled the last of them yet.
    public bool PrimaryButtonDown => events is null ? Raylib.IsMouseButtonDown(MouseButton.Left) : X11ButtonEvents.PrimaryDown;

    // raylib reads the window's close flag into this at each poll and clears the flag.
    public bool CloseAskedAtLastPoll => Raylib.WindowShouldClose();

    public bool BackspaceRepeated => Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);

    public bool WakesOnInput => events is not null;

    public bool ReportsUncovering => events is not null;

    public void Poll()
    {
        // raylib drops the events that tell the window was uncovered, so they are taken before its poll.
        uncovered |= events?.TakeExposed() == true;
        Raylib.PollInputEvents();
    }

    // Noted as the X connection's events are read, by raylib's poll or any other reading, so none is missed or seen twice.
    public IReadOnlyList<PointerButtonEvent> TakeButtonChanges() => events is null ? [] : X11ButtonEvents.Take();

    public bool WaitForInput(double seconds)
    {
        if (events is not null)
        {
            return events.Wait(seconds);
        }

        Thread.Sleep(TimeSpan.FromSeconds(Math.Clamp(seconds, 0, PollSeconds)));
        return true;
    }

    public bool TakeUncovered()
    {
        var was = uncovered;
        uncovered = false;
        return was;
    }

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharacter() => Raylib.GetCharPressed();

    public void ShowCursor(MouseCursor cursor) => Raylib.SetMouseCursor(cursor);
}
