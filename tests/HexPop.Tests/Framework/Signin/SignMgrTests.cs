/*
 * Tests which day of the sign-in table can be signed, given the stored count, the stored date of
 * the last signing and the clock. Each test prepares settings or the clock, calls Init, then signs
 * days or moves time forward. States condenses the manager's list into one letter per day, so
 * "SCLLLLL" means day 1 is signed and day 2 is open. The messages sent on signing are collected in
 * _sent.
 */
using System.Globalization;
using HexPop.Framework.Bus;
using HexPop.Framework.Signin;
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework.Signin;

/// <summary>The sign-in record against a stepped clock: the shipped seven-day table, a memory store.</summary>
public sealed class SignMgrTests : WorldTest
{
    /// <summary>
    /// Messages in the order they arrive, so a test can check both their count and their sequence.
    /// </summary>
    private readonly List<(SendType Type, object[] Args)> _sent = new();

    public SignMgrTests()
    {
        // The store and the tables must be in place before Init, which works from both. Init is
        // left to each test so that it can write stored state or set the clock first.
        Settings.Use(new MemorySettingsStore());
        RefDataMgr.Instance.InitBasic();
        foreach (var type in new[] { SendType.TaskValueChange, SendType.SignDayChange })
        {
            Send.RegisterMsg(type, args => _sent.Add((type, args)));
        }
    }

    private static SignMgr Mgr => SignMgr.Instance;

    /// <summary>One letter per day in table order: C can sign, S signed, L locked.</summary>
    private static string States()
    {
        var chars = new char[Mgr.signInfoList.Count];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = Mgr.signInfoList[i].signState switch
            {
                SignState.CanSign => 'C',
                SignState.Signed => 'S',
                _ => 'L',
            };
        }

        return new string(chars);
    }

    /// <summary>
    /// The text form in which a signing date is stored: the local day at midnight, in the invariant
    /// culture.
    /// </summary>
    private static string Midnight(DateTime day) => day.Date.ToString("G", CultureInfo.InvariantCulture);

    [Fact]
    public void First_day_signs_day_1_stores_both_keys_announces_the_count_and_hands_over_nothing_more_that_day()
    {
        Mgr.Init();

        Assert.Equal(0, Mgr.SignDay);
        Assert.Equal(1, Mgr.dayInterval);
        // With nothing stored, the last signing reads as yesterday's midnight. That makes the
        // interval 1, which is what opens day 1 at once.
        Assert.Equal(Midnight(ManualClock.Now.AddDays(-1)), Mgr.LastSignedTime);
        Assert.False(Settings.HasKey("LastSignedTime"), "reading the default must not store it");
        Assert.Equal("CLLLLLL", States());
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, Mgr.signInfoList.Select(s => s.refSign.Day));

        Mgr.TrySign(1);

        Assert.Equal(1, Settings.GetInt("SignInDay", -1));
        Assert.Equal(Midnight(ManualClock.Now), Settings.GetString("LastSignedTime", ""));
        Assert.Equal(0, Mgr.dayInterval);
        Assert.Equal(SignState.Signed, Mgr.GetSignInfo(1)!.signState);
        // The task message must come before the day message; Collection checks the order as well
        // as the contents.
        Assert.Collection(
            _sent,
            m =>
            {
                Assert.Equal(SendType.TaskValueChange, m.Type);
                Assert.Equal(new object[] { TaskType.SignInDay }, m.Args);
            },
            m =>
            {
                Assert.Equal(SendType.SignDayChange, m.Type);
                Assert.Equal(new object[] { 1 }, m.Args);
            });

        // A second press of the same day, and the next day early: nothing is signed.
        Mgr.TrySign(1);
        // Day 2 is next in order, but the interval is 0 after today's signing, so it stays locked.
        Mgr.TrySign(2);
        Assert.Equal(1, Mgr.SignDay);
        Assert.Equal(2, _sent.Count);
        Assert.False(Mgr.HasCanSign());
        Assert.Equal("SLLLLLL", States());
    }

    // Local time is UTC + 10 h, so 09:00 UTC is 19:00 local: the day turns at local midnight, 5 h later, while
    // the UTC date would still be the same until 15 h later.
    [Theory]
    [InlineData(4 * 60 + 59, false)]
    [InlineData(5 * 60 + 1, true)]
    [InlineData(15 * 60 + 1, true)]
    public void The_next_day_opens_at_local_midnight(int minutesAfterSigning, bool canSign)
    {
        // Set before Init and TrySign so that the stored date is the local one.
        ManualClock.LocalOffset = TimeSpan.FromHours(10);
        Mgr.Init();
        Mgr.TrySign(1);

        // From 19:00 local, 4 h 59 min leads to 23:59 on the same day and 5 h 1 min to 00:01 on
        // the next. The third case is also past midnight UTC.
        ManualClock.Advance(TimeSpan.FromMinutes(minutesAfterSigning));

        // The test does not call Init again after moving the clock, so HasCanSign has to reflect
        // the new day by itself.
        Assert.Equal(canSign, Mgr.HasCanSign());
        Assert.Equal(canSign ? "SCLLLLL" : "SLLLLLL", States());
    }

    [Fact]
    public void After_several_days_away_only_the_next_day_in_order_can_be_signed_and_only_once()
    {
        Mgr.Init();
        Mgr.TrySign(1);
        ManualClock.Advance(TimeSpan.FromDays(5));

        Assert.True(Mgr.HasCanSign());
        // Five days have passed, yet only one day opens: the interval decides whether a day may be
        // signed, not how many.
        Assert.Equal(5, Mgr.dayInterval);
        Assert.Equal("SCLLLLL", States());

        Mgr.TrySign(4);
        Assert.Equal(1, Mgr.SignDay);

        Mgr.TrySign(2);
        // Signing day 2 has just brought the interval back to 0, so day 3 is refused although it
        // is now next in order.
        Mgr.TrySign(3);

        Assert.Equal(2, Mgr.SignDay);
        Assert.False(Mgr.HasCanSign());
        Assert.Equal("SSLLLLL", States());

        ManualClock.Advance(TimeSpan.FromDays(1));
        Assert.True(Mgr.HasCanSign());
        Assert.Equal("SSCLLLL", States());
    }

    // Stored state at start-up -> the days' states. "yesterday" etc. are dates relative to the clock.
    [Theory]
    [InlineData(null, null, "CLLLLLL")]
    [InlineData(2, "yesterday", "SSCLLLL")]
    [InlineData(2, "today", "SSLLLLL")]
    [InlineData(2, "five days ago", "SSCLLLL")]
    [InlineData(2, "tomorrow", "SSLLLLL")]
    [InlineData(7, "yesterday", "SSSSSSS")]
    [InlineData(0, "not a date", "CLLLLLL")]
    public void Stored_records_give_the_day_states(int? signDay, string? lastSigned, string states)
    {
        // Null leaves the key unset, so the manager's own default is exercised.
        if (signDay is { } d)
        {
            Settings.SetInt("SignInDay", d);
        }

        if (lastSigned != null)
        {
            // Text that is not one of the known words gives a null offset and is stored as it
            // stands, which is how "not a date" reaches the manager.
            var offset = lastSigned switch { "yesterday" => -1, "today" => 0, "five days ago" => -5, "tomorrow" => 1, _ => (int?)null };
            Settings.SetString("LastSignedTime", offset is { } days ? Midnight(ManualClock.Now.AddDays(days)) : lastSigned);
        }

        Mgr.Init();

        // Days up to the stored count are signed, and the next one opens only if the last signing
        // lies before today. A date of tomorrow therefore opens nothing, and after day 7 no day is
        // left to open.
        Assert.Equal(states, States());
        Assert.Equal(lastSigned == "not a date", LogCapture.ContainsPart("unreadable LastSignedTime", LogLevel.Warning));
    }

    [Fact]
    public void Signing_a_day_the_table_lacks_logs_it_and_changes_nothing()
    {
        Mgr.Init();

        Mgr.TrySign(9);

        Assert.True(LogCapture.Contains("signInfo is null:9", LogLevel.Error), string.Join("\n", LogCapture.Lines));
        Assert.Equal(0, Mgr.SignDay);
        Assert.Empty(_sent);
        // The date must stay unstored too, or a failed attempt would use up the day.
        Assert.False(Settings.HasKey("LastSignedTime"));
    }
}
