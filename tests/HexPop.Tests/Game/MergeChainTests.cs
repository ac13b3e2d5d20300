using HexPop.Framework.Bus;
using HexPop.Game;
using HexPop.Player;
using HexPop.Runtime;

namespace HexPop.Tests.Game;

public sealed class MergeChainTests : GameTest
{
    private readonly List<object[]> mergeMessages = new();

    public MergeChainTests()
    {
        Send.RegisterMsg(SendType.MergeCountChange, args => mergeMessages.Add(args));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void Two_step_chain_counts_two_merges_four_merged_and_pays_with_the_chain_length(int n)
    {
        // Column 2 from the top: an anchor, two bubbles of N + 1, then one of N; the shot (N) lands under it.
        ClearField();
        Place(8, 2, 20);
        var upper = Place(7, 2, n + 1);
        Place(6, 2, n + 1);
        Place(5, 2, n);
        SetReady(n);
        var gold = Gold;
        var times = Levels.ScoreTimes;

        FireAt(Cell(4, 2));
        WaitForShooter();

        Assert.Equal(n + 3, upper.NumIndex);
        Assert.True(upper.IsAlive);
        Assert.Equal(4, Bubbles.MergeNumCount);
        Assert.Equal((Bubble.ValueOf(n + 1) + Bubble.ValueOf(n + 3)) * (times + 2), Gold - gold);
        Assert.Equal(2d, Levels.AllMergeCount);

        // The second step starts from a bubble that is not the new survivor, so the largest merge stays N + 1.
        Assert.Equal(n + 1, Bubbles.MaxMergeNum);

        // The combo: the chain's number of steps, as an int, once.
        var message = Assert.Single(mergeMessages);
        Assert.Equal(2, Assert.IsType<int>(message[0]));
        AssertFieldConsistent();
    }

    [Fact]
    public void The_biggest_number_record_takes_the_survivor_of_the_last_step_not_the_shot_bubble()
    {
        PlayerStats.Load();
        new SceneObject("Stats").AddComponent<StatsTracker>().Begin();

        // As above with N = 3: 8 + 8 -> 16 on the shot's step, then 16 + 16 -> 32 on the upper bubble.
        ClearField();
        Place(8, 2, 20);
        var upper = Place(7, 2, 4);
        Place(6, 2, 4);
        Place(5, 2, 3);
        SetReady(3);

        FireAt(Cell(4, 2));
        WaitForShooter();

        Assert.Equal(6, upper.NumIndex);
        Assert.Equal(6, PlayerStats.BiggestNumber);
        Assert.Equal(2, PlayerStats.LongestChain);
    }

    [Fact]
    public void Six_steps_raise_the_multiplier_once_and_pay_before_the_raise()
    {
        // A column hanging from the top row, each bubble one above the next: every survivor climbs one row.
        ClearField();
        var numbers = new[] { 8, 7, 6, 5, 4, 3 }; // rows 8 down to 3
        for (var i = 0; i < numbers.Length; i++)
        {
            Place(8 - i, 2, numbers[i]);
        }

        SetReady(3);
        var gold = Gold;

        FireAt(Cell(2, 2));
        WaitForShooter();

        Assert.Equal(2, Levels.ScoreTimes);
        Assert.Equal(6d, Levels.AllMergeCount);
        var score = 0d;
        for (var v = 4; v <= 9; v++)
        {
            score += Bubble.ValueOf(v);
        }

        Assert.Equal(score * (1 + 6), Gold - gold);
        Assert.Equal(6, Assert.IsType<int>(Assert.Single(mergeMessages)[0]));
        Assert.Equal(7, Bubbles.MergeNumCount);
        AssertFieldConsistent();
    }

    [Fact]
    public void A_shot_that_merges_nothing_pays_nothing_and_counts_nothing()
    {
        ClearField();
        Place(8, 2, 20);
        SetReady(3);
        var gold = Gold;

        FireAt(Cell(7, 2));
        WaitForShooter();

        Assert.Equal(gold, Gold);
        Assert.Equal(0d, Levels.AllMergeCount);
        Assert.Empty(mergeMessages);
        Assert.Equal(1, Bubbles.NotMergeCount);
        Assert.Equal(3, Cell(7, 2).CurBubble!.NumIndex);
    }

    [Fact]
    public void Bubbles_cut_loose_by_a_merge_drop_and_pay_their_value_times_the_multiplier()
    {
        // The shot joins the top bubble and the one under it; the top one survives, and what hung below falls.
        ClearField();
        var top = Place(8, 2, 5);
        var partner = Place(7, 2, 5);
        var hanger = Place(6, 2, 14);
        SetReady(5);
        var gold = Gold;

        FireAt(Cell(8, 1));
        Assert.True(StepUntil(() => !hanger.IsAlive, 200));
        Assert.True(hanger.Entity!.IsDropping);
        Assert.False(partner.IsAlive);
        WaitForShooter();

        Assert.Equal(7, top.NumIndex);
        Assert.Equal((Bubble.ValueOf(7) * (1 + 1)) + Bubble.ValueOf(14), Gold - gold);
        Assert.Equal(1, Bubbles.DropNumCount);
        AssertFieldConsistent();

        // The falling view is released once it is down at the shooter's height.
        var view = hanger.Entity!;
        Assert.True(StepUntil(() => hanger.Entity == null, 600));
        Assert.False(view.SceneObject.ActiveSelf);

        // It pops there, at the shooter's height.
        Assert.Contains(World.FindObjectsOfType<ParticleBurst>(), p => p.IsPlaying && MathF.Abs(p.Transform.Position.Y - GameCont.FirePos.Y) < 0.25f);
    }

    [Fact]
    public void A_survivor_whose_merge_cut_it_loose_drops_with_what_hung_from_it_and_merges_no_further()
    {
        // The shot (5) lands under the top bubble (5) beside a 6; with three neighbours against two it survives
        // as a 6 in row 7, but the top bubble it absorbed was all that held it, the 6 and the 9 below them up.
        ClearField();
        Place(8, 2, 5);
        var six = Place(7, 2, 6);
        var nine = Place(6, 2, 9);
        var shot = SetReady(5);
        Levels.ScoreTimes = 3;
        var gold = Gold;

        FireAt(Cell(7, 1));
        WaitForShooter();

        // Loose, the two 6s fall side by side instead of making a 7: one merge, three drops.
        Assert.False(shot.IsAlive);
        Assert.Equal(6, shot.NumIndex);
        Assert.Equal((false, 6, false), (six.IsAlive, six.NumIndex, nine.IsAlive));
        Assert.Equal(1d, Levels.AllMergeCount);
        Assert.Equal(3, Bubbles.DropNumCount);
        var merge = Bubble.ValueOf(6) * (3 + 1);
        var drops = (Bubble.ValueOf(6) + Bubble.ValueOf(6) + Bubble.ValueOf(9)) * 3;
        Assert.Equal(merge + drops, Gold - gold);
        Assert.Equal(1, Assert.IsType<int>(Assert.Single(mergeMessages)[0]));
    }
}
