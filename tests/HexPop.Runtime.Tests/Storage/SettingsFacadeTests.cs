/*
 * Checks that the static Settings passes its calls to the store last given to Use, by writing on
 * one side and reading on the other. SingletonRegistry.ResetAll replaces that store with a new,
 * empty MemorySettingsStore. Code that needs a particular store must therefore call Use again
 * after a reset.
 */
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Storage;

/// <summary>The static settings are process-wide, so these run as world tests (after a singleton reset).</summary>
public sealed class SettingsFacadeTests : WorldTest
{
    [Fact]
    public void Static_calls_reach_the_installed_store()
    {
        var store = new MemorySettingsStore();
        Settings.Use(store);
        Assert.Same(store, Settings.Store);

        Settings.SetInt("Level", 3);
        Settings.SetFloat("Speed", 1.5f);
        Settings.SetString("Name", "p");
        Assert.Equal(3, store.GetInt("Level"));
        Assert.Equal(1.5f, Settings.GetFloat("Speed"));
        Assert.Equal("p", Settings.GetString("Name"));
        // An absent key gives the caller's default and is not an error.
        Assert.Equal(9, Settings.GetInt("Absent", 9));

        Settings.DeleteKey("Level");
        Assert.False(Settings.HasKey("Level"));
        Settings.DeleteAll();
        Assert.False(store.HasKey("Name"));
        Assert.True(Settings.Save());
        Assert.Throws<ArgumentNullException>(() => Settings.Use(null!));
    }

    [Fact]
    public void A_singleton_reset_brings_back_an_empty_memory_store()
    {
        Assert.IsType<MemorySettingsStore>(Settings.Store);
        Settings.SetInt("Level", 3);
        SingletonRegistry.ResetAll();
        Assert.False(Settings.HasKey("Level"));

        var installed = new MemorySettingsStore();
        Settings.Use(installed);
        // The installed store is itself a MemorySettingsStore, so the type check alone would pass
        // if it had stayed; NotSame proves it was replaced.
        SingletonRegistry.ResetAll();
        Assert.NotSame(installed, Settings.Store);
        Assert.IsType<MemorySettingsStore>(Settings.Store);
    }
}
