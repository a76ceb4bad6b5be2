using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>The pointer and keyboard as the window reads them after each poll; raylib in the game, a script in tests.</summary>
internal interface IInputDevice
{
    /// <summary>Window coordinates of the pointer at the last poll.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Whether the primary button was down at the last poll.</summary>
    bool PrimaryButtonDown { get; }

    /// <summary>Whether the window system asked the window to close (its close button, Alt+F4) at the last poll; the next poll forgets it.</summary>
    bool CloseAskedAtLastPoll { get; }

    /// <summary>Whether Backspace auto-repeated since the poll before.</summary>
    bool BackspaceRepeated { get; }

    /// <summary>
    /// Whether <see cref="WaitForInput"/> sleeps until the window system sends something; otherwise it sleeps a
    /// few milliseconds at most, and the input must be polled that often to see a quick tap.
    /// </summary>
    bool WakesOnInput { get; }

    /// <summary>Reads the window system's pending events; keys and characters of the poll before are gone.</summary>
    void Poll();

    /// <summary>
    /// The primary button's presses and releases the window system sent since the last call, in order, each noted as the
    /// window's connection read it: a press and a release that arrive together leave no trace in the state a poll shows.
    /// The state at the last poll follows the last of them. Empty where the device cannot note them; the button's state
    /// at each poll is then all there is.
    /// </summary>
    IReadOnlyList<PointerButtonEvent> TakeButtonChanges();

    /// <summary>Sleeps at most <paramref name="seconds"/>, less when input comes; false when nothing came for the next poll to read.</summary>
    bool WaitForInput(double seconds);

    /// <summary>Whether <see cref="TakeUncovered"/> tells; where it does not, only a periodic redraw repairs an uncovered window.</summary>
    bool ReportsUncovering { get; }

    /// <summary>Whether the window was uncovered since the last call, on a desktop that leaves its repainting to the window.</summary>
    bool TakeUncovered();

    /// <summary>The next key pressed since the last poll, or <see cref="KeyboardKey.Null"/>.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed since the last poll, or 0.</summary>
    int NextCharacter();

    void ShowCursor(MouseCursor cursor);
}
