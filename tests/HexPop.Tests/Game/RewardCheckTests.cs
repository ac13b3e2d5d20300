using HexPop.Framework.Persistence;
using HexPop.Game;
using HexPop.RewardIntegration;

namespace HexPop.Tests.Game;

public sealed class RewardCheckTests : GameTest
{
    /// <summary>
    /// Five shots that merge nothing: distinct numbers into the free top-row cells beside a column that reaches
    /// down to row 2, so the field never scrolls.
    /// </summary>
    private void MissFiveTimes()
    {
        ClearField();
        for (var row = 8; row >= 2; row--)
        {
            Place(row, 2, 40 + row);
        }

        var cols = new[] { 0, 1, 3, 4, 5 };
        for (var i = 0; i < cols.Length; i++)
        {
            SetReady(30 + i);
            FireAt(Cell(8, cols[i]));
            WaitForShooter();
        }

        Assert.Equal((0, 8), (Grid.MinRowIndex, Grid.MaxRowIndex));
    }

    [Fact]
    public void With_rewards_off_nothing_is_sent_and_no_counter_moves()
    {
        Assert.False(PELIOManager.Instance.CanShowPPEnter);
        MissFiveTimes();

        Assert.Equal(5, Bubbles.ShotBallCount);
        Assert.False(Bubbles.IsPPBoom);
        Assert.False(Bubbles.FireBubble!.IsBoom);
        Assert.Null(Bubbles.CheckPP());
        Assert.True(Bubbles.FirstMerge);
    }

    [Fact]
    public void Five_plain_shots_load_a_reward_bomb_whose_event_follows_the_next_shot()
    {
        PELIOManager.Instance.SetPPEnter(true);
        Bubbles.FirstMerge = false;
        MissFiveTimes();

        // The fifth shot's check loaded the bomb instead of sending anything.
        Assert.Equal(0, Bubbles.ShotBallCount);
        Assert.True(Bubbles.IsPPBoom);
        Assert.True(Bubbles.FireBubble!.IsBoom);
        Assert.True(Bubbles.FireBubble.Entity!.GoPP!.ActiveSelf);

        FireAt(Cell(2, 4));
        WaitForShooter();
        Assert.False(Bubbles.IsPPBoom);
        Assert.Equal(0, Bubbles.ShotBallCount); // a bomb shot is not counted
    }

    [Fact]
    public void The_first_merge_sends_FreePP_once_and_is_stored()
    {
        PELIOManager.Instance.SetPPEnter(true);
        ClearField();
        Place(8, 2, 20);
        Place(7, 2, 4);
        SetReady(4);

        FireAt(Cell(6, 2));
        WaitForShooter();

        Assert.False(Bubbles.FirstMerge);
        Assert.False(LocalSave.GetBool(BubbleMgr.FIRST_MERGE_KEY, true));
        Assert.Null(Bubbles.CheckPP()); // the same counters again: no second FreePP, and one merge is no "Merge"
    }

    [Theory]
    [InlineData(10, 0, 0, BubbleMgr.EventComboRv)]
    [InlineData(1, 10, 0, BubbleMgr.EventComboRv)]
    [InlineData(3, 0, 0, BubbleMgr.EventMerge)]
    [InlineData(2, 0, 8, BubbleMgr.EventBigNumber)]
    [InlineData(2, 0, 7, null)]
    [InlineData(1, 9, 0, null)]
    public void Later_shots_send_the_event_their_counters_earn(int mergeNum, int dropNum, int maxMerge, string? expected)
    {
        PELIOManager.Instance.SetPPEnter(true);
        Bubbles.FirstMerge = false;
        Bubbles.SetShotCounters(mergeNum, dropNum, maxMerge);
        var asked = PELIOManager.Instance.PPCount;

        Assert.Equal(expected, Bubbles.CheckPP());

        // A sent event reaches the reward manager, which maps its name once to ask the pop rules.
        Assert.Equal(asked + (expected == null ? 0 : 1), PELIOManager.Instance.PPCount);
    }
}
