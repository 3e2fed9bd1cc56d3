/*
 * Checks the in-memory settings store: reads of absent keys fall back to the caller's default,
 * keys differ by case, and a later write replaces an earlier one.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public class MemoryPreferenceStoreTests
{
    [Fact]
    public void ReadingAnAbsentKeyReturnsTheDefaultWithoutCreatingIt()
    {
        var store = new MemoryPreferenceStore();

        Assert.Equal(7, store.GetInt("missing", 7));
        // Had the first read stored its 7, this one would not return -3.
        Assert.Equal(-3, store.GetInt("missing", -3));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void KeysAreCaseSensitiveAndLastWriteWins()
    {
        var store = new MemoryPreferenceStore();

        store.SetInt("Level", 1);
        store.SetInt("level", 2);
        store.SetInt("level", int.MinValue);

        Assert.Equal(1, store.GetInt("Level", 0));
        Assert.Equal(int.MinValue, store.GetInt("level", 0));
        Assert.Equal(0, store.GetInt("LEVEL", 0));
    }
}
