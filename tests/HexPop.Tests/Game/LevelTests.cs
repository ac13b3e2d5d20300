/*
 * Checks how merges fill and end a level, what they unlock, and what is stored and announced.
 * xUnit builds a new instance for each test, so the constructor's listeners are in place before
 * the test body runs, and `messages` and `levelUpWindows` start out empty. The tests call Levels
 * directly, with no bubble fired, and read the outcome from its properties, from those two records
 * and from LocalDataBuffer.
 */
using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Game;

namespace HexPop.Tests.Game;

public sealed class LevelTests : GameTest
{
    private readonly List<string> messages = new();
    private int levelUpWindows;

    public LevelTests()
    {
        // The level is read when a message arrives, so the entries show whether the level had
        // already changed by the time each one was delivered.
        Send.RegisterMsg(SendType.GameLevelChange, _ => messages.Add("level " + Levels.Level));
        Send.RegisterMsg(SendType.MergeCountChange, args => messages.Add("merges " + args[0] + " at level " + Levels.Level));
        GameMgr.OpenLevelUpWindow = () => levelUpWindows++;
    }

    [Fact]
    public void A_first_launch_starts_at_level_one_with_multiplier_one_and_nothing_unlocked()
    {
        Assert.Equal(1, Levels.Level);
        Assert.Equal(1, Levels.ScoreTimes);
        Assert.Equal(0d, Levels.MergeCountCurLevel);
        Assert.False(Levels.IsRearrangeUnlock);
        Assert.False(Levels.IsBoomUnlock);
        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
    }

    [Fact]
    public void Start_up_announces_that_no_level_is_being_played()
    {
        // Leaves Ready before the listener is registered: the reset is then a real change, and the
        // Start message stays out of `states`.
        Levels.ChangeLevelState(EnumLevelState.Start);
        var states = new List<object>();
        Send.RegisterMsg(SendType.LevelStateChange, args => states.Add(args[0]));

        Levels.Init();

        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
        Assert.Equal(new object[] { EnumLevelState.Ready }, states);
    }

    [Fact]
    public void Levels_are_left_after_13_15_and_17_merges_and_the_bar_is_full_one_merge_early()
    {
        var counts = new[] { 13, 15, 17 };
        for (var level = 1; level <= 3; level++)
        {
            var need = counts[level - 1];
            // Stops one merge short: at level 1 this makes 12 of the 13, and none of them may
            // change the level.
            for (var i = 1; i < need; i++)
            {
                Levels.AddMergeCount(1);
                Assert.Equal(level, Levels.Level);
            }

            // The bar is measured against need - 1, so 12 merges at level 1 read 12 / 12 = 1 while
            // the thirteenth is still to come.
            Assert.Equal(1d, Levels.GetLevelProgress());
            Levels.AddMergeCount(1);
            Assert.Equal(level + 1, Levels.Level);
            Assert.Equal(0d, Levels.MergeCountCurLevel);
            Assert.Equal(0d, Levels.GetLevelProgress());
        }

        Assert.Equal(3, levelUpWindows);
        // 13 + 15 + 17 = 45: the total runs on across levels, while each level's own count
        // restarts at 0.
        Assert.Equal(45d, Levels.AllMergeCount);
        Assert.Equal(4, LocalDataBuffer.GetInt(GameMgr.LevelKey, 0));
    }

    [Fact]
    public void A_three_step_chain_past_the_threshold_gains_one_level_and_drops_the_surplus()
    {
        for (var i = 0; i < 11; i++)
        {
            Levels.AddMergeCount(1);
        }

        Assert.Equal(11d / 12d, Levels.GetLevelProgress(), 6);
        // Drops the entries of the eleven single merges, so the order check below sees the chain's
        // messages alone.
        messages.Clear();

        // 11 + 3 = 14 is one more than level 1 needs; the extra merge is not carried over, so
        // level 2 starts at 0.
        Levels.AddMergeCount(3);

        Assert.Equal(2, Levels.Level);
        Assert.Equal(0d, Levels.MergeCountCurLevel);
        Assert.Equal(1, levelUpWindows);

        // Listeners of the merge count already see the new level.
        Assert.Equal(new[] { "level 2", "merges 3 at level 2" }, messages);
    }

    [Fact]
    public void The_bomb_booster_unlocks_with_the_fortieth_merge()
    {
        // Setting the total directly gets to 39 without passing through the levels; rearranging is
        // open by then, and the bomb is one merge short.
        Levels.AllMergeCount = 39;
        Assert.True(Levels.IsRearrangeUnlock);
        Assert.False(Levels.IsBoomUnlock);

        Levels.AddMergeCount(1);

        Assert.True(Levels.IsBoomUnlock);
        Assert.False(Levels.IsLowestNumUnlock);
        Assert.Equal("Shoot a devastating bomb!", GameCont.BoomTip);
        Assert.Equal(40, GameCont.BoomUnlockCount);
    }

    [Fact]
    public void Progress_and_multiplier_persist_and_are_read_back_without_notifications()
    {
        Levels.AddMergeCount(5);
        Levels.AddScoreTimes(1);
        // Setting the level leaves the merges counted in it untouched, hence the 5 expected beside
        // level 7 below.
        Levels.Level = 7;
        var seen = 0;
        // Attached after the changes above, so a call counted in `seen` could come from Init
        // alone.
        Levels.OnScoreTimesChange = _ => seen++;
        Levels.OnCurLevelMergeCountChange = _ => seen++;

        Levels.Init();

        Assert.Equal((7, 5d, 5d, 2), (Levels.Level, Levels.MergeCountCurLevel, Levels.AllMergeCount, Levels.ScoreTimes));
        Assert.Equal(0, seen);
        Assert.Equal(2, LocalDataBuffer.GetInt(GameMgr.ScoreTimeKey, 0));
        Assert.Equal(5d, LocalDataBuffer.GetDouble(GameMgr.AllMergeCountKey, 0d));
    }

    [Fact]
    public void Changing_the_level_state_is_announced_with_the_state()
    {
        object? state = null;
        Send.RegisterMsg(SendType.LevelStateChange, args => state = args[0]);

        Levels.ChangeLevelState(EnumLevelState.Start);

        Assert.Equal(EnumLevelState.Start, state);
        Assert.Equal(EnumLevelState.Start, Levels.CurLevelState);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(54)] // a whole field in one call
    [InlineData(55)]
    [InlineData(80)]
    public void The_merge_count_message_carries_the_count_given_whatever_its_size(int count)
    {
        var counts = new List<object>();
        Send.RegisterMsg(SendType.MergeCountChange, args => counts.Add(args[0]));

        // Level 1 ends at 13 merges, so the larger counts overshoot it; the message and the
        // running total must still take the whole count, surplus included.
        Levels.AddMergeCount(count);
        Levels.AddMergeCount(count);

        Assert.Equal(new object[] { count, count }, counts);
        Assert.Equal(2d * count, Levels.AllMergeCount);
    }
}
