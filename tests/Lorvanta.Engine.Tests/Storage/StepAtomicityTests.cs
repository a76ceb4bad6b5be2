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
        var writer = new Thread(() => values = store.Snapshot().Values);
        writer.Start();
        writer.Join();

        Assert.Equal(PreferenceValue.Of(1), values!["A"]);
    }
}
