using HexPop.Content.Templates.Game;
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Tests.Game;

public sealed class FieldRulesTests : GameTest
{
    [Fact]
    public void Start_up_fills_rows_five_to_eight_with_numbers_from_the_lowest_five_and_loads_two_shots()
    {
        Assert.Equal(24, Bubbles.AllBubbleList.Count);
        Assert.All(Bubbles.AllBubbleList, b => Assert.InRange(b.Pos!.X, 5, 8));

        // The fill runs before the level is loaded: level 0 gives a lowest value of 1.
        Assert.All(Bubbles.AllBubbleList, b => Assert.InRange(b.NumIndex, 1, 5));
        Assert.Equal(GameCont.FirePos, Bubbles.FireBubble!.Entity!.Trans.Position);
        Assert.Equal(GameCont.FirePosNext, Bubbles.FireBubbleNext!.Entity!.Trans.Position);
        Assert.Equal(GameCont.WaitScale, Bubbles.FireBubbleNext.Entity.Trans.LocalScale);
        Assert.True(BubbleMgr.CanFire);
        AssertFieldConsistent();
    }

    [Fact]
    public void A_cell_draw_copies_a_neighbour_per_occurrence_38_percent_of_the_time()
    {
        ClearField();
        Place(3, 1, 17);
        Place(3, 2, 17);
        Place(4, 1, 17);
        Place(4, 3, 19); // four of the six neighbours of (4, 2): three 17s and one 19
        var cell = Cell(4, 2);
        var counts = new Dictionary<int, int>();
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            var n = Bubbles.GetRandomNum(cell);
            counts[n] = counts.GetValueOrDefault(n) + 1;
        }

        Assert.InRange(counts[17] / (double)draws, 0.38 * 0.75 - 0.015, 0.38 * 0.75 + 0.015);
        Assert.InRange(counts[19] / (double)draws, 0.38 * 0.25 - 0.01, 0.38 * 0.25 + 0.01);
        for (var n = 1; n <= 5; n++)
        {
            Assert.InRange(counts[n] / (double)draws, 0.62 / 5 - 0.015, 0.62 / 5 + 0.015);
        }

        Assert.Equal(7, counts.Count);
    }

    [Fact]
    public void A_cell_draw_copies_only_the_numbers_around_that_cell()
    {
        // Cell (5, 0) has three 30s around it, cell (5, 4) three 40s; a draw for one never copies from the other.
        ClearField();
        Place(4, 0, 30);
        Place(5, 1, 30);
        Place(6, 0, 30);
        Place(4, 4, 40);
        Place(5, 5, 40);
        Place(6, 4, 40);
        var copies = 0;
        for (var i = 0; i < 400; i++)
        {
            Assert.NotEqual(40, Bubbles.GetRandomNum(Cell(5, 0)));
            var n = Bubbles.GetRandomNum(Cell(5, 4));
            Assert.True(n == 40 || n <= 5, "drew " + n + " for a cell among 40s");
            copies += n == 40 ? 1 : 0;
        }

        Assert.InRange(copies, 100, 200); // about 38 % of 400
    }

    [Fact]
    public void A_swap_brings_the_waiting_bubble_up_to_the_shooter_and_sends_the_ready_one_to_wait()
    {
        var ready = Bubbles.FireBubble!;
        var waiting = Bubbles.FireBubbleNext!;

        Bubbles.ChangeBubble();
        Step(20); // a third of a second; the swap takes 0.2 s

        Assert.Same(waiting, Bubbles.FireBubble);
        Assert.Same(ready, Bubbles.FireBubbleNext);
        Assert.Equal((GameCont.FirePos, System.Numerics.Vector3.One), (waiting.Entity!.Trans.Position, waiting.Entity.Trans.LocalScale));
        Assert.Equal((GameCont.FirePosNext, GameCont.WaitScale), (ready.Entity!.Trans.Position, ready.Entity.Trans.LocalScale));
    }

    [Fact]
    public void The_bottom_bubble_is_the_first_added_of_the_lowest_row()
    {
        ClearField();
        Place(6, 2, 20);
        var first = Place(4, 3, 12);
        Place(4, 1, 13);
        Place(5, 0, 14);

        Assert.Same(first, Bubbles.GetBottomBubble());
        ClearField();
        Assert.Null(Bubbles.GetBottomBubble());
    }

    [Fact]
    public void Shot_draws_span_five_numbers_from_the_lowest_value()
    {
        Levels.Level = 10; // two steps of five levels
        Bubbles.BaseBubbleValue = 1;
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            seen.Add(Bubbles.GetRandomNum(null));
        }

        Assert.Equal(4, Bubbles.GetLowestValue());
        Assert.Equal(new HashSet<int> { 4, 5, 6, 7, 8 }, seen);
    }

    [Fact]
    public void After_two_shots_without_a_merge_the_next_waiting_bubble_copies_the_lowest_bubble()
    {
        // A column of large numbers hanging down to row 2; the shots land in the top row, far from each other.
        ClearField();
        for (var row = 8; row >= 2; row--)
        {
            Place(row, 2, 30 + row);
        }

        FireAt(Cell(8, 5));
        WaitForShooter();
        Assert.Equal(1, Bubbles.NotMergeCount);
        Assert.InRange(Bubbles.FireBubbleNext!.NumIndex, 1, 5);

        FireAt(Cell(8, 0));
        WaitForShooter();

        Assert.Equal(32, Bubbles.FireBubbleNext!.NumIndex);
        Assert.Equal(0, Bubbles.NotMergeCount);
        AssertFieldConsistent();
    }

    [Fact]
    public void An_empty_field_scrolls_down_twice_bringing_two_filled_top_rows()
    {
        ClearField();

        Bubbles.CheckBubbleCount();
        Assert.Equal((1, 9), (Grid.MinRowIndex, Grid.MaxRowIndex));
        Assert.Equal(6, Bubbles.AllBubbleList.Count);
        Step(6);
        var midway = Grid.Transform.Position.Y;
        Assert.True(midway < 0f && midway > -1.732f);

        Step(12);
        Assert.Equal((2, 10), (Grid.MinRowIndex, Grid.MaxRowIndex));
        Assert.Equal(12, Bubbles.AllBubbleList.Count);
        Assert.All(Bubbles.AllBubbleList, b => Assert.InRange(b.Pos!.X, 9, 10));
        Step(20);
        Assert.Equal(-1.7320508f, Grid.Transform.Position.Y, 4);

        // The top row always comes to rest at the same height.
        Assert.Equal(8 * GridMgr.RowHeight, Cell(10, 0).Transform.Position.Y, 4);
        AssertFieldConsistent();
    }

    [Fact]
    public void A_bubble_shot_into_the_bottom_row_scrolls_up_and_discards_the_top_row_without_score()
    {
        // A column from the top down to row 1, so that a shot into row 0 stays connected.
        ClearField();
        var column = new List<Bubble>();
        for (var row = 8; row >= 1; row--)
        {
            column.Add(Place(row, 2, 20 + row));
        }

        var topRow = column[0];
        SetReady(3);
        var gold = Gold;

        FireAt(Cell(0, 2));

        // Checked as it goes: once out of play its model may come back as a later bubble.
        Assert.True(StepUntil(() => !topRow.IsAlive, 200));
        Assert.Null(topRow.Entity); // released at once, not falling
        Assert.DoesNotContain(World.FindObjectsOfType<ParticleBurst>(), p => p.IsPlaying); // nor popping
        WaitForShooter();

        Assert.Equal((-1, 7), (Grid.MinRowIndex, Grid.MaxRowIndex));
        Assert.Equal(gold, Gold);
        Assert.Equal(0, Bubbles.DropNumCount);
        Assert.Equal(8, Bubbles.AllBubbleList.Count);
        Assert.Equal(3, Cell(0, 2).CurBubble!.NumIndex);
        AssertFieldConsistent();
    }

    [Fact]
    public void A_bomb_clears_every_cell_within_3_1_and_pays_their_values_times_the_multiplier()
    {
        ClearField();
        for (var col = 0; col < 6; col++)
        {
            Place(8, col, 10 + col);
            Place(7, col, 20 + col);
        }

        var atThree = Place(6, 3, 7);   // 3.0 from the target: inside
        var atFour = Place(6, 4, 8);    // 4.0 away: outside
        var target = Cell(6, 0);
        var centre = target.Transform.Position;
        var hit = Bubbles.AllBubbleList.Where(b => (b.Pos!.Transform.Position - centre).Length() <= 3.1f).ToList();
        var pay = hit.Sum(b => b.GetMergeScore());
        Levels.ScoreTimes = 3;
        Bubbles.AddBoom(false);
        var gold = Gold;

        FireAt(target);

        // Checked as it goes: once out of play their models may come back as later bubbles.
        Assert.True(StepUntil(() => hit.All(b => !b.IsAlive), 200));
        WaitForShooter();

        Assert.Equal(7, hit.Count);
        Assert.Contains(atThree, hit);
        Assert.True(atFour.IsAlive);
        Assert.True(Cell(8, 3).CurBubble!.IsAlive); // 3.46 away
        Assert.Equal(pay * 3, Gold - gold);
        Assert.Equal(1d, Levels.AllMergeCount);
        Assert.Equal(7, Bubbles.DropNumCount);
        Assert.Equal(0, Bubbles.NotMergeCount);
        Assert.Null(target.CurBubble);
        AssertFieldConsistent();
    }

    [Fact]
    public void What_a_bomb_cuts_loose_drops_a_fifth_of_a_second_after_the_blast_and_pays_times_the_multiplier()
    {
        // Column 2 hangs from the top to row 4; the bomb at (8, 1) reaches rows 8 to 5 of it (3.0 away at most),
        // so (4, 2), 3.6 away, is left hanging from nothing. Column 5, down to row 2, keeps the field from scrolling.
        ClearField();
        var bombed = new List<Bubble>();
        for (var row = 8; row >= 5; row--)
        {
            bombed.Add(Place(row, 2, 10 + row));
        }

        var loose = Place(4, 2, 9);
        for (var row = 8; row >= 2; row--)
        {
            Place(row, 5, 20 + row);
        }

        Levels.ScoreTimes = 3;
        Bubbles.AddBoom(false);
        var gold = Gold;

        FireAt(Cell(8, 1));
        Assert.True(StepUntil(() => bombed.All(b => !b.IsAlive), 200));
        Assert.True(loose.IsAlive);
        Step(6);
        Assert.True(loose.IsAlive); // 0.1 s after the blast
        Assert.True(StepUntil(() => !loose.IsAlive, 12));
        WaitForShooter();

        var blast = bombed.Sum(b => b.GetMergeScore());
        Assert.Equal((blast + Bubble.ValueOf(9)) * 3, Gold - gold);
        Assert.Equal(5, Bubbles.DropNumCount);
        Assert.Equal((0, 8), (Grid.MinRowIndex, Grid.MaxRowIndex));
        AssertFieldConsistent();
    }

    [Fact]
    public void A_bomb_that_leaves_nothing_below_the_top_row_scrolls_the_field_down_twice()
    {
        ClearField();
        Place(8, 0, 10);
        Place(7, 0, 11);
        var far = Place(8, 5, 15);
        Bubbles.AddBoom(false);

        FireAt(Cell(6, 0)); // 1.0 from (7, 0) and 1.7 from (8, 0); (8, 5) is 5.3 away
        WaitForShooter();
        Step(20);

        Assert.True(far.IsAlive);
        Assert.Equal((2, 10), (Grid.MinRowIndex, Grid.MaxRowIndex));
        AssertFieldConsistent();
    }

    [Fact]
    public void A_blast_shows_the_bomb_effect_on_its_cell_and_every_bubble_it_takes_pops_where_it_sat()
    {
        ClearField();
        var left = Place(8, 0, 10);
        var right = Place(8, 1, 11);
        Place(8, 5, 15);
        var sites = new[] { Cell(7, 0).Transform.Position, left.Pos!.Transform.Position, right.Pos!.Transform.Position };
        Bubbles.AddBoom(false);
        var bomb = Bubbles.FireBubble!;

        FireAt(Cell(7, 0)); // 1.0 from both top-row neighbours, 4.6 from (8, 5)
        Assert.True(StepUntil(() => !left.IsAlive, 200));
        Assert.Null(bomb.Entity); // the bomb itself goes at once, without a pop of its own

        var playing = World.FindObjectsOfType<ParticleBurst>().Where(p => p.IsPlaying).ToList();
        Assert.Equal(
            new[] { (GameTemplates.BoomEffect, sites[0]), (GameTemplates.MergeEffect, sites[1]), (GameTemplates.MergeEffect, sites[2]) }.OrderBy(e => e.Item2.X),
            playing.Select(p => (p.SceneObject.Name.StartsWith(GameTemplates.BoomEffect, StringComparison.Ordinal) ? GameTemplates.BoomEffect : GameTemplates.MergeEffect, p.Transform.Position)).OrderBy(e => e.Item2.X));

        // Each effect goes back to the pool after its second.
        Step(70);
        Assert.All(playing, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_bomb_that_hits_nothing_pays_nothing_counts_no_merge_but_resets_the_miss_count()
    {
        ClearField();
        Place(8, 0, 12);
        SetReady(3);
        FireAt(Cell(8, 5)); // a miss first
        WaitForShooter();
        Assert.Equal(1, Bubbles.NotMergeCount);
        Bubbles.AddBoom(false);
        var gold = Gold;

        FireAt(Cell(2, 2)); // far from every bubble, even after the field has scrolled down
        WaitForShooter();

        Assert.Equal(0, Bubbles.NotMergeCount);
        Assert.Equal(0d, Levels.AllMergeCount);
        Assert.Equal(gold, Gold);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);
    }
}
