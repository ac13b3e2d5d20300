/*
 * Checks a settings store purely through ISettingsStore, so the same facts run against whatever
 * implementation a derived class returns from CreateStore. The store is created when a fact first
 * touches Store, is shared by the rest of that fact and is released in Dispose. xUnit builds a new
 * instance of the class for each fact, so no values carry over through this field.
 */
using HexPop.Runtime.Storage;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>What every settings store must do within one store object's life.</summary>
public abstract class SettingsStoreContract : IDisposable
{
    private ISettingsStore? store;

    /// <summary>
    /// Created on first use rather than in a constructor, so a derived class has finished its own
    /// setup before CreateStore runs.
    /// </summary>
    protected ISettingsStore Store => store ??= CreateStore();

    protected abstract ISettingsStore CreateStore();

    /// <summary>
    /// The interface does not demand IDisposable, hence the cast; a fact that never touched Store
    /// leaves null here, which is skipped.
    /// </summary>
    public virtual void Dispose()
    {
        (store as IDisposable)?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Values_of_every_type_read_back_before_any_save()
    {
        Store.SetInt("i", -42);
        Store.SetFloat("f", 2.5f);
        Store.SetString("s", "hello");

        // The defaults differ from the stored values, so a getter that fell back to its default
        // would fail here.
        Assert.Equal(-42, Store.GetInt("i", 7));
        Assert.Equal(2.5f, Store.GetFloat("f", 7f));
        Assert.Equal("hello", Store.GetString("s", "dflt"));
    }

    [Fact]
    public void Absent_keys_give_the_default_and_are_not_reported()
    {
        Assert.Equal(5, Store.GetInt("missing", 5));
        Assert.Equal(1.5f, Store.GetFloat("missing", 1.5f));
        Assert.Equal("x", Store.GetString("missing", "x"));
        Assert.Equal(0, Store.GetInt("missing"));
        Assert.Equal("", Store.GetString("missing"));
        Assert.False(Store.HasKey("missing"));
    }

    [Fact]
    public void A_getter_of_another_type_gives_its_default_but_the_key_exists()
    {
        Store.SetString("k", "12");
        // No conversion takes place: the string "12" read as an int gives the default -1, not 12.
        Assert.Equal(-1, Store.GetInt("k", -1));
        Assert.Equal(-1f, Store.GetFloat("k", -1f));
        Assert.True(Store.HasKey("k"));

        // Setting with another type replaces the value and its type.
        Store.SetInt("k", 12);
        Assert.Equal("none", Store.GetString("k", "none"));
        Assert.Equal(12, Store.GetInt("k", -1));
    }

    [Fact]
    public void DeleteKey_removes_one_key_and_DeleteAll_removes_every_key()
    {
        Store.SetInt("a", 1);
        Store.SetFloat("b", 2f);
        Store.SetString("c", "3");

        Store.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        Store.DeleteKey("never-set");
        Assert.False(Store.HasKey("a"));
        Assert.Equal(0, Store.GetInt("a"));
        Assert.True(Store.HasKey("b"));

        Store.DeleteAll();
        Assert.False(Store.HasKey("b"));
        Assert.False(Store.HasKey("c"));

        Store.SetInt("a", 9);
        Assert.Equal(9, Store.GetInt("a"));
    }

    [Fact]
    public void Save_succeeds_and_keeps_the_values()
    {
        Store.SetInt("level", 3);
        Assert.True(Store.Save());
        // The second save has no new change to write and must still report success.
        Assert.True(Store.Save());
        Assert.Equal(3, Store.GetInt("level"));
    }

    [Fact]
    public void Null_keys_and_null_strings_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => Store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => Store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => Store.SetString("k", null!));
        // The refused null string must not leave the key behind.
        Assert.False(Store.HasKey("k"));
    }
}
