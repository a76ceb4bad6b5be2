/*
 * Checks that BeginChanges and EndChanges hold other threads back from a PreferenceStore until the
 * step is over. A second thread takes a snapshot or writes while the test's own thread is inside
 * the step, and the values show which came first. Every BeginChanges needs its EndChanges, or the
 * other thread would wait for good.
 */
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

/// <summary>The writes of one step of the game reach a snapshot (and so the disk) together or not at all.</summary>
public sealed class StepAtomicityTests
{
    [Fact]
    public void ASnapshotTakenDuringAStepSeesAllOfItsWrites()
    {
        var store = new PreferenceStore();
        store.SetInt("Kredit", 500);

        store.BeginChanges();
        store.SetInt("Kredit", 490);
        var values = default(IReadOnlyDictionary<string, PreferenceValue>);
        var writer = new Thread(() => values = store.Snapshot().Values);
        writer.Start();
        // Long enough for the snapshot to run in between, were it not held back.
        Thread.Sleep(100);
        store.SetInt("InPlayStage", 1);
        store.EndChanges();
        // Joined before the values are read, since the other thread assigns them.
        writer.Join();

        Assert.Equal(PreferenceValue.Of(490), values!["Kredit"]);
        Assert.Equal(PreferenceValue.Of(1), values["InPlayStage"]);
    }

    [Fact]
    public void StepsNestAndAStoreOutsideAnyStepSnapshotsAtOnce()
    {
        var store = new PreferenceStore();
        store.BeginChanges();
        store.BeginChanges();
        store.SetInt("A", 1);
        store.EndChanges();
        store.EndChanges();

        var values = default(IReadOnlyDictionary<string, PreferenceValue>);
        // Taken on another thread, which would be held back if the two EndChanges had not undone
        // both BeginChanges.
        var writer = new Thread(() => values = store.Snapshot().Values);
        writer.Start();
        writer.Join();

        Assert.Equal(PreferenceValue.Of(1), values!["A"]);
    }

    [Fact]
    public void AWriteFromAnotherThreadWaitsForTheStepToEnd()
    {
        var store = new PreferenceStore();
        store.BeginChanges();
        store.SetInt("Kredit", 490);
        var other = new Thread(() => store.SetInt("Kredit", 7));
        other.Start();
        // Waits until the other thread is blocked or done. Stopped is included so that a write
        // that was not held back fails the next assertion instead of spinning forever.
        SpinWait.SpinUntil(() => (other.ThreadState & (ThreadState.WaitSleepJoin | ThreadState.Stopped)) != 0);

        Assert.True(other.IsAlive, "the other thread's write went through during the step");
        Assert.Equal(490, store.GetInt("Kredit"));
        store.EndChanges();
        other.Join();
        Assert.Equal(7, store.GetInt("Kredit"));
    }
}
