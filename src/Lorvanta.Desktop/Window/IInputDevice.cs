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

    /// <summary>Reads the window system's pending events; keys and characters of the poll before are gone.</summary>
    void Poll();

    /// <summary>The next key pressed since the last poll, or <see cref="KeyboardKey.Null"/>.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed since the last poll, or 0.</summary>
    int NextCharacter();

    void ShowCursor(MouseCursor cursor);
}
