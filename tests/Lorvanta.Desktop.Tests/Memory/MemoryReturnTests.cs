using System.Runtime.CompilerServices;
using Lorvanta.Desktop.Memory;
using Lorvanta.Engine.Headless;

namespace Lorvanta.Desktop.Tests.Memory;

public sealed class MemoryReturnTests
{
    [Fact]
    public void OnlyABurstOfAllocationBringsACollectionAndItsGarbageIsGone()
    {
        long allocated = 0;
        using var memory = new MemoryReturn(new RecordingLog(), Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan, () => allocated);
        Assert.False(memory.Look(), "nothing allocated, yet memory was collected");

        allocated = MemoryReturn.BurstBytes - 1;
        Assert.False(memory.Look(), "less than a burst brought a collection");

        var garbage = Burst();
        allocated = MemoryReturn.BurstBytes + 1;
        Assert.True(memory.Look(), "a burst of allocation was not followed by a collection");
        Assert.False(garbage.IsAlive, "the burst's garbage outlived the collection");

        // The count starts again from the collection: an idle stretch after it collects nothing.
        allocated += MemoryReturn.BurstBytes / 2;
        Assert.False(memory.Look(), "an idle stretch after a collection brought another");
        allocated += MemoryReturn.BurstBytes;
        Assert.True(memory.Look(), "the next burst was not followed by a collection");
    }

    // Megabytes the game has let go, as a screen's opening leaves behind; only a weak reference remains.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Burst() => new(Enumerable.Range(0, 64).Select(_ => new byte[64 * 1024]).ToList());
}
