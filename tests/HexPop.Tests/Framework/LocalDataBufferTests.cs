/*
 * Checks LocalDataBuffer, which keeps values in memory until SaveAll, against Settings, the store
 * beneath it, and LocalSave, which writes to that store at once. A read takes the buffer first,
 * then the store, then the caller's default. Tests change Settings directly to find out which of
 * these layers answered. First use of the buffer also creates the driver object that saves it on
 * ShutDown.
 */
using System.Globalization;
using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class LocalDataBufferTests : WorldTest
{
    private enum Key
    {
        /// <summary>
        /// The number differs from the name on purpose of the check: the key must come out as
        /// "SignInDay" and not as "1".
        /// </summary>
        SignInDay = 1,
    }

    [Fact]
    public void Defaults_are_returned_but_never_buffered_or_stored()
    {
        Assert.Equal(5, LocalDataBuffer.GetInt("never", 5));
        Assert.Equal("d", LocalDataBuffer.GetString("never", "d"));
        Assert.Equal(2.5d, LocalDataBuffer.GetDouble("never", 2.5d));
        Assert.False(LocalDataBuffer.HasKey("never"));

        // Had a read put its default in the buffer, this save would carry it into the store.
        LocalDataBuffer.SaveAll();
        Assert.False(Settings.HasKey("never"));
    }

    [Fact]
    public void Writes_stay_in_the_buffer_until_a_save_and_the_save_flushes_the_store()
    {
        var store = new CountingStore();
        Settings.Use(store);

        LocalDataBuffer.SetInt("level", 3);
        LocalDataBuffer.SetFloat("volume", 0.5f);
        LocalDataBuffer.SetString("name", "x");
        LocalDataBuffer.SetBool("music", true);
        LocalDataBuffer.SetDouble("gold", 12.25d);

        Assert.Equal(3, LocalDataBuffer.GetInt("level", 5));
        Assert.True(LocalDataBuffer.HasKey("level"));
        Assert.False(Settings.HasKey("level"));

        LocalDataBuffer.SaveAll();

        Assert.Equal(3, Settings.GetInt("level"));
        Assert.Equal(0.5f, Settings.GetFloat("volume"));
        Assert.Equal("x", Settings.GetString("name"));
        // The store receives a bool as the integer 1 and a double as text, so each has to be read
        // back in that form.
        Assert.Equal(1, Settings.GetInt("music"));
        Assert.Equal("12.25", Settings.GetString("gold"));
        // Five values are written but the store is flushed once, at the end of the save.
        Assert.Equal(1, store.Saves);
    }

    [Fact]
    public void A_value_read_from_the_store_is_buffered_and_written_back_on_save()
    {
        Settings.SetInt("level", 9);
        Assert.Equal(9, LocalDataBuffer.GetInt("level", 0));

        // Changed behind the buffer's back: the buffer keeps what it read and writes it out again.
        Settings.SetInt("level", 10);
        Assert.Equal(9, LocalDataBuffer.GetInt("level", 0));
        LocalDataBuffer.SaveAll();
        Assert.Equal(9, Settings.GetInt("level"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_stored_bool_is_true_exactly_when_it_is_1(int stored, bool expected)
    {
        Settings.SetInt("flag", stored);
        // The default is the opposite of the expected value, so a pass cannot come from the
        // default. A stored 2 reads as false even when the default is true.
        Assert.Equal(expected, LocalDataBuffer.GetBool("flag", !expected));
        Assert.Equal(expected, LocalSave.GetBool("flag", !expected));
    }

    [Fact]
    public void Doubles_are_stored_and_read_in_the_invariant_culture_whatever_the_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal separator as a comma, so formatting by the current culture
            // would store "1234,5" and the check below would fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            LocalDataBuffer.SetDouble("gold", 1234.5d);
            LocalDataBuffer.SaveAll();
            Assert.Equal("1234.5", Settings.GetString("gold"));

            Settings.SetString("other", "0.125");
            Assert.Equal(0.125d, LocalDataBuffer.GetDouble("other", 0d));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion throws;
            // otherwise later tests on this thread would inherit it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Stored_text_that_is_no_number_reads_as_the_default_and_is_left_alone()
    {
        Settings.SetString("gold", "lots");

        Assert.Equal(7d, LocalDataBuffer.GetDouble("gold", 7d));
        Assert.True(LogCapture.ContainsPart("gold", LogLevel.Warning));

        LocalDataBuffer.SaveAll();
        // The default given for unreadable text is not buffered. If it were, the save would
        // replace "lots" with 7.
        Assert.Equal("lots", Settings.GetString("gold"));
    }

    [Fact]
    public void DeleteAll_empties_the_buffer_and_the_store()
    {
        Settings.SetInt("stored", 4);
        LocalDataBuffer.SetInt("buffered", 2);
        // This read brings the stored value into the buffer too, so DeleteAll has to clear it in
        // both places for the default to come back.
        Assert.Equal(4, LocalDataBuffer.GetInt("stored", 0));

        LocalDataBuffer.DeleteAll();

        Assert.Equal(5, LocalDataBuffer.GetInt("stored", 5));
        Assert.Equal(5, LocalDataBuffer.GetInt("buffered", 5));
        Assert.False(Settings.HasKey("stored"));
    }

    [Fact]
    public void Object_keys_use_the_text_form_an_enumeration_its_name()
    {
        LocalSave.SetInt(Key.SignInDay, 4);
        Assert.Equal(4, Settings.GetInt("SignInDay"));
        Assert.Equal(4, LocalSave.GetInt(Key.SignInDay, 0));
        // Both classes turn the key into the same text and share one store, so the buffer finds
        // what LocalSave wrote.
        Assert.Equal(4, LocalDataBuffer.GetInt(Key.SignInDay, 0));
    }

    [Fact]
    public void LocalSave_writes_at_once_with_bools_as_1_and_0()
    {
        // The default is returned without being stored, as the next line confirms.
        Assert.True(LocalSave.GetBool("absent", true));
        Assert.False(LocalSave.HasKey("absent"));

        LocalSave.SetBool("on", true);
        LocalSave.SetBool("off", false);
        LocalSave.SetString("s", "v");
        Assert.Equal(1, Settings.GetInt("on"));
        Assert.Equal(0, Settings.GetInt("off"));
        Assert.Equal("v", LocalSave.GetString("s", ""));

        LocalSave.DeleteAll();
        Assert.False(LocalSave.HasKey("on"));
    }

    [Fact]
    public void First_use_creates_the_driver_which_saves_on_ShutDown()
    {
        LocalDataBuffer.SetInt("level", 3);
        Assert.NotNull(SceneObject.Find("LocalDataBufferDriver"));

        // No frame is stepped, so the save has to happen inside the send, through the listener
        // that the driver registered when it was created.
        Send.SendMsg(SendType.ShutDown, Array.Empty<object>());
        Assert.Equal(3, Settings.GetInt("level"));
    }
}
