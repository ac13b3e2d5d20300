/*
 * Checks what GameStateMgr.SwitchState does with an ordinary change, with the state already held
 * and with a number outside the enumeration. Each test drives the singleton and then reads
 * curState, PreState and the captured log. The switch takes place in all three cases, and the log
 * is what tells them apart.
 */
using HexPop.Framework;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class GameStateMgrTests : WorldTest
{
    [Fact]
    public void Switching_records_the_previous_state_without_complaint()
    {
        var mgr = GameStateMgr.Instance;
        mgr.SwitchState(GameState.Loading);
        mgr.SwitchState(GameState.Main);

        Assert.Equal(GameState.Main, mgr.curState);
        Assert.Equal(GameState.Loading, mgr.PreState);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(GameState.None)]
    [InlineData(GameState.Main)]
    public void Switching_to_the_current_state_logs_and_still_switches(GameState state)
    {
        var mgr = GameStateMgr.Instance;
        // None needs no first switch, because the test counts on a fresh manager holding it
        // already. For Main the first call must not log the message, or the count of 1 would fail.
        if (state != GameState.None)
        {
            mgr.SwitchState(state);
        }

        mgr.SwitchState(state);

        Assert.Equal(1, LogCapture.Count("The Same State, Please Check Code"));
        Assert.True(LogCapture.Contains("The Same State, Please Check Code", LogLevel.Error));
        Assert.Equal(state, mgr.curState);
        Assert.Equal(state, mgr.PreState);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_undefined_state_is_stored_and_logged(int raw)
    {
        var mgr = GameStateMgr.Instance;
        mgr.SwitchState(GameState.Main);
        mgr.SwitchState((GameState)raw);

        Assert.True(LogCapture.Contains("Undefined:" + raw, LogLevel.Error));
        Assert.Equal((GameState)raw, mgr.curState);
        Assert.Equal(GameState.Main, mgr.PreState);
    }
}
