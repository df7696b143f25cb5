/*
 * Runs the same expectations against both implementations of IPreferenceStore, so that code using
 * the interface can swap one for the other. Each theory receives the kind of store as a string and
 * builds the store through Create. The last test uses the memory store alone, because it reads
 * ChangeCount from that class.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>What every preference store promises, run against the memory and the file store alike.</summary>
public sealed class PreferenceStoreContractTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// Names are passed instead of stores, so each case builds its own store. xUnit also makes a
    /// new instance of this class per case, which gives every file store a fresh folder.
    /// </summary>
    public static TheoryData<string> Stores => ["memory", "file"];

    private IPreferenceStore Create(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(folder.File("prefs.json"));

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Get_AbsentKey_ReturnsDefault(string kind)
    {
        var store = Create(kind);

        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Equal(0f, store.GetFloat("a"));
        Assert.Equal(1.5f, store.GetFloat("a", 1.5f));
        // An absent string reads as empty, not null, unless the caller gives a default.
        Assert.Equal("", store.GetString("a"));
        Assert.Equal("x", store.GetString("a", "x"));
        Assert.False(store.HasKey("a"));
        Assert.Null(store.KindOf("a"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Get_KeyStoredAsAnotherKind_ReturnsDefault(string kind)
    {
        var store = Create(kind);
        store.SetInt("n", 5);

        Assert.Equal(PreferenceKind.Int, store.KindOf("n"));
        // Nothing is converted between kinds: the stored 5 doesn't come back as 5f or "5".
        Assert.Equal(2.5f, store.GetFloat("n", 2.5f));
        Assert.Equal("d", store.GetString("n", "d"));
        Assert.Equal(5, store.GetInt("n", 9));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Set_KeyHeldAsAnotherKind_ReplacesIt(string kind)
    {
        var store = Create(kind);
        store.SetInt("k", 1);
        store.SetFloat("k", 2f);
        Assert.Equal(PreferenceKind.Float, store.KindOf("k"));
        // A key holds one value of one kind. Had the old int survived beside the float, this would
        // return 1.
        Assert.Equal(0, store.GetInt("k"));

        store.SetString("k", "three");
        Assert.Equal(PreferenceKind.String, store.KindOf("k"));
        Assert.Equal(0f, store.GetFloat("k"));
        Assert.Equal("three", store.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKey_AndDeleteAll_RemoveValues(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting a key that isn't there is allowed and must not throw.
        store.DeleteKey("missing");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal(4, store.GetInt("a", 4));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Calls_NullKeyOrValue_Throw(string kind)
    {
        var store = Create(kind);

        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
    }

    [Fact]
    public void Set_SameValueAgain_DoesNotCountAsChange()
    {
        // The count goes up for the first "a", the first "f", and both writes to "z", which makes
        // 4. The repeated values and the deletion of a missing key add nothing.
        var store = new MemoryPreferenceStore();
        store.SetInt("a", 1);
        store.SetInt("a", 1);
        store.SetFloat("f", 0.5f);
        store.SetFloat("f", 0.5f);
        store.SetFloat("z", 0f);
        store.SetFloat("z", -0f);
        store.DeleteKey("missing");

        // -0 is a different value from 0 (it survives a round trip), so it is written.
        Assert.Equal(4, store.ChangeCount);
    }
}
