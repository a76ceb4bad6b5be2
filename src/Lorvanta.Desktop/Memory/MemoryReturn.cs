using System.Runtime.InteropServices;
using Lorvanta.Engine;

namespace Lorvanta.Desktop.Memory;

/// <summary>
/// Gives the system back the memory a burst of work left behind: the start, the table's opening with its
/// leaderboard, a new screen. Every few seconds a worker looks at how much the game has allocated since the
/// last look; after a burst (and only then: an idle table allocates a few kilobytes a second) it runs one
/// compacting collection that hands the freed pages back, then asks the C library to release the pages its
/// heaps keep free (the decoders', the font rasterizer's and the driver's scratch memory).
/// </summary>
internal sealed partial class MemoryReturn : IDisposable
{
    /// <summary>Allocated since the last look, above which the game is taken to have done a burst of work.</summary>
    public const long BurstBytes = 2 * 1024 * 1024;

    public static readonly TimeSpan FirstLook = TimeSpan.FromSeconds(1.5);
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(4);

    private readonly Timer timer;
    private readonly IDebugLog log;
    private readonly Func<long> allocated;
    private long allocatedAtLastReturn;
    private bool trimUnavailable;

    /// <summary>
    /// Looks first after <paramref name="firstLook"/>, then every <paramref name="every"/>, at the bytes the
    /// process has allocated so far (<paramref name="allocated"/>, the runtime's count unless given).
    /// </summary>
    public MemoryReturn(IDebugLog log, TimeSpan firstLook, TimeSpan every, Func<long>? allocated = null)
    {
        this.log = log;
        this.allocated = allocated ?? (() => GC.GetTotalAllocatedBytes());
        timer = new Timer(_ => Look(), null, firstLook, every);
    }

    public void Dispose() => timer.Dispose();

    /// <summary>Hands memory back if the game allocated a burst since the last time; true when it did.</summary>
    public bool Look()
    {
        // The timer's callbacks never overlap: a slow one only delays the next.
        lock (timer)
        {
            var now = allocated();
            if (now - allocatedAtLastReturn < BurstBytes)
            {
                return false;
            }

            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            TrimNativeHeaps();
            allocatedAtLastReturn = now;
            return true;
        }
    }

    private void TrimNativeHeaps()
    {
        if (trimUnavailable || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            MallocTrim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library other than glibc (musl) has no malloc_trim; its heaps stay as they are.
            trimUnavailable = true;
            log.Log("The C library cannot trim its heaps: their free pages stay with the game");
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
