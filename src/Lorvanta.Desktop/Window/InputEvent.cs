using System.Numerics;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>One change of the input seen at a poll, kept in order until the next frame handles it.</summary>
internal abstract record InputEvent;

/// <summary>The primary button went down or up, with the pointer where it was at that poll.</summary>
internal sealed record PointerButtonEvent(bool Down, Vector2 Position) : InputEvent;

/// <summary>A key was pressed, or (for Backspace) auto-repeated.</summary>
internal sealed record KeyEvent(KeyboardKey Key, bool Repeat = false) : InputEvent;

internal sealed record CharacterEvent(int Character) : InputEvent;
