using System.Numerics;
using Lorvanta.Desktop.Window;
using Raylib_cs;

namespace Lorvanta.Desktop.Tests.Window;

/// <summary>What the pointer and keyboard show at one poll, and whether the window was asked to close at it.</summary>
internal sealed record PollState(bool Down, Vector2 Position, params KeyboardKey[] Keys)
{
    public bool Close { get; init; }

    /// <summary>The presses and releases the window system sent before this poll, as the device reads them off its connection.</summary>
    public IReadOnlyList<PointerButtonEvent> Changes { get; init; } = [];
}

/// <summary>Input that plays a script, one state per poll; after the script it holds the last state, with no keys.</summary>
internal sealed class FakeInputDevice : IInputDevice
{
    private readonly Queue<PollState> script = new();
    private readonly Queue<KeyboardKey> keys = new();
    private PollState current = new(false, Vector2.Zero);

    public Vector2 PointerPosition => current.Position;

    public bool PrimaryButtonDown => current.Down;

    public bool CloseAskedAtLastPoll { get; private set; }

    public bool BackspaceRepeated => false;

    public MouseCursor Cursor { get; private set; }

    /// <summary>A script is input that has already come: waiting for it never sleeps.</summary>
    public bool WakesOnInput => true;

    public bool ReportsUncovering => false;

    public void Enqueue(PollState state) => script.Enqueue(state);

    public void Poll()
    {
        keys.Clear();
        CloseAskedAtLastPoll = false;
        if (script.TryDequeue(out var next))
        {
            current = next;
            CloseAskedAtLastPoll = next.Close;
            foreach (var key in next.Keys)
            {
                keys.Enqueue(key);
            }
        }
    }

    public bool WaitForInput(double seconds) => script.Count > 0;

    public IReadOnlyList<PointerButtonEvent> TakeButtonChanges()
    {
        PointerButtonEvent[] taken = [.. current.Changes];
        current = current with { Changes = [] };
        return taken;
    }

    public bool TakeUncovered() => false;

    public KeyboardKey NextKeyPressed() => keys.TryDequeue(out var key) ? key : KeyboardKey.Null;

    public int NextCharacter() => 0;

    public void ShowCursor(MouseCursor cursor) => Cursor = cursor;
}
