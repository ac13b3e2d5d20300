/*
 * Sets the merge total one short of a threshold, adds a single merge, and compares the four unlock
 * flags before and after. Boosters unlock cumulatively: at 80 merges the first three are open and
 * the last stays shut until 120.
 */
using HexPop.Game;

namespace HexPop.Tests.Game;

/// <summary>Each booster unlocks with exactly its merge count, and the count's listeners (the booster buttons) hear every change.</summary>
public sealed class BoosterUnlockTests : GameTest
{
    [Theory]
    [InlineData(20, true, false, false, false)]
    [InlineData(40, true, true, false, false)]
    [InlineData(80, true, true, true, false)]
    [InlineData(120, true, true, true, true)]
    public void A_booster_unlocks_with_its_merge_and_not_one_before(int merges, bool rearrange, bool bomb, bool lowest, bool times)
    {
        // For the 20 row this starts at 19. It precedes the subscription, so heard holds only the
        // change made by AddMergeCount.
        Levels.AllMergeCount = merges - 1;
        var before = (Levels.IsRearrangeUnlock, Levels.IsBoomUnlock, Levels.IsLowestNumUnlock, Levels.IsTimesUnlock);
        var heard = new List<double>();
        Levels.OnAllMergeCountChange += heard.Add;

        Levels.AddMergeCount(1);

        Assert.Equal((rearrange, bomb, lowest, times), (Levels.IsRearrangeUnlock, Levels.IsBoomUnlock, Levels.IsLowestNumUnlock, Levels.IsTimesUnlock));
        Assert.NotEqual(before, (Levels.IsRearrangeUnlock, Levels.IsBoomUnlock, Levels.IsLowestNumUnlock, Levels.IsTimesUnlock));
        Assert.Equal([(double)merges], heard);
    }
}
