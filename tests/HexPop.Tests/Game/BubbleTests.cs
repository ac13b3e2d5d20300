/*
 * Checks the life of a bubble: its displayed value, merging, leaving play and coming back for
 * reuse. Most tests empty the start-up field, place bubbles by row and column, run CheckConnect to
 * work out what hangs from the top, and then merge or remove. A bubble model and its view retire
 * on their own schedule, so several tests step frames to catch a view while it slides or falls, or
 * after it is released. Frames run at 60 a second, so Step(6) is a tenth of a second.
 */
using HexPop.Framework.Pool;
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Tests.Game;

public sealed class BubbleTests : GameTest
{
    /// <summary>
    /// Numbers 1 to 9 give plain powers of two. From 10 the count restarts in thousands, and from
    /// 20 in millions, so 13 is 2^3 x 1000 = 8000 and 10 is 1000, not 1024. A number of -1 is worth
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 2d)]
    [InlineData(9, 512d)]
    [InlineData(10, 1000d)]
    [InlineData(13, 8000d)]
    [InlineData(19, 512000d)]
    [InlineData(20, 1_000_000d)]
    [InlineData(-1, 0d)]
    public void Value_is_the_displayed_power_of_two(int n, double value)
    {
        Assert.Equal(value, Bubble.ValueOf(n));
    }

    [Fact]
    public void Two_nines_merge_into_a_thousand_shown_with_the_thousands_mark()
    {
        ClearField();
        var top = Place(8, 2, 9);
        var below = Place(7, 2, 9);
        // The merge search takes only bubbles marked as hanging from the top, so this must run
        // after placing and before merging.
        Bubbles.CheckConnect();

        var survivor = Bubbles.CheckMergeRecursive(below);

        Assert.Same(top, survivor); // tie on neighbours: the higher row survives
        Assert.Equal(10, top.NumIndex);
        Assert.Equal(1000d, top.GetMergeScore());
        Assert.Equal("1K", top.Entity!.TxtCount!.Text);
        Assert.True(top.Entity.GoAboutK!.ActiveSelf);
        Assert.False(top.Entity.GoAboutM!.ActiveSelf);
        Assert.False(below.IsAlive);
        Assert.Null(Cell(7, 2).CurBubble);
    }

    [Fact]
    public void A_bubble_out_of_play_comes_back_as_a_new_one_with_nothing_of_its_past()
    {
        ClearField();
        var old = Place(8, 2, 5);
        old.SetAsBoom(true);
        // With no delay the view is released at once, which makes the model ready for reuse
        // straight away.
        old.DestroySelf(0f, false);

        var again = SpawnUntil(old, 3);

        Assert.True(again.IsAlive);
        Assert.Null(again.Pos);
        Assert.False(again.IsBoom);
        Assert.Equal(3, again.NumIndex);
        Assert.Equal("8", again.Entity!.TxtCount!.Text);
        Assert.False(again.Entity.GoBoom!.ActiveSelf);
        // Spawn gives a bubble without a cell; it joins the field list only through AddBubble.
        Assert.DoesNotContain(again, Bubbles.AllBubbleList);

        // Only the new view follows its number.
        again.Merge(again, 2);
        // A merge of two raises the number by one step: 3 becomes 4, and 2^4 is 16.
        Assert.Equal("16", again.Entity.TxtCount.Text);
        // A bubble in play must not be handed out a second time.
        Assert.NotSame(again, Bubbles.Spawn(1));
    }

    /// <summary>Spawns until the retired <paramref name="model"/> comes back (the longest retired come first).</summary>
    private static Bubble SpawnUntil(Bubble model, int num)
    {
        // Spawned bubbles stay in play, so each pass uses up one retired model. ClearField retires
        // the 24 start-up bubbles ahead of the wanted one; 64 passes leave room for them and still
        // end the search if it never returns.
        for (var i = 0; i < 64; i++)
        {
            var b = Bubbles.Spawn(num);
            if (ReferenceEquals(b, model))
            {
                return b;
            }
        }

        throw new Xunit.Sdk.XunitException("the retired bubble never came back");
    }

    [Fact]
    public void A_second_exit_of_a_bubble_already_leaving_does_not_release_the_view_of_what_it_came_back_as()
    {
        ClearField();
        var leaving = Place(8, 2, 5);
        leaving.DestroySelf(0.2f, true);
        Step(6);
        // This comes 0.1 s into an exit of 0.2 s, while the bubble still holds its view.
        leaving.DestroySelf(0.2f, true);
        Step(10);

        // Released and retired at 0.2 s, it comes back as a shot bubble; the second exit was refused.
        var next = SpawnUntil(leaving, 4);
        // Had the second exit been accepted, it would have ended at 0.3 s, within these frames,
        // and taken the view from the reused bubble.
        Step(30);

        Assert.True(next.IsAlive);
        Assert.NotNull(next.Entity);
        Assert.True(next.Entity.SceneObject.ActiveSelf);
        Assert.Equal("16", next.Entity.TxtCount!.Text);
    }

    [Fact]
    public void A_group_of_five_counts_members_not_values()
    {
        ClearField();
        for (var col = 0; col < 5; col++)
        {
            Place(8, col, 4);
        }

        Bubbles.CheckConnect();
        var survivor = Bubbles.CheckMergeRecursive(Cell(8, 0).CurBubble!);

        // Each member beyond the first adds one step: 4 + (5 - 1) = 8, shown as 256. Adding the
        // values would give 5 x 16 = 80.
        Assert.Equal(8, survivor!.NumIndex);
        Assert.Single(Bubbles.AllBubbleList);
    }

    [Fact]
    public void Equal_neighbours_that_no_longer_hang_from_the_top_are_not_merged()
    {
        ClearField();
        var anchor = Place(8, 2, 6);
        var landed = Place(7, 2, 3);
        var hanging = Place(7, 3, 3);
        var loose = Place(6, 2, 3);
        Bubbles.CheckConnect();

        // Cut the last bubble loose without a new search: it still looks like part of the field.
        loose.ResetCalculateState();
        var group = new List<Bubble>();
        // The loose bubble at (6, 2) touches landed and has the same number, so only its cleared
        // state keeps it out. The group starts with the bubble searched from.
        Bubble.GetTheSameNumConnectedBubble(landed, group);

        Assert.Equal(new[] { landed, hanging }, group);
        Assert.True(anchor.ConnectRoot);
    }

    [Fact]
    public void Searching_from_a_dead_bubble_logs_and_finds_nothing()
    {
        var b = Bubbles.AllBubbleList[0];
        b.DestroySelf(0f, false);
        var group = new List<Bubble>();

        Bubble.GetTheSameNumConnectedBubble(b, group);

        Assert.Empty(group);
        // A dead bubble keeps its number, so the error can still name it.
        Assert.True(LogCapture.ContainsPart("not valid: target: Bubble " + b.NumIndex, LogLevel.Error));
    }

    [Fact]
    public void Only_a_bubble_out_of_play_whose_view_is_released_comes_back()
    {
        ClearField();
        var live = Place(8, 2, 5);
        var falling = Place(6, 1, 7); // hangs from nothing
        // The search also drops whatever it finds hanging from nothing. The falling bubble is then
        // out of play but still holds its view, which is why Revive refuses it too.
        Bubbles.CheckConnect();
        Assert.True(falling.Entity!.IsDropping);

        var error = Assert.Throws<InvalidOperationException>(() => live.Revive(3, null));
        Assert.Equal("Only a retired bubble comes back: Bubble 5 at (8, 2)", error.Message);
        error = Assert.Throws<InvalidOperationException>(() => falling.Revive(3, null));
        // The text has no position because a falling bubble has already left its cell.
        Assert.Equal("Only a retired bubble comes back: Bubble 7", error.Message);
        // A refused revival leaves the bubble unchanged.
        Assert.Equal((true, 5), (live.IsAlive, live.NumIndex));
    }

    [Fact]
    public void Neighbouring_bubbles_come_in_neighbour_order_skipping_empty_cells()
    {
        // Row 6 is even: its neighbours run (5,1), (5,2), (6,1), (6,3), (7,1), (7,2).
        ClearField();
        var centre = Place(6, 2, 3);
        var above = Place(7, 2, 4);
        var below = Place(5, 1, 5);
        var right = Place(6, 3, 6);

        Assert.Equal(new[] { below, right, above }, centre.GetAroundBubble());
        var reused = new List<Bubble> { centre };
        // This overload empties the list it is given before filling it, so centre does not remain
        // in the result.
        centre.GetAroundBubble(reused);
        Assert.Equal(new[] { below, right, above }, reused);

        SetReady(3).GetAroundBubble(reused); // a shot bubble has no cell, so no neighbours
        Assert.Empty(reused);
    }

    [Fact]
    public void A_falling_or_sliding_view_leaves_its_cell_so_neither_a_scroll_nor_the_aim_meets_it()
    {
        // Two neighbours each; the tie goes to the higher row, so the top 5 survives and the lower one slides.
        ClearField();
        // This gives top its second neighbour, to match partner's two (top and hanger); without it
        // there would be no tie.
        Place(8, 1, 20);
        var top = Place(8, 2, 5);
        var partner = Place(7, 2, 5);
        var hanger = Place(6, 2, 9);
        var cells = (Cell(7, 2).Transform, Cell(6, 2).Transform);

        Bubbles.CheckConnect();
        Assert.Same(top, Bubbles.CheckMergeRecursive(partner));
        // The merge emptied (7, 2), the only link between hanger and the top, so a new search is
        // needed to make it drop.
        Bubbles.CheckConnect();

        Assert.False(partner.IsAlive);
        Assert.NotNull(partner.Entity); // still sliding
        Assert.True(hanger.Entity!.IsDropping);
        Assert.NotSame(cells.Item1, partner.Entity!.Trans.Parent);
        Assert.NotSame(cells.Item2, hanger.Entity.Trans.Parent);
        Assert.Same(ObjectPool.Instance.GetTrans(), hanger.Entity.Trans.Parent);

        // Nor can the aim meet them on their way out.
        Assert.False(partner.Entity.Collider!.Enabled);
        Assert.False(hanger.Entity.Collider!.Enabled);
    }

    [Fact]
    public void Removing_the_lowest_value_raises_a_bubble_one_step_only()
    {
        ClearField();
        var low = Place(8, 0, 1);
        var ok = Place(8, 1, 5);
        Bubbles.BaseBubbleValue = 2; // lowest value at level 1 becomes 3

        low.RemoveLowestValue();
        ok.RemoveLowestValue();

        // The number goes from 1 to 2 although the lowest value is now 3; a bubble already at or
        // above the lowest value keeps its number.
        Assert.Equal(2, low.NumIndex);
        Assert.Equal(5, ok.NumIndex);
    }

    [Fact]
    public void A_merged_member_pops_where_it_started_and_slides_into_the_survivor()
    {
        ClearField();
        var top = Place(8, 2, 4);
        var member = Place(7, 2, 4);
        Bubbles.CheckConnect();
        var start = member.Entity!.Trans.Position;
        // Held separately because the model lets go of its view once the slide ends.
        var memberView = member.Entity;

        Bubbles.CheckMergeRecursive(member);

        var effect = World.FindObjectOfType<ParticleBurst>();
        Assert.NotNull(effect);
        Assert.Equal(start, effect!.Transform.Position);
        Step(6);
        var halfway = memberView.Trans.Position;
        Assert.True(halfway.Y > start.Y && halfway.Y < top.Entity!.Trans.Position.Y);

        // Released after the slide: back in the pool and unbound.
        Step(20);
        Assert.False(memberView.SceneObject.ActiveSelf);
        Assert.Null(memberView.CurBubble);
    }

    [Fact]
    public void A_bomb_view_hides_the_number_and_a_rebound_view_comes_back_clean()
    {
        var ready = Bubbles.FireBubble!;
        ready.SetAsBoom(true);
        var view = ready.Entity!;
        Assert.True(view.GoBoom!.ActiveSelf);
        Assert.True(view.GoPP!.ActiveSelf);
        Assert.False(view.TxtCount!.SceneObject.ActiveSelf);

        // The view has to be back in the pool before the next constructor asks for one, or the
        // test would not meet the same view again.
        ready.DestroySelf(0f, false);
        var next = new Bubble(12, Cell(2, 2));
        Bubbles.AddBubble(next);

        Assert.Same(view, next.Entity);
        Assert.False(view.GoBoom.ActiveSelf);
        Assert.False(view.GoPP.ActiveSelf);
        Assert.True(view.TxtCount.SceneObject.ActiveSelf);
        // Number 12 is 2^2 x 1000.
        Assert.Equal("4K", view.TxtCount.Text);
        Assert.True(view.Collider!.Enabled);
        Assert.Equal(System.Numerics.Vector3.One, view.Trans.LocalScale);
    }
}
