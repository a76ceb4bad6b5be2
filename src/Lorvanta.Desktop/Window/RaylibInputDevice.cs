using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>raylib's input of the open window.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public bool PrimaryButtonDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    // raylib reads the window's close flag into this at each poll and clears the flag.
    public bool CloseAskedAtLastPoll => Raylib.WindowShouldClose();

    public bool BackspaceRepeated => Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);

    public void Poll() => Raylib.PollInputEvents();

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharacter() => Raylib.GetCharPressed();

    public void ShowCursor(MouseCursor cursor) => Raylib.SetMouseCursor(cursor);
}
