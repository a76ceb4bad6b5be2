/*
 * Exercises PreferenceStore in memory alone, with no file behind it. One test reaches a single
 * value through separate string objects of equal text, and the other counts which writes raise
 * Changed and move Version on.
 */
using Lorvanta.Engine.Storage;

namespace Lorvanta.Engine.Tests.Storage;

/// <summary>What the store holds under a key, however the key is spelled and whatever was written before.</summary>
public sealed class PreferenceStoreTests
{
    [Fact]
    public void AKeyIsOneValueHoweverItsNameIsSpelled()
    {
        // A loaded file's names are strings of their own, and the game's are its literals: both reach one value.
        var loaded = new string("Kredit".AsSpan());
        // A string built from a span is a different object from the literal, so a lookup by
        // reference would miss it.
        var store = new PreferenceStore(new Dictionary<string, PreferenceValue> { [loaded] = PreferenceValue.Of(500) });

        Assert.Equal(500, store.GetInt("Kredit"));
        store.SetInt("Kredit", 490);
        Assert.Equal(490, store.GetInt(loaded));
        store.SetInt(new string("Kredit".AsSpan()), 480);
        Assert.Equal((480, 480), (store.GetInt("Kredit"), store.GetInt(loaded)));
        // A single pair shows that no spelling left a second entry behind.
        Assert.Equal([("Kredit", PreferenceValue.Of(480))], store.Snapshot().Values.Select(pair => (pair.Key, pair.Value)));

        store.DeleteKey(loaded);
        Assert.False(store.HasKey("Kredit"));
        Assert.Equal(0, store.GetInt("Kredit"));
        store.SetString("Kredit", "x");
        Assert.Equal("x", store.GetString(loaded));
    }

    [Fact]
    public void AWriteCountsWhenItChangesTheKindOrTheValueAndOnlyThen()
    {
        var store = new PreferenceStore(new Dictionary<string, PreferenceValue> { ["Kept"] = PreferenceValue.Kept("[1,2]") });
        var changes = 0;
        store.Changed += () => changes++;

        store.SetInt("Kredit", 0);
        Assert.True(store.HasKey("Kredit"));
        store.SetInt("Kredit", 0);
        store.SetString("Kredit", "0");
        Assert.Equal((0, "0"), (store.GetInt("Kredit"), store.GetString("Kredit")));
        store.SetString("Kredit", "0");
        store.SetInt("Kredit", 0);
        store.SetInt("Kept", 0);

        // The four are the first 0 under a new key, the change to text, the change back to an
        // integer, and the integer over the kept value. The two repeats count for nothing.
        Assert.Equal(4, changes);
        Assert.Equal(4, store.Version);
        Assert.Equal(PreferenceValue.Of(0), store.Snapshot().Values["Kept"]);
    }
}
