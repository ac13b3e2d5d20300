/*
 * Each test brings the game into a known state, starts an aim or a shot, and then interferes with
 * it by a press, swap, booster, rearrange, scroll or level change. Control over time lies with the
 * test: Step and StepUntil advance the frames, so the interference falls at a chosen stage. Two
 * stages matter: IsFlying ends when the bubble lands, while CanFire returns only after its merges
 * have resolved, so a landed shot can still block the shooter. WaitForShooter runs through both
 * before the end state is checked.
 */
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Tests.Game;

/// <summary>Input at awkward moments: the shooter always comes back, and no bubble ever sits in two cells.</summary>
public sealed class BadInputTests : GameTest
{
    public BadInputTests()
    {
        // An aim is traced only while the level is being played, so without this the presses below
        // would mark nothing.
        StartPlaying();
    }

    /// <summary>Rows 5 to 8 hold numbers no shot can merge with, so a shot lands and stays where it is aimed.</summary>
    private static void FillWithLargeNumbers()
    {
        ClearField();
        for (var row = 5; row <= 8; row++)
        {
            for (var col = 0; col < 6; col++)
            {
                // Gives 50 at (5, 0) up to 73 at (8, 5), with no number repeated, so the field
                // cannot merge within itself either.
                Place(row, col, 20 + (row * 6) + col);
            }
        }
    }

    [Fact]
    public void A_press_during_a_shot_is_ignored_even_when_held_until_the_shooter_is_ready()
    {
        PressAt(90);
        Release();
        Assert.False(BubbleMgr.CanFire);

        // The finger goes down while the shot is under way and stays down, so the later frames run
        // with a held pointer but no accepted press.
        Finger(Towards(70), true);
        Aim.OnPointerDown();
        Assert.False(Aim.IsPress);
        WaitForShooter();
        var ready = Bubbles.FireBubble;
        // Gives the held finger frames with the shooter ready again; an aim that started from the
        // pointer alone would show up here.
        Step(3);

        Assert.Null(Aim.TargetGrid);
        Assert.False(Aim.IsLineShown);
        Release();
        Assert.True(BubbleMgr.CanFire);
        Assert.False(Bubbles.IsFlying);
        Assert.Same(ready, Bubbles.FireBubble);
        AssertFieldConsistent();
    }

    [Fact]
    public void A_swap_during_the_flight_lands_the_bubble_that_is_then_ready_and_sends_the_flown_one_back()
    {
        FillWithLargeNumbers();
        var flown = SetReady(2);
        var waiting = SetWaiting(3);
        var target = Cell(4, 2);

        FireAt(target);
        Step(4);
        Assert.True(Bubbles.IsFlying);
        // The flight is not tied to the bubble that started it: landing takes whichever bubble is
        // FireBubble at that moment, so the 3 lands and the 2 becomes the ready one.
        Bubbles.ChangeBubble();
        WaitForShooter();

        Assert.Same(waiting, target.CurBubble);
        Assert.Same(target, waiting.Pos);
        Assert.Null(flown.Pos);
        Assert.Same(flown, Bubbles.FireBubble);
        // The returned bubble needs these frames to move back to the firing position and regain
        // full size.
        Step(20);
        Assert.Equal(GameCont.FirePos, flown.Entity!.Trans.Position);
        Assert.Equal(System.Numerics.Vector3.One, flown.Entity.Trans.LocalScale);
        AssertFieldConsistent();
    }

    [Fact]
    public void Swaps_and_boosters_while_a_landed_bubble_resolves_leave_one_bubble_per_cell_and_the_shooter_ready()
    {
        // A two-step chain keeps the landed bubble resolving for 0.4 s.
        ClearField();
        Place(8, 2, 20);
        Place(7, 2, 5);
        Place(6, 2, 5);
        Place(5, 2, 4);
        // The shot meets the 4 at (5, 2) first; what they make then meets the 5s at (6, 2) and (7,
        // 2), which gives the second step.
        SetReady(4);
        var waiting = Bubbles.FireBubbleNext;

        FireAt(Cell(4, 2));
        Assert.True(StepUntil(() => !Bubbles.IsFlying, 200));
        Assert.False(BubbleMgr.CanFire);
        Assert.Null(Bubbles.FireBubble);

        // With no ready bubble there is nothing to swap, so the waiting one must keep its place.
        Bubbles.ChangeBubble();
        Assert.Same(waiting, Bubbles.FireBubbleNext);
        Assert.Null(waiting!.Pos);
        // With no ready bubble to turn into a bomb, the request stays pending and goes to the next
        // bubble that becomes ready.
        Bubbles.AddBoom(false);
        Assert.True(Bubbles.HasPendingBoom);
        Step(8);
        Bubbles.Rearrange();
        Bubbles.AddBaseBubbleValue(1);
        AssertFieldConsistent();

        WaitForShooter();

        Assert.Same(waiting, Bubbles.FireBubble);
        Assert.True(waiting.IsBoom);
        Assert.False(Bubbles.HasPendingBoom);
        // The pending bomb is used up by one bubble and must not pass to the one behind it.
        Assert.False(Bubbles.FireBubbleNext!.IsBoom);
        AssertFieldConsistent();
    }

    [Fact]
    public void A_rearrange_during_the_flight_that_fills_the_target_lands_the_shot_in_the_nearest_empty_cell()
    {
        ClearField();
        for (var col = 0; col < 6; col++)
        {
            Place(8, col, 20 + col);
        }

        // The seventh bubble: the top row holds six, so packing moves this one to (7, 0), the cell
        // the shot is heading for.
        Place(7, 5, 30);
        var shot = SetReady(3);
        var target = Cell(7, 0);

        FireAt(target);
        Step(3);
        Bubbles.Rearrange(); // packs seven bubbles into the top row and (7, 0)
        Assert.NotNull(target.CurBubble);
        WaitForShooter();

        Assert.NotSame(shot, target.CurBubble);
        Assert.NotNull(shot.Pos);
        Assert.Contains(shot.Pos!, target.AroundPos);
        Assert.True(LogCapture.ContainsPart("landing beside it", LogLevel.Warning));
        AssertFieldConsistent();
    }

    [Fact]
    public void A_scroll_mid_flight_that_takes_the_target_away_lands_the_shot_in_the_nearest_empty_cell()
    {
        ClearField();
        Place(8, 2, 20);
        Place(7, 2, 21);
        Place(7, 3, 22);
        // A number unlike its neighbours' keeps the shot from merging, so its resting cell can be
        // checked.
        var shot = SetReady(30);
        var target = Cell(8, 4);

        FireAt(target);
        Step(2);
        Grid.MoveGrid(false); // the top row goes, and its cells come back from the pool as the new bottom row
        Assert.True(Bubbles.IsFlying);
        // The shot still holds this same cell object, now in row -1, so landing by reference alone
        // would put the bubble at the bottom.
        Assert.Same(target, Cell(-1, 4));
        Assert.True(StepUntil(() => !Bubbles.IsFlying, 100));

        // It comes down where (8, 4) was, half a cell from (7, 3), which is taken, and from (7, 4), not at the bottom.
        Assert.Same(Cell(7, 4), shot.Pos);
        Assert.True(LogCapture.ContainsPart("landing beside it", LogLevel.Warning));
        WaitForShooter();
        Assert.True(shot.IsAlive);
        AssertFieldConsistent();
    }

    [Fact]
    public void Losing_focus_mid_flight_cancels_the_aim_lets_the_shot_resolve_and_needs_a_new_press()
    {
        FillWithLargeNumbers();
        SetReady(3);
        PressAt(90);
        Release();
        PressAt(80); // refused: the shot is in flight
        Step(2);

        World.SendApplicationFocus(false);
        Levels.ChangeLevelState(EnumLevelState.Ready); // what the in-game window does on LeaveGame
        // Leaving the playing state ends the aim but not the flight, so the shooter still comes
        // back.
        WaitForShooter();
        Assert.False(Aim.IsPress);
        Assert.Null(Aim.TargetGrid);

        World.SendApplicationFocus(true);
        StartPlaying();
        Step(3);
        Assert.Null(Aim.TargetGrid);
        // No press was accepted since the focus returned, so this release has no marked cell to
        // fire at.
        Release();
        Assert.True(BubbleMgr.CanFire);

        PressAt(90);
        Assert.NotNull(Aim.TargetGrid);
        AssertFieldConsistent();
    }

    [Fact]
    public void Losing_focus_while_aiming_clears_the_marker_so_the_release_fires_nothing()
    {
        PressAt(90);
        var marked = Aim.TargetGrid!;
        Assert.True(Aim.IsLineShown);

        // Entering the playing state again (the start button) leaves the aim as it is.
        Levels.ChangeLevelState(EnumLevelState.Start);
        Assert.Same(marked, Aim.TargetGrid);
        Assert.True(Aim.IsLineShown);

        Levels.ChangeLevelState(EnumLevelState.Ready);
        Assert.False(Aim.IsLineShown);
        Assert.Null(Aim.TargetGrid);
        Release();

        Assert.True(BubbleMgr.CanFire);
        Assert.Null(marked.CurBubble);
        Assert.False(Aim.IsLineShown);
        // The marker shrinks over several frames, so its scale is read only after it has had time
        // to reach zero.
        Step(20);
        Assert.Equal(System.Numerics.Vector3.Zero, marked.Tip!.Transform.LocalScale);
    }

    [Fact]
    public void Fire_refuses_an_occupied_target_an_empty_path_and_a_second_shot_but_still_resets_the_counters()
    {
        var occupied = Bubbles.AllBubbleList[0].Pos!;
        var empty = Cell(2, 2);
        Bubbles.SetShotCounters(5, 5, 5);

        FireAt(occupied);
        // An empty list and a null one are refused alike, and so is a null target even with a
        // usable path.
        Bubbles.Fire(empty, new List<System.Numerics.Vector3>());
        Bubbles.Fire(null, null);
        Bubbles.Fire(null, new List<System.Numerics.Vector3> { GameCont.FirePos, empty.Transform.Position });
        Bubbles.Fire(empty, null);

        Assert.True(BubbleMgr.CanFire);
        // Refused calls still put these three back to 1, 0 and 0, but ShotBallCount stays at 5
        // because no shot was made.
        Assert.Equal((1, 0, 0d), (Bubbles.MergeNumCount, Bubbles.DropNumCount, Bubbles.MaxMergeNum));
        Assert.Equal(5, Bubbles.ShotBallCount);

        FireAt(empty);
        var ready = Bubbles.FireBubble;
        FireAt(Cell(2, 4));
        Assert.Null(Cell(2, 4).CurBubble);
        WaitForShooter();
        // Checked again once the shooter is back, since a second shot that was queued instead of
        // dropped would land only now.
        Assert.Null(Cell(2, 4).CurBubble);
        Assert.NotSame(ready, Bubbles.FireBubble);
        AssertFieldConsistent();
    }

    [Fact]
    public void A_level_state_message_without_its_state_ends_the_aim()
    {
        PressAt(90);

        // With no state in the arguments the handler cannot tell that play goes on, so it ends the
        // aim as for leaving play.
        Aim.OnLevelStateChange(Array.Empty<object>());

        Assert.False(Aim.IsPress);
        Assert.Null(Aim.TargetGrid);
        Assert.False(Aim.IsLineShown);
    }

    [Theory]
    [InlineData(1, false)] // a lone point is the whole path: nothing to aim its end at
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Fire_ends_the_traced_path_at_the_target_cells_centre(int points, bool endsAtCell)
    {
        var target = Cell(4, 2);
        var path = new List<System.Numerics.Vector3> { GameCont.FirePos };
        for (var i = 1; i < points; i++)
        {
            path.Add(target.Transform.Position + new System.Numerics.Vector3(0.3f * i, 0.4f, 0f)); // a hit point beside the cell
        }

        // A copy of the end point, taken first because Fire rewrites the last element of the
        // caller's own list. With three points it is the cell's centre plus (0.6, 0.4).
        var before = path[^1];
        Bubbles.Fire(target, path);

        Assert.False(BubbleMgr.CanFire);
        Assert.Equal(points, path.Count);
        Assert.Equal(endsAtCell ? target.Transform.Position : before, path[^1]);
        WaitForShooter();
    }
}
