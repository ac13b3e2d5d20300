using HexPop.Game;
using HexPop.RewardIntegration;

namespace HexPop.Tests.Game;

/// <summary>
/// The edges of the shot rules that offer cash: a reward event is earned at exactly its count and not one
/// short of it, since each one is an offer the player sees (or does not).
/// </summary>
public sealed class RewardEventBoundaryTests : GameTest
{
    public RewardEventBoundaryTests()
    {
        PELIOManager.Instance.SetPPEnter(true);
    }

    [Theory]
    [InlineData(true, 1, 0, null)]                      // the first shot without a merge is no first merge
    [InlineData(true, 2, 0, BubbleMgr.EventFreePP)]
    [InlineData(false, 9, 0, BubbleMgr.EventMerge)]     // a merge count of nine is a merge event, ten a combo
    [InlineData(false, 10, 0, BubbleMgr.EventComboRv)]
    [InlineData(false, 2, 9, null)]
    [InlineData(false, 2, 10, BubbleMgr.EventComboRv)]
    [InlineData(false, 2, 0, null)]                     // a count of two (one merge) earns nothing
    public void An_event_is_earned_at_exactly_its_count(bool firstMerge, int mergeNum, int dropNum, string? expected)
    {
        Bubbles.FirstMerge = firstMerge;
        Bubbles.SetShotCounters(mergeNum, dropNum, 0);

        Assert.Equal(expected, Bubbles.CheckPP());
        Assert.Equal(firstMerge && expected == null, Bubbles.FirstMerge);
    }

    [Fact]
    public void Four_plain_shots_load_no_reward_bomb_and_the_fifth_does()
    {
        Bubbles.FirstMerge = false;
        ClearField();
        for (var row = 8; row >= 2; row--)
        {
            Place(row, 2, 40 + row);
        }

        var cols = new[] { 0, 1, 3, 4, 5 };
        for (var i = 0; i < cols.Length; i++)
        {
            Assert.False(Bubbles.IsPPBoom, "a reward bomb after " + i + " shots");
            SetReady(30 + i);
            FireAt(Cell(8, cols[i]));
            WaitForShooter();
        }

        Assert.True(Bubbles.IsPPBoom);
        Assert.True(Bubbles.FireBubble!.IsBoom);
    }
}
