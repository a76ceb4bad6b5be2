using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// Sleeps until the X server sends the window something (a press, a release, a key, a close request) or a
/// deadline passes, without taking the events: raylib's next poll reads them. Waking on the event itself,
/// instead of polling every few milliseconds, lets an idle window sleep for whole frames and still see a tap
/// far shorter than a frame, since its press and its release each wake the loop as they arrive. It also reads
/// the presses and releases of the primary button as they wait in the queue, taking none of them: a click sent
/// as one press and release in the same instant would otherwise reach raylib's poll together and leave no trace.
/// </summary>
internal sealed partial class X11EventWait
{
    private const int QueuedAfterReading = 1;
    private const int QueuedAfterFlush = 2;
    private const short PollIn = 0x001;
    private const int Expose = 12;
    private const int XEventSize = 192;
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int PrimaryButton = 1;

    // Where XButtonEvent keeps its fields on a 64-bit system: type, serial, send_event, display, window, root,
    // subwindow, time, then x and y in the window, x and y on the root, the modifier state and the button.
    private const int XOffset = 64;
    private const int YOffset = 68;
    private const int ButtonOffset = 84;

    private readonly IntPtr display;
    private readonly int descriptor;

    private X11EventWait(IntPtr display)
    {
        this.display = display;
        descriptor = XConnectionNumber(display);
    }

    /// <summary>The wait on the connection of the current GL context's display, or null where there is none (no X11, another GL binding).</summary>
    public static X11EventWait? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = GlXGetCurrentDisplay();
            return display == IntPtr.Zero ? null : new X11EventWait(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the window's contents were lost since the last call (uncovered on a desktop without a
    /// compositor). raylib ignores these events, so taking them out of the queue changes nothing else.
    /// </summary>
    public bool TakeExposed()
    {
        // Reads what the connection holds into the queue, so that an event on its way is caught here and not dropped by raylib's poll.
        if (XEventsQueued(display, QueuedAfterReading) == 0)
        {
            return false;
        }

        Span<byte> skipped = stackalloc byte[XEventSize];
        var exposed = false;
        while (XCheckTypedEvent(display, Expose, ref MemoryMarshal.GetReference(skipped)) != 0)
        {
            exposed = true;
        }

        return exposed;
    }

    /// <summary>
    /// Adds the primary button's presses and releases that wait in the queue, in order, to <paramref name="changes"/>,
    /// and leaves them all there for raylib: the look through the queue matches no event, so it removes none.
    /// </summary>
    public unsafe void ReadButtonChanges(List<PointerButtonEvent> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (!Environment.Is64BitProcess || XEventsQueued(display, QueuedAfterReading) == 0)
        {
            return;
        }

        var handle = GCHandle.Alloc(changes);
        try
        {
            Span<byte> unused = stackalloc byte[XEventSize];
            XCheckIfEvent(display, ref MemoryMarshal.GetReference(unused), &NoteButton, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Called by Xlib for each queued event: notes a press or release of the primary button, and never matches.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NoteButton(IntPtr display, IntPtr xEvent, IntPtr changes)
    {
        var type = Marshal.ReadInt32(xEvent);
        if (type is ButtonPress or ButtonRelease && Marshal.ReadInt32(xEvent, ButtonOffset) == PrimaryButton
            && GCHandle.FromIntPtr(changes).Target is List<PointerButtonEvent> list)
        {
            list.Add(new PointerButtonEvent(type == ButtonPress, new Vector2(Marshal.ReadInt32(xEvent, XOffset), Marshal.ReadInt32(xEvent, YOffset))));
        }

        return 0;
    }

    /// <summary>Sleeps at most <paramref name="seconds"/>; returns early (true) when events wait to be read.</summary>
    public bool Wait(double seconds)
    {
        // Events already read off the connection (while drawing, say) would not wake the poll below.
        if (XEventsQueued(display, QueuedAfterFlush) > 0)
        {
            return true;
        }

        var milliseconds = (int)Math.Ceiling(Math.Max(0, seconds) * 1000);
        var watched = new PollDescriptor { Descriptor = descriptor, Events = PollIn };
        return Poll(ref watched, 1, milliseconds) > 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short ReturnedEvents;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GlXGetCurrentDisplay();

    [LibraryImport("libX11.so.6", EntryPoint = "XConnectionNumber")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XEventsQueued")]
    private static partial int XEventsQueued(IntPtr display, int mode);

    [LibraryImport("libX11.so.6", EntryPoint = "XCheckTypedEvent")]
    private static partial int XCheckTypedEvent(IntPtr display, int eventType, ref byte eventReturn);

    [LibraryImport("libX11.so.6", EntryPoint = "XCheckIfEvent")]
    private static unsafe partial int XCheckIfEvent(IntPtr display, ref byte eventReturn, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int> predicate, IntPtr argument);

    [LibraryImport("libc.so.6", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(ref PollDescriptor descriptors, nuint count, int timeoutMilliseconds);
}
