/*
 * Tests the gold and diamond balances of CurrencyMgr together with the messages and stored
 * settings they cause. The constructor registers a recorder for three message types, and _sent
 * keeps their sends in order. Tests call Init first, because it loads the balances and announces
 * the gold, then clear _sent when only later sends matter.
 */
using HexPop.Framework.Bus;
using HexPop.Framework.Currency;
using HexPop.Framework.Persistence;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class CurrencyMgrTests : WorldTest
{
    private readonly List<(SendType Type, object[] Args)> _sent = new();

    public CurrencyMgrTests()
    {
        foreach (var type in new[] { SendType.GoldChange, SendType.DiamondChange, SendType.ShowTip })
        {
            // The payload is reused by the next send: keep copies of the numbers.
            Send.RegisterMsg(type, args => _sent.Add((type, args.Select(Copy).ToArray())));
        }
    }

    /// <summary>
    /// Unboxing and boxing again creates a new object, so a later send that overwrites a reused
    /// number cannot alter the record. Other values, such as the tip text or the int diamond
    /// balance, keep their reference.
    /// </summary>
    private static object Copy(object arg) => arg is double d ? d : arg;

    [Fact]
    public void A_payout_made_by_a_gold_listener_leaves_the_payload_the_other_listeners_read_alone()
    {
        var mgr = CurrencyMgr.Instance;
        mgr.Init();
        _sent.Clear();
        var seenAfter = new List<double[]>();
        BroadcastCallBack bonus = args =>
        {
            // Reacts to the change of 10 only. The nested payout announces a change of 5, so it
            // does not trigger another one.
            if ((double)args[1] == 10d)
            {
                mgr.AddGold(5d);
            }
        };
        BroadcastCallBack after = args => seenAfter.Add([(double)args[0], (double)args[1]]);
        // Order matters: the recorder from the constructor runs first, then bonus, then after. So
        // the recorder sees (10, 10) before (5, 15), while after, waiting behind bonus, sees the
        // nested pair first.
        Send.RegisterMsg(SendType.GoldChange, bonus);
        Send.RegisterMsg(SendType.GoldChange, after);

        mgr.AddGold(10d);

        // The nested payout reaches everyone first, then the outer one goes on with its own numbers.
        Assert.Equal([[5d, 15d], [10d, 10d]], seenAfter);
        Assert.Equal([new object[] { 10d, 10d }, new object[] { 5d, 15d }], _sent.Select(s => s.Args));
        Assert.Equal(15d, mgr.Gold);
    }

    [Fact]
    public void A_first_start_has_empty_balances_and_announces_gold_0_0()
    {
        CurrencyMgr.Instance.Init();

        Assert.Equal(0d, CurrencyMgr.Instance.Gold);
        Assert.Equal(0, CurrencyMgr.Instance.Diamond);
        // A single message in the record also shows that Init does not announce the diamonds.
        var (type, args) = Assert.Single(_sent);
        Assert.Equal(SendType.GoldChange, type);
        Assert.Equal(new object[] { 0d, 0d }, args);
    }

    [Fact]
    public void Init_loads_the_stored_balances_and_announces_the_gold_as_change_and_total()
    {
        Settings.SetString("Gold", "1234.5");
        Settings.SetInt("DiamondKey", 3);

        CurrencyMgr.Instance.Init();

        Assert.Equal(1234.5d, CurrencyMgr.Instance.Gold);
        Assert.Equal(3, CurrencyMgr.Instance.Diamond);
        // The whole stored amount counts as the change, since the balance starts from 0.
        Assert.Equal(new object[] { 1234.5d, 1234.5d }, Assert.Single(_sent).Args);
    }

    [Fact]
    public void Changes_are_buffered_and_announced_with_change_and_new_balance()
    {
        var mgr = CurrencyMgr.Instance;
        mgr.Init();
        _sent.Clear();

        mgr.AddGold(10.5d);
        // Assigning the same balance is still announced, with a change of 0.
        mgr.Gold = mgr.Gold;
        mgr.AddDiamond(4);

        Assert.Equal(new object[] { 10.5d, 10.5d }, _sent[0].Args);
        Assert.Equal(new object[] { 0d, 10.5d }, _sent[1].Args);
        Assert.Equal(SendType.DiamondChange, _sent[2].Type);
        // The change travels as a double even for diamonds, while the new balance stays an int.
        Assert.Equal(new object[] { 4d, 4 }, _sent[2].Args);

        // Until SaveAll runs, the new balance is only in the buffer and the settings have no key.
        // Gold is then stored as text, diamonds as an int.
        Assert.False(Settings.HasKey("Gold"));
        LocalDataBuffer.SaveAll();
        Assert.Equal("10.5", Settings.GetString("Gold"));
        Assert.Equal(4, Settings.GetInt("DiamondKey"));
    }

    [Fact]
    public void Paying_more_gold_than_held_changes_nothing_and_shows_the_tip()
    {
        var mgr = CurrencyMgr.Instance;
        mgr.Init();
        mgr.AddGold(5d);
        _sent.Clear();

        Assert.False(mgr.IsCanMinusGold(6d));
        Assert.False(mgr.MinusGold(6d));

        Assert.Equal(5d, mgr.Gold);
        // The check and the refused payment together produce just one tip.
        var (type, args) = Assert.Single(_sent);
        Assert.Equal(SendType.ShowTip, type);
        Assert.Equal(new object[] { "Not Enough Gold" }, args);
        Assert.True(LogCapture.Contains("Not Enough Gold", LogLevel.Error));

        // The limit is inclusive: paying exactly the 5 held succeeds and leaves 0.
        Assert.True(mgr.MinusGold(5d));
        Assert.Equal(0d, mgr.Gold);
        Assert.Equal(new object[] { -5d, 0d }, _sent[^1].Args);
    }

    [Fact]
    public void Paying_more_diamonds_than_held_changes_nothing_and_sends_nothing()
    {
        var mgr = CurrencyMgr.Instance;
        mgr.Init();
        mgr.AddDiamond(2);
        _sent.Clear();

        Assert.False(mgr.IsCanMinusDiamond(3));
        Assert.False(mgr.MinusDiamond(3));

        Assert.Equal(2, mgr.Diamond);
        // ShowTip is recorded too, so an empty list proves that diamonds, unlike gold, are refused
        // without a tip; only the log tells of it.
        Assert.Empty(_sent);
        Assert.True(LogCapture.Contains("Not Enough Diamond", LogLevel.Error));

        Assert.True(mgr.MinusDiamond(2));
        Assert.Equal(0, mgr.Diamond);
        Assert.Equal(new object[] { -2d, 0 }, _sent[^1].Args);
    }
}
