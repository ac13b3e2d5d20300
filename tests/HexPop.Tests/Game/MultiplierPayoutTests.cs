using HexPop.Game;

namespace HexPop.Tests.Game;

/// <summary>
/// What a player earns once the multiplier booster has been used: every payout of the field (merges, drops)
/// scales with it. At multiplier 1 a payout that forgets it looks right, so these run above 1.
/// </summary>
public sealed class MultiplierPayoutTests : GameTest
{
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Bubbles_cut_loose_by_a_merge_pay_their_value_times_the_multiplier(int multiplier)
    {
        ClearField();
        var top = Place(8, 2, 5);
        Place(7, 2, 5);
        var hanger = Place(6, 2, 14);
        SetReady(5);
        Levels.ScoreTimes = multiplier;
        var gold = Gold;

        FireAt(Cell(8, 1));
        Assert.True(StepUntil(() => !hanger.IsAlive, 200));
        WaitForShooter();

        // The merge pays (multiplier + its place in the chain), the drop pays the multiplier alone.
        Assert.Equal(7, top.NumIndex);
        Assert.Equal((Bubble.ValueOf(7) * (multiplier + 1)) + (Bubble.ValueOf(14) * multiplier), Gold - gold);
        Assert.Equal(1, Bubbles.DropNumCount);
    }

    [Fact]
    public void Every_bubble_that_no_longer_hangs_from_the_top_pays_once_times_the_multiplier()
    {
        ClearField();
        Place(8, 0, 3);
        Place(5, 3, 9);  // two loose bubbles side by side
        Place(5, 4, 11);
        Levels.ScoreTimes = 4;
        var gold = Gold;

        Bubbles.CheckConnect();
        Bubbles.CheckConnect(); // already falling: nothing is paid twice

        Assert.Equal((Bubble.ValueOf(9) + Bubble.ValueOf(11)) * 4, Gold - gold);
        Assert.Equal(2, Bubbles.DropNumCount);
    }
}
