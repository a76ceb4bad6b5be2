using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// Notes each press and release of the primary button as Xlib reads it off the window's X connection, whoever reads
/// it: raylib's poll reads and handles every event waiting on the connection at once, and a press and a release that
/// come in the same instant (a click with no length, as a script or a touchpad's tap can send it) reach one poll together and
/// leave its button state as it was. The note is taken in Xlib's own conversion of the event, so no event is taken
/// from raylib, none can slip past between a look at the queue and raylib's poll, and none is seen twice.
/// </summary>
/// <remarks>Xlib calls the conversion without an argument of ours, so what it notes is kept here for the one window's connection.</remarks>
internal static unsafe partial class X11ButtonEvents
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int PrimaryButton = 1;

    // Where a button event keeps its fields as the X server sends it: the type (its top bit set when another client
    // sent it), the button, then the pointer's place in the event's window at bytes 24 and 26, each 16 bits.
    private const byte TypeBits = 0x7f;
    private const int ButtonByte = 1;
    private const int XOffset = 24;
    private const int YOffset = 26;

    private static readonly List<PointerButtonEvent> Noted = [];
    private static IntPtr hooked;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> convertPress;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> convertRelease;

    /// <summary>
    /// Whether the last press or release read was a press. raylib's own state can lag behind it: Xlib reads what waits
    /// on the connection at the end of raylib's poll too, and raylib handles those events only at its next poll.
    /// </summary>
    public static bool PrimaryDown { get; private set; }

    /// <summary>Starts noting the button events read on that connection; once per connection, so the note never wraps itself.</summary>
    public static void Watch(IntPtr display)
    {
        if (display == hooked)
        {
            return;
        }

        lock (Noted)
        {
            Noted.Clear();
            PrimaryDown = false;
            convertPress = XESetWireToEvent(display, ButtonPress, &Convert);
            convertRelease = XESetWireToEvent(display, ButtonRelease, &Convert);
            hooked = display;
        }
    }

    /// <summary>The presses and releases read since the last call, oldest first.</summary>
    public static IReadOnlyList<PointerButtonEvent> Take()
    {
        lock (Noted)
        {
            if (Noted.Count == 0)
            {
                return [];
            }

            PointerButtonEvent[] taken = [.. Noted];
            Noted.Clear();
            return taken;
        }
    }

    /// <summary>Xlib's conversion of a button event from the wire, as it was, with a note of the primary button's.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Convert(IntPtr display, IntPtr xEvent, IntPtr wire)
    {
        var type = Marshal.ReadByte(wire) & TypeBits;
        var convert = type == ButtonPress ? convertPress : convertRelease;
        var queued = convert(display, xEvent, wire);
        if (queued != 0 && display == hooked && Marshal.ReadByte(wire, ButtonByte) == PrimaryButton)
        {
            lock (Noted)
            {
                PrimaryDown = type == ButtonPress;
                Noted.Add(new PointerButtonEvent(type == ButtonPress, new Vector2(Marshal.ReadInt16(wire, XOffset), Marshal.ReadInt16(wire, YOffset))));
            }
        }

        return queued;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XESetWireToEvent")]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> XESetWireToEvent(
        IntPtr display, int eventNumber, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> convert);
}
