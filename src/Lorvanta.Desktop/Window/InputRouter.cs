using System.Numerics;
using System.Text;
using Lorvanta.Engine;
using Lorvanta.Engine.Ads;
using Raylib_cs;

namespace Lorvanta.Desktop.Window;

/// <summary>Turns the input seen since the last frame into clicks on the engine's buttons and typing into its input fields.</summary>
internal sealed class InputRouter(InteractionState state, IInputDevice device)
{
    private const int MaxInputLength = 25;

    // What the last frame without input looked at. Focus and hover depend on nothing else, so while it holds, a frame
    // without input would find them as they are: an idle table walks no nodes.
    private (NodeTree Tree, long Version, Vector2 Pointer, AdKind? Advert, CanvasFit Fit)? settled;

    /// <summary>Handles the frame's input, oldest first; true when something the player sees has changed.</summary>
    public bool Update(GameEngine engine, CanvasFit fit, double time, IReadOnlyList<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(events);
        var before = (state.Hovered, state.Pressed, state.Focused, state.CaretVisible);
        var seen = (engine.CurrentScreen.Nodes, engine.CurrentScreen.Nodes.Version, device.PointerPosition, engine.Services.Ads.Covering, fit);
        if (events.Count == 0 && settled == seen)
        {
            state.CaretVisible = state.Focused is not null && time % 1.0 < 0.5;
            return before.CaretVisible != state.CaretVisible;
        }

        settled = events.Count == 0 ? seen : null;
        var shortcutUsed = false;
        // Only at a frame's start: the character of a key that opened the panel must not land in its field.
        ForgetHiddenFocus();
        FocusOpenPanelsField(engine);
        foreach (var input in events)
        {
            ForgetHiddenFocus();
            switch (input)
            {
                case PointerButtonEvent pointer:
                    HandleButton(engine, pointer.Down, Under(engine, fit, pointer.Position));
                    break;
                case CharacterEvent typed when state.Focused is { } field:
                    Type(field, typed.Character);
                    break;
                case KeyEvent key when state.Focused is { } field:
                    shortcutUsed |= Edit(engine, field, key);
                    break;
                case KeyEvent { Repeat: false } key when !shortcutUsed:
                    // One frame's keys press one button: the first that some visible button lists.
                    shortcutUsed = PressShortcut(engine, key.Key);
                    break;
            }
        }

        ForgetHiddenFocus();
        state.Hovered = Under(engine, fit, device.PointerPosition);
        if (!ReferenceEquals(state.Hovered, before.Hovered))
        {
            device.ShowCursor(state.Hovered is null ? MouseCursor.Default : state.Hovered.Kind == NodeKind.Input ? MouseCursor.IBeam : MouseCursor.PointingHand);
        }

        state.CaretVisible = state.Focused is not null && time % 1.0 < 0.5;
        return before != (state.Hovered, state.Pressed, state.Focused, state.CaretVisible);
    }

    private void ForgetHiddenFocus()
    {
        if (state.Focused is { } field && !field.ActiveInHierarchy)
        {
            state.Focused = null;
        }

        if (state.Unfocused is { } left && !left.ActiveInHierarchy)
        {
            state.Unfocused = null;
        }
    }

    /// <summary>A panel that opens with a text field takes typing at once, without a click into the field.</summary>
    private void FocusOpenPanelsField(GameEngine engine)
    {
        if (state.Focused is not null)
        {
            return;
        }

        var modal = engine.CurrentScreen.Nodes.All.LastOrDefault(node => node.IsModal && node.ActiveInHierarchy);
        var field = modal?.SelfAndDescendants().FirstOrDefault(node => node.Kind == NodeKind.Input && node.ActiveInHierarchy);
        if (field is not null && !ReferenceEquals(field, state.Unfocused))
        {
            state.Focused = field;
        }
    }

    private static Node? Under(GameEngine engine, CanvasFit fit, Vector2 windowPoint)
    {
        var point = fit.ToCanvas(windowPoint);
        return TopmostInteractive(engine, engine.CurrentScreen.Nodes, point.X, point.Y);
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

        // The click is one step with its log line: the line comes out once what the click did is on the disk.
        var prefs = engine.Services.Prefs;
        prefs.BeginChanges();
        try
        {
            engine.Services.Log.Log($"click on {button.Name}");
            engine.Click(button);
        }
        finally
        {
            prefs.EndChanges();
        }
    }

    private static bool PressShortcut(GameEngine engine, KeyboardKey key)
    {
        if (KeyNames.NameOf(key) is not { } name)
        {
            return false;
        }

        var button = engine.CurrentScreen.Nodes.All.FirstOrDefault(node => node.Kind == NodeKind.Button && node.Keys.Contains(name) && engine.RefusalFor(node) is null);
        if (button is null)
        {
            return false;
        }

        Click(engine, button);
        return true;
    }

    private void HandleButton(GameEngine engine, bool down, Node? under)
    {
        if (down)
        {
            state.Pressed = under;
            state.Focused = under?.Kind == NodeKind.Input ? under : null;
            state.Unfocused = state.Focused is null ? state.Unfocused : null;
            return;
        }

        var released = state.Pressed;
        state.Pressed = null;
        if (released is not null && ReferenceEquals(released, under) && released.Kind == NodeKind.Button)
        {
            Click(engine, released);
        }
    }

    /// <summary>Adds a typed letter, any Unicode scalar value; the field's limit counts letters, not UTF-16 units.</summary>
    private static void Type(Node field, int character)
    {
        if (Rune.IsValid(character) && !Rune.IsControl(new Rune(character)) && field.Text.EnumerateRunes().Count() < MaxInputLength)
        {
            field.Text += new Rune(character).ToString();
        }
    }

    /// <summary>Edits the focused field; Enter and Escape leave it and press the button of that key (submit, cancel). True when a button was pressed.</summary>
    private bool Edit(GameEngine engine, Node field, KeyEvent key)
    {
        if (key.Key == KeyboardKey.Backspace && field.Text.Length > 0)
        {
            // A letter outside the first plane is two UTF-16 units: both go.
            field.Text = field.Text[..^(char.IsLowSurrogate(field.Text[^1]) && field.Text.Length > 1 ? 2 : 1)];
        }
        else if (key.Key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape)
        {
            state.Focused = null;
            state.Unfocused = field;
            var pressed = !key.Repeat && PressShortcut(engine, key.Key == KeyboardKey.KpEnter ? KeyboardKey.Enter : key.Key);
            if (key.Key != KeyboardKey.Escape && field.ActiveInHierarchy)
            {
                // The field is still there (the save is waiting, or was refused): the player goes on typing in it.
                state.Focused = field;
                state.Unfocused = null;
            }

            return pressed;
        }

        return false;
    }
}
