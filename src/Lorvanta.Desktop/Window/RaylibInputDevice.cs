using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>raylib's input of the open window.</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    public Vector2 PointerPosition => Raylib.GetMousePosition();

    public bool PrimaryButtonDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public bool BackspaceRepeated => Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);

    public void Poll() => Raylib.PollInputEvents();

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharacter() => Raylib.GetCharPressed();

    public void ShowCursor(MouseCursor cursor) => Raylib.SetMouseCursor(cursor);
}
