using System.Numerics;
using HexPop.Framework.Tables;
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Tests.Game;

public sealed class AimingTests : GameTest
{
    public AimingTests()
    {
        StartPlaying();
    }

    [Theory]
    [InlineData(25f, false)]
    [InlineData(155f, false)]
    [InlineData(25.01f, true)]
    [InlineData(154.99f, true)]
    [InlineData(90f, true)]
    [InlineData(0f, false)]
    public void Valid_angles_lie_strictly_between_25_and_155(float angle, bool valid)
    {
        Assert.Equal(valid, InputMgr.IsValidAngle(angle));
    }

    [Fact]
    public void A_shallow_bank_shot_at_25_01_degrees_bounces_onto_a_low_bubble_and_marks_the_cell_in_front()
    {
        var low = Place(4, 0, 30);
        var lowest = Place(3, 0, 31);

        PressAt(25.01);

        var target = Aim.TargetGrid;
        Assert.NotNull(target);
        Assert.Null(target!.CurBubble);
        Assert.Contains(target, lowest.Pos!.AroundPos);
        Assert.Equal(3, Aim.LinePosList.Count);
        Assert.Equal(5.5f, Aim.LinePosList[1].X, 3); // the right wall's face
        Assert.True(Aim.IsLineShown);
        Assert.True(target.Tip!.ActiveSelf);
        Assert.True(low.IsAlive);

        // Just under the edge: aimed along it, so the same bank shot is marked.
        PressAt(24.9);
        Assert.Same(target, Aim.TargetGrid);
        Assert.True(Aim.IsLineShown);
    }

    /// <summary>
    /// On the dealt field (rows 5 to 8 full) these bank shots run up the half-cell gap beside a wall, where the
    /// way back from the hit meets no cell next to it: the shot rests in the cell under the gap, also when a
    /// cell beside the bubble hit is free, since reaching that one would pass through bubbles.
    /// </summary>
    [Theory]
    [InlineData(54.0, false, 4, 5)] // right wall: meets (5,5) from below, its one free neighbour
    [InlineData(58.5, true, 4, 5)] // (5,4) freed: still under the gap, the side the path is on
    [InlineData(124.0, false, 4, 0)] // left wall: past (5,0) to (6,0), whose neighbours are all taken
    [InlineData(121.5, true, 4, 0)] // (6,1) freed beside (6,0): the gap's mouth is nearer the path
    public void A_bank_shot_up_the_gap_beside_a_wall_fires_into_the_cell_under_the_gap(double degrees, bool freeBeside, int row, int col)
    {
        if (freeBeside)
        {
            (col == 0 ? Cell(6, 1) : Cell(5, 4)).CurBubble!.DestroySelf(0f, false);
        }

        var ready = SetReady(30); // nothing on the field can merge with it
        PressAt(degrees);

        Assert.Same(Cell(row, col), Aim.TargetGrid);
        Assert.Equal(3, Aim.LinePosList.Count);
        Assert.True(Aim.IsLineShown);

        Release();
        WaitForShooter();
        Assert.Same(Cell(row, col), ready.Pos);
        AssertFieldConsistent();
    }

    /// <summary>
    /// A field with a bubble missing here and there in its top three rows: each shot rests in the first empty
    /// cell the ray back from what it met crosses, for bank shots off the right wall as for straight ones.
    /// </summary>
    [Theory]
    [InlineData(50.0, 3, 6, 3)] // off the right wall onto (7,3) from below: under it, not beside it at (6,4)
    [InlineData(60.75, 3, 7, 4)] // off the right wall onto (8,5): the cell beside it the path comes from, not (7,5)
    [InlineData(73.25, 2, 7, 5)] // straight onto (8,5) from below
    [InlineData(110.5, 2, 6, 0)] // up the left wall's gap past (7,0) onto (8,0): the way back meets (6,0) first
    public void A_shot_rests_in_the_first_empty_cell_on_the_way_back_from_what_it_met(double degrees, int points, int row, int col)
    {
        ClearField();
        var cells = new[] { (8, 0), (8, 2), (8, 3), (8, 4), (8, 5), (7, 0), (7, 1), (7, 3), (6, 1), (6, 2) };
        for (var i = 0; i < cells.Length; i++)
        {
            Place(cells[i].Item1, cells[i].Item2, 20 + i);
        }

        var ready = SetReady(40);
        PressAt(degrees);

        Assert.Same(Cell(row, col), Aim.TargetGrid);
        Assert.Equal(points, Aim.LinePosList.Count);

        Release();
        WaitForShooter();
        Assert.Same(Cell(row, col), ready.Pos);
        AssertFieldConsistent();
    }

    [Theory]
    [InlineData(21.0, 25.5)]
    [InlineData(24.9, 25.5)]
    [InlineData(2.0, 25.5)]
    [InlineData(158.0, 154.5)]
    public void A_press_flatter_than_the_lowest_angle_aims_along_the_edge_shows_the_line_and_fires_there(double pressed, double aimed)
    {
        // Low bubbles by both walls, where the edge's bank shots come down.
        Place(4, 0, 30);
        Place(3, 0, 31);
        Place(4, 5, 32);
        Place(3, 5, 33);
        var ready = SetReady(40);
        PressAt(pressed);

        Assert.True(Aim.IsLineShown);
        var target = Aim.TargetGrid;
        Assert.NotNull(target);
        var first = Aim.LinePosList[1] - Aim.LinePosList[0];
        Assert.Equal(aimed, InputMgr.AngleFromRight(first), 2);

        Release();
        WaitForShooter();
        Assert.Same(target, ready.Pos);
    }

    [Theory]
    [InlineData(3f, 0f, false)] // level with the shooter, either side
    [InlineData(-3f, 0f, false)]
    [InlineData(3f, -0.5f, false)] // just below it
    [InlineData(0f, 0f, false)] // on it
    [InlineData(3f, 0.5f, true)] // just above it: along the edge of the cone
    public void Only_a_press_above_the_shooter_but_flatter_than_the_cone_is_brought_to_its_edge(float x, float y, bool aims)
    {
        var dir = new Vector3(x, y, 0f);

        Assert.Equal(aims, InputMgr.AimFor(ref dir, out var angle));
        if (aims)
        {
            Assert.Equal(GameCont.ValidAngle + InputMgr.EdgeMargin, angle, 3);
            Assert.Equal(angle, InputMgr.AngleFromRight(dir), 3);
        }
    }

    [Theory]
    [InlineData(-30.0)] // meets the wall below the field, then bounces away from everything
    [InlineData(-60.0)] // passes under the wall
    [InlineData(210.0)]
    public void Directions_below_the_horizontal_pass_the_angle_test_but_hit_nothing_useful(double degrees)
    {
        PressAt(degrees);

        Assert.Null(Aim.TargetGrid);
        Assert.False(Aim.IsLineShown);
    }

    [Fact]
    public void A_bank_shot_that_would_meet_the_opposite_wall_is_invalid()
    {
        ClearField();
        for (var col = 0; col < 6; col++)
        {
            Place(8, col, 20 + col);
        }

        PressAt(30);

        Assert.Null(Aim.TargetGrid);
        Assert.False(Aim.IsLineShown);
        Release();
        Assert.True(BubbleMgr.CanFire);
        Assert.Equal(6, Bubbles.AllBubbleList.Count);
    }

    [Fact]
    public void A_straight_shot_past_every_bubble_targets_the_top_row_cell_under_the_border()
    {
        ClearField();
        Place(8, 0, 20);

        PressAt(90);

        Assert.Same(Cell(8, 3), Aim.TargetGrid);
        Assert.Equal(2, Aim.LinePosList.Count);
        Assert.Equal(Grid.MaxRowIndex, Aim.TargetGrid!.RowIndex);
    }

    [Fact]
    public void Releasing_over_a_marked_cell_fires_along_the_line_and_lands_in_that_cell()
    {
        var ready = SetReady(30); // nothing on the field can merge with it
        PressAt(90);
        var target = Aim.TargetGrid!;

        Release();

        Assert.False(BubbleMgr.CanFire);
        Assert.Null(Aim.TargetGrid);
        Assert.False(Aim.IsLineShown);
        Assert.True(Bubbles.IsFlying);
        // Straight up: the bubble climbs from the shooter without ever dipping below it.
        var previous = GameCont.FirePos.Y;
        for (var i = 0; i < 6; i++)
        {
            Step();
            var y = ready.Entity!.Trans.Position.Y;
            Assert.True(y > previous && y <= target.Transform.Position.Y, "frame " + i + ": " + y);
            previous = y;
        }

        WaitForShooter();
        Assert.Same(target, ready.Pos);
        Assert.Same(ready, target.CurBubble);
        AssertFieldConsistent();
    }

    [Theory]
    [InlineData(false, 70.0)]
    [InlineData(true, 70.0)]
    [InlineData(false, 40.0)] // a bank shot: three points
    public void The_aim_line_is_drawn_in_the_ready_bubbles_colour_from_its_edge_and_the_shot_keeps_the_traced_path(bool bomb, double degrees)
    {
        var ready = SetReady(7);
        if (bomb)
        {
            ready.SetAsBoom(false);
        }

        PressAt(degrees);

        var line = Aim.Line!;
        var expected = bomb ? GameCont.BoomColor : RefBubble.GetColor(7);
        Assert.True(Aim.IsLineShown);
        Assert.Equal((expected.R, expected.G, expected.B), (line.StartColor.R, line.StartColor.G, line.StartColor.B));
        Assert.Equal((expected.R, expected.G, expected.B), (line.EndColor.R, line.EndColor.G, line.EndColor.B));
        Assert.True(line.StartColor.A > line.EndColor.A, "the dots fade along the path");

        var path = Aim.LinePosList;
        Assert.Equal(degrees < 45 ? 3 : 2, path.Count);
        Assert.Equal(path.Count, line.PositionCount);
        Assert.Equal(GameCont.FirePos, path[0]);
        var start = line.GetPosition(0) - GameCont.FirePos;
        Assert.Equal(GameCont.BubbleRadius, start.Length(), 4);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(start), Vector3.Normalize(path[1] - GameCont.FirePos)), 4);
        for (var i = 1; i < path.Count; i++)
        {
            Assert.Equal(path[i], line.GetPosition(i));
        }
    }

    [Fact]
    public void Releasing_without_a_marked_cell_fires_nothing()
    {
        var ready = Bubbles.FireBubble;
        PressAt(20);
        Assert.Null(Aim.TargetGrid);

        Release();

        Assert.True(BubbleMgr.CanFire);
        Assert.Same(ready, Bubbles.FireBubble);
        Assert.Equal(0, Bubbles.NotMergeCount);
    }

    [Fact]
    public void No_aim_is_traced_unless_the_level_is_being_played()
    {
        Levels.ChangeLevelState(EnumLevelState.Ready);
        Finger(Towards(90), true);
        Aim.OnPointerDown();
        Step(3);

        Assert.Null(Aim.TargetGrid);
        Assert.False(Aim.IsLineShown);
    }

    [Fact]
    public void Moving_the_finger_moves_the_marker_and_closes_the_old_one()
    {
        PressAt(90);
        var first = Aim.TargetGrid!;
        Finger(Towards(105), true);
        Step(2);
        var second = Aim.TargetGrid!;

        Assert.NotSame(first, second);
        Step(20);
        Assert.Equal(Vector3.Zero, first.Tip!.Transform.LocalScale);
        Assert.Equal(Vector3.One, second.Tip!.Transform.LocalScale);
    }

    [Fact]
    public void GetTargetGrid_marks_the_first_empty_cell_a_ray_meets_and_a_ray_that_meets_none_changes_nothing()
    {
        // Straight up from the shooter (x 2.25) the first empty cell is in row 0, whose centres lie at x 1.5 and 2.5.
        Assert.True(Aim.GetTargetGrid(GameCont.FirePos, Vector3.UnitY));
        Assert.Same(Cell(0, 3), Aim.TargetGrid);

        Assert.False(Aim.GetTargetGrid(GameCont.FirePos, -Vector3.UnitY));
        Assert.Same(Cell(0, 3), Aim.TargetGrid);
        Step(20);
        Assert.Equal(Vector3.One, Cell(0, 3).Tip!.Transform.LocalScale);
    }

    [Fact]
    public void With_no_ready_bubble_the_aim_colour_is_white()
    {
        Bubbles.FireBubble = null;

        Assert.Equal(Color.White, InputMgr.ReadyBubbleColor());
    }
}
