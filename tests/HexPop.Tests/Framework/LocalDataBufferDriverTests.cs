/*
 * Checks when LocalDataBufferDriver writes buffered values to Settings: after an interval of game
 * time, and on pause, focus loss, destruction or shutdown. Values are set in LocalDataBuffer,
 * frames or application events follow, and Settings is read directly to see what arrived. Doubles
 * and dates take a longer way through DeferredTexts, which formats and writes them later, so tests
 * of that path must wait for the store, flush the queue or call SaveAll.
 */
using HexPop.Framework;
using HexPop.Framework.Persistence;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class LocalDataBufferDriverTests : WorldTest
{
    [Fact]
    public void Saves_periodically_on_game_time_and_never_while_time_is_stopped()
    {
        LocalDataBuffer.SetInt("level", 3);

        World.TimeScale = 0f;
        // These are 50 s of frames, more than the 30 s interval, but with a time scale of 0 none
        // of it counts.
        Step(200, 0.25f);
        Assert.False(Settings.HasKey("level"));

        // Exactly 30 s is not yet past the interval; the next frame is.
        World.TimeScale = 1f;
        // 120 frames of 0.25 s make exactly 30 s. A quarter of a second is exact in binary, so the
        // sum carries no rounding error.
        Step(120, 0.25f);
        Assert.False(Settings.HasKey("level"));
        Step(1, 0.25f);
        Assert.Equal(3, Settings.GetInt("level"));

        // The interval starts over after each save.
        LocalDataBuffer.SetInt("level", 4);
        // 25 s after the save nothing is due yet; 21 more frames bring the total to 30.25 s, past
        // the interval.
        Step(100, 0.25f);
        Assert.Equal(3, Settings.GetInt("level"));
        Step(21, 0.25f);
        Assert.Equal(4, Settings.GetInt("level"));
    }

    [Fact]
    public void The_periodic_save_hands_values_over_at_once_and_formats_doubles_and_writes_on_another_thread()
    {
        var store = new CountingStore();
        // The store has to be swapped in before the first value is set, so that reads and saves
        // all meet the counting one.
        Settings.Use(store);
        LocalDataBuffer.SetInt("level", 3);
        LocalDataBuffer.SetDouble("gold", 12.25d);

        Step(121, 0.25f);

        // The integer is checked before the wait because it is handed over within the frame. The
        // double may be read only after the wait, since the worker writes it.
        Assert.Equal(3, Settings.GetInt("level"));
        Assert.True(store.WaitForSaves(1), "the periodic save never reached the store");
        Assert.Equal("12.25", Settings.GetString("gold"));
        Assert.NotEqual(Environment.CurrentManagedThreadId, store.LastSaveThread);
    }

    [Fact]
    public void A_key_deleted_while_its_new_value_waits_for_the_worker_is_not_written_back()
    {
        LocalDataBuffer.SetDouble("gold", 12.25d);
        // Puts a first value in the store, so the deletion has to remove the stored text as well
        // as the waiting one.
        LocalDataBuffer.SaveAll();
        DeferredTexts.Double("gold", 20d);
        DeferredTexts.Date("stamp", new DateTime(2026, 12, 25, 10, 0, 0));

        LocalDataBuffer.DeleteKey("gold");
        DeferredTexts.Flush();

        Assert.False(Settings.HasKey("gold"));
        // The date was queued beside the deleted key and still arrives, so deleting drops one
        // waiting entry and not the whole queue.
        Assert.Equal("12/25/2026 10:00:00", Settings.GetString("stamp"));
        Assert.Equal(0, DeferredTexts.Count);
    }

    [Fact]
    public void An_unchanged_double_is_not_written_again_unless_the_store_lost_it()
    {
        var store = new CountingStore();
        Settings.Use(store);
        LocalDataBuffer.SetDouble("gold", 12.25d);
        LocalDataBuffer.SaveAll();

        // Written behind the buffer's back: an unchanged buffered value must still win at the next save.
        Settings.SetString("gold", "7");
        LocalDataBuffer.SaveAll();
        Assert.Equal("12.25", Settings.GetString("gold"));

        // The buffered value has not changed since the last save, but the key is gone from the
        // store, so the save must write it again.
        Settings.DeleteKey("gold");
        LocalDataBuffer.SaveAll();
        Assert.Equal("12.25", Settings.GetString("gold"));

        LocalDataBuffer.SetDouble("gold", 13d);
        LocalDataBuffer.SaveAll();
        Assert.Equal("13", Settings.GetString("gold"));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus loss")]
    [InlineData("destroy")]
    [InlineData("quit")]
    public void Saves_when_the_application_may_be_about_to_end(string trigger)
    {
        LocalDataBuffer.SetInt("level", 3);
        Step();
        // An ordinary frame does not save, so the value found at the end must come from the
        // trigger.
        Assert.False(Settings.HasKey("level"));

        switch (trigger)
        {
            case "pause":
                World.SendApplicationPause(true);
                break;
            case "focus loss":
                World.SendApplicationFocus(false);
                break;
            case "destroy":
                SceneObject.Destroy(LocalDataBufferDriver.Instance.SceneObject);
                break;
            case "quit":
                // The driver does not listen for quit itself; the launcher's ShutDown message saves.
                new SceneObject("Launch").AddComponent<Launch>();
                World.SendApplicationQuit();
                break;
        }

        Assert.Equal(3, Settings.GetInt("level"));
    }

    [Fact]
    public void Resuming_or_regaining_focus_saves_nothing()
    {
        LocalDataBuffer.SetInt("level", 3);
        Step();
        // The same two events with the opposite flags, which must not count as a possible end of
        // the application.
        World.SendApplicationPause(false);
        World.SendApplicationFocus(true);
        Assert.False(Settings.HasKey("level"));
    }
}
