using Lorvanta.Platform.Engine;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>Turns the mouse and keyboard into clicks on the engine's buttons and typing into its input fields.</summary>
internal sealed class InputRouter(InteractionState state)
{
    private const int MaxInputLength = 24;

    /// <summary>Handles this frame's input; true when something the player sees has changed.</summary>
    public bool Update(GameEngine engine, CanvasFit fit, double time)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var tree = engine.CurrentScreen.Nodes;
        var before = (state.Hovered, state.Pressed, state.Focused, state.CaretVisible);
        if (state.Focused is { } focusedNode && !focusedNode.ActiveInHierarchy)
        {
            state.Focused = null;
        }

        var pointer = fit.ToCanvas(Raylib.GetMousePosition());
        state.Hovered = TopmostInteractive(engine, tree, pointer.X, pointer.Y);
        if (!ReferenceEquals(state.Hovered, before.Hovered))
        {
            Raylib.SetMouseCursor(state.Hovered is null ? MouseCursor.Default : state.Hovered.Kind == NodeKind.Input ? MouseCursor.IBeam : MouseCursor.PointingHand);
        }
        HandleMouse(engine);
        if (state.Focused is { } field)
        {
            Type(field);
        }
        else
        {
            HandleShortcuts(engine);
        }

        state.CaretVisible = state.Focused is not null && time % 1.0 < 0.5;
        return before != (state.Hovered, state.Pressed, state.Focused, state.CaretVisible);
    }

    /// <summary>The control under the pointer; an open modal panel hides everything outside it.</summary>
    private static Node? TopmostInteractive(GameEngine engine, NodeTree tree, float x, float y) =>
        tree.All.LastOrDefault(node => node.Kind is NodeKind.Button or NodeKind.Input && node.Bounds.Contains(x, y) && engine.RefusalFor(node) is null);

    private static void Click(GameEngine engine, Node button)
    {
        if (engine.RefusalFor(button) is { } refusal)
        {
            engine.Services.Log.Log($"click on {button.Name}: {refusal}");
            return;
        }

        engine.Click(button);
    }

    private void HandleMouse(GameEngine engine)
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            state.Pressed = state.Hovered;
            state.Focused = state.Hovered?.Kind == NodeKind.Input ? state.Hovered : null;
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            var released = state.Pressed;
            state.Pressed = null;
            if (released is not null && ReferenceEquals(released, state.Hovered) && released.Kind == NodeKind.Button)
            {
                Click(engine, released);
            }
        }
    }

    private void Type(Node field)
    {
        for (var character = Raylib.GetCharPressed(); character != 0; character = Raylib.GetCharPressed())
        {
            if (field.Text.Length < MaxInputLength && !char.IsControl((char)character) && character <= char.MaxValue)
            {
                field.Text += (char)character;
            }
        }

        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && field.Text.Length > 0)
        {
            field.Text = field.Text[..^1];
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            state.Focused = null;
        }
    }

    private static void HandleShortcuts(GameEngine engine)
    {
        var tree = engine.CurrentScreen.Nodes;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (KeyNames.NameOf(key) is not { } name)
            {
                continue;
            }

            // One key press presses one button: the first visible one that lists the key.
            var button = tree.All.FirstOrDefault(node => node.Kind == NodeKind.Button && node.Keys.Contains(name) && engine.RefusalFor(node) is null);
            if (button is not null)
            {
                Click(engine, button);
                return;
            }
        }
    }
}
