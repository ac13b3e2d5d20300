/*
 * Pins down how PelioStore keeps typed values in Settings under a PELIO_SDK_ prefix, next to a
 * registry text, PELIO_SDK_all_keys, that names the written keys. A registry entry is the prefixed
 * key, a dash, a type number and a comma, where 1 is read as an int, 2 as a string and 3 as a
 * float. The setters and AddInt update both value and registry, and GetAll walks the registry to
 * read the values back. One test writes Settings directly, to give GetAll entries that the setters
 * used here do not produce.
 */
using HexPop.Runtime.Storage;

namespace Pelio.Tests;

public sealed class StoreTests : PelioTest
{
    [Fact]
    public void Registry_lists_each_key_once_with_its_type_in_order_of_first_write()
    {
        PelioStore.SetInt("active_day", 1);
        PelioStore.SetString("last_date", "2026-03-14");
        PelioStore.AddInt("cash_amount", 25);
        // Writing a known key again changes its value but neither adds an entry nor moves the old
        // one.
        PelioStore.SetInt("active_day", 2);
        PelioStore.AddInt("cash_amount", 5);

        Assert.Equal("PELIO_SDK_active_day-1,PELIO_SDK_last_date-2,PELIO_SDK_cash_amount-1,", Settings.GetString("PELIO_SDK_all_keys"));
        Assert.Equal(2, Settings.GetInt("PELIO_SDK_active_day"));
        Assert.Equal("2026-03-14", Settings.GetString("PELIO_SDK_last_date"));
        Assert.Equal(30, Settings.GetInt("PELIO_SDK_cash_amount"));
    }

    [Fact]
    public void GetAll_maps_each_registry_entry_to_its_value_text_in_registry_order()
    {
        PelioStore.SetInt("active_day", 1);
        PelioStore.SetString("last_date", "2026-03-14");
        PelioStore.AddInt("cash_amount", 25);
        PelioStore.AddInt("today_get_cash_number", 1);
        PelioStore.AddInt("get_cash_number", 1);

        var all = PelioStore.GetAll();

        Assert.Equal(
            new[]
            {
                KeyValuePair.Create("PELIO_SDK_active_day-1", "1"),
                KeyValuePair.Create("PELIO_SDK_last_date-2", "2026-03-14"),
                KeyValuePair.Create("PELIO_SDK_cash_amount-1", "25"),
                KeyValuePair.Create("PELIO_SDK_today_get_cash_number-1", "1"),
                KeyValuePair.Create("PELIO_SDK_get_cash_number-1", "1"),
            },
            all.ToArray());
    }

    [Fact]
    public void GetAll_reads_floats_and_defaults_and_leaves_out_entries_it_cannot_read()
    {
        Settings.SetFloat("PELIO_SDK_ratio", 1.5f);
        // Unwritten keys of a known type still appear, as 0 or empty text. Type 7, the empty
        // piece, the entry without a dash and the non-numeric type are skipped without stopping
        // the walk.
        Settings.SetString(
            "PELIO_SDK_all_keys",
            "PELIO_SDK_ratio-3,PELIO_SDK_never_set-1,PELIO_SDK_odd-7,,PELIO_SDK_nodash,PELIO_SDK_word-x,PELIO_SDK_absent-2,");

        var all = PelioStore.GetAll();

        Assert.Equal(
            new[]
            {
                KeyValuePair.Create("PELIO_SDK_ratio-3", "1.5"),
                KeyValuePair.Create("PELIO_SDK_never_set-1", "0"),
                KeyValuePair.Create("PELIO_SDK_absent-2", ""),
            },
            all.ToArray());
    }

    [Fact]
    public void Reads_of_unwritten_keys_give_the_default_and_the_balance_may_go_below_zero()
    {
        Assert.Equal(0, PelioStore.GetInt("cash_amount"));
        Assert.Equal(7, PelioStore.GetInt("cash_amount", 7));
        Assert.Equal("0000-00-00", PelioStore.GetString("last_date", "0000-00-00"));
        // Reading with a default must not register the key, so the registry is still empty here.
        Assert.Empty(PelioStore.GetAll());

        PelioStore.AddInt("cash_amount", 25);
        PelioStore.AddInt("cash_amount", -30);

        Assert.Equal(-5, PelioStore.GetInt("cash_amount"));
    }

    [Fact]
    public void An_entry_is_matched_whole_not_inside_a_longer_key()
    {
        PelioStore.SetInt("PELIO_SDK_day", 1);
        PelioStore.SetInt("day", 2);

        // The second entry is also the tail of the first, so a plain substring search would take
        // the key day for registered and leave it out.
        Assert.Equal("PELIO_SDK_PELIO_SDK_day-1,PELIO_SDK_day-1,", Settings.GetString("PELIO_SDK_all_keys"));
        Assert.Equal("2", PelioStore.GetAll()["PELIO_SDK_day-1"]);
    }

    [Fact]
    public void Registry_writes_are_traced_when_debugging()
    {
        PelioBase.SetDebug(true);
        PelioStore.SetInt("active_day", 1);
        PelioStore.SetInt("active_day", 2);

        // The add line is traced on both writes, but the registry is saved once, as the second
        // write changes nothing in it.
        Assert.Equal(2, LogCapture.Count("pelio:add key PELIO_SDK_active_day"));
        Assert.Equal(1, LogCapture.Count("pelio:save PELIO_SDK_all_keys PELIO_SDK_active_day-1,"));
    }
}
