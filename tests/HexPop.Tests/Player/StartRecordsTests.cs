/*
 * Checks that records already in the store appear on a start window that is open before the player
 * services read them, with no need to reopen it.
 */
using HexPop.Framework;
using HexPop.Game.Windows;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Runtime.UI;
using HexPop.Tests.Game.Windows;

namespace HexPop.Tests.Player;

public sealed class StartRecordsTests : HudTest
{
    [Fact]
    public void Records_stored_by_an_earlier_run_show_on_the_start_window_that_opened_before_they_were_read()
    {
        // The shots are stored as text because PlayerStats holds that count as a double; the other
        // two records are whole numbers.
        Settings.SetString(PlayerStats.ShotsKey, "12");
        Settings.SetInt(PlayerStats.LongestChainKey, 4);
        Settings.SetInt(PlayerStats.BiggestNumberKey, 11);

        // Start-up's order: the start window opens, then the records are read.
        GameStateMgr.Instance.SwitchState(GameState.Main);
        Step(30);
        var records = Child(StartWindow.Instance!, "Records");
        Assert.False(records.ActiveSelf);
        new SceneObject("Player").AddComponent<PlayerServices>().Begin();
        Step();

        Assert.True(records.ActiveSelf);
        // The stored 11 is shown as a power of two: 2^11 is 2048, shortened to "2.0K".
        Assert.Equal("2.0K", Value("Biggest"));
        Assert.Equal("4", Value("Chain"));
        Assert.Equal("12", Value("Shots"));
    }

    private static string Value(string cell) => Child(StartWindow.Instance!, "Records/" + cell + "/Value").GetComponent<Text>()!.Content;
}
