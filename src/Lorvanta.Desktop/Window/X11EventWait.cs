using System.Runtime.InteropServices;

namespace Lorvanta.Desktop.Window;

/// <summary>
/// Sleeps until the X server sends the window something (a press, a release, a key, a close request) or a
/// deadline passes, without taking the events: raylib's next poll reads them. Waking on the event itself,
/// instead of polling every few milliseconds, lets an idle window sleep for whole frames and still see a tap
/// far shorter than a frame, since its press and its release each wake the loop as they arrive. The connection's
/// button events are noted as they are read (<see cref="X11ButtonEvents"/>), so that a press and a release that come
/// in the same instant still make a click.
/// </summary>
internal sealed partial class X11EventWait
{
    private const int QueuedAfterReading = 1;
    private const int QueuedAfterFlush = 2;
    private const short PollIn = 0x001;
    private const int Expose = 12;
    private const int XEventSize = 192;

    private readonly IntPtr display;
    private readonly int descriptor;

    private X11EventWait(IntPtr display)
    {
        this.display = display;
        descriptor = XConnectionNumber(display);
        X11ButtonEvents.Watch(display);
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

    [LibraryImport("libc.so.6", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(ref PollDescriptor descriptors, nuint count, int timeoutMilliseconds);
}
