/*
 * Checks what a bubble's view shows and how it moves: badges, colour marks, merge slides, shots,
 * the waiting bubble's pop, rearranging and the booster flash. Tests clear the field, place
 * bubbles by row, column and number, trigger one action on Bubbles, then step time and read the
 * view's objects. Game state such as cell ownership or the number changes at once while the view
 * catches up over later frames, so many checks compare the two at chosen moments. Step counts come
 * from dividing an animation's duration by Frame, plus a few spare frames.
 */
using System.Numerics;
using HexPop.Game;
using HexPop.Game.Views;
using HexPop.Player;
using HexPop.Runtime;

namespace HexPop.Tests.Game.Views;

public sealed class BubbleViewTests : GameTest
{
    [Theory]
    [InlineData(6, 0, "")]
    [InlineData(16, 1, "K")]
    [InlineData(26, 2, "M")]
    [InlineData(36, 3, "B")]
    public void The_unit_badge_carries_the_unit_letter_in_its_tiers_colour(int n, int units, string letter)
    {
        ClearField();
        var view = Place(8, 2, n).Entity!;

        // GoAboutK serves every tier above zero and changes its letter, so at 26 it reads M;
        // GoAboutM is switched on as well from the second tier up.
        Assert.Equal(units > 0, view.GoAboutK!.ActiveSelf);
        Assert.Equal(units > 1, view.GoAboutM!.ActiveSelf);
        if (units > 0)
        {
            Assert.Equal(letter, view.GoAboutK.Transform.Find(UnitBadge.LetterName)!.SceneObject.GetComponent<TextMesh>()!.Text);
            // Tiers count from 1 and the array from 0, so K uses the first colour.
            Assert.Equal(UnitBadge.TierColors[units - 1], view.GoAboutK.GetComponent<SpriteRenderer>()!.Color);
        }
    }

    [Fact]
    public void Each_unit_tier_has_a_badge_colour_of_its_own()
    {
        var seen = new HashSet<Color>();
        for (var units = 1; units <= UnitBadge.TierColors.Length; units++)
        {
            Assert.True(seen.Add(UnitBadge.ColorOf(units)), "tier " + units + " repeats a colour");
        }

        // Past the last tier the colours start over, so a higher tier still gets a valid colour.
        Assert.Equal(UnitBadge.ColorOf(1), UnitBadge.ColorOf(UnitBadge.TierColors.Length + 1));
    }

    [Fact]
    public void Colour_marks_give_each_colour_class_its_own_shape_while_the_setting_is_on_and_follow_it_at_once()
    {
        ClearField();
        // Spreads numbers from 1 upwards over the top rows: 1 goes to row 7 column 1, 5 to row 7
        // column 5, and 6 to row 8 column 0.
        var views = Enumerable.Range(1, SpriteNames.MarkCount).Select(n => Place(7 + (n / 6), n % 6, n).Entity!).ToList();
        SpriteRenderer Mark(BubbleEntity view) => view.Transform.Find(ColourMark.Name)!.SceneObject.GetComponent<SpriteRenderer>()!;
        // The mark object exists on the view even with the setting off; it is just inactive.
        Assert.All(views, v => Assert.False(Mark(v).SceneObject.ActiveSelf));

        PlayerSettings.SetColourMarks(true);
        // The setting is shared beyond this test, so it is switched off again even when an
        // assertion fails.
        try
        {
            Assert.All(views, v => Assert.True(Mark(v).SceneObject.ActiveSelf));
            // The class is the number's last digit, which is why 2 and 12 share a mark below.
            Assert.Equal(views.Select(v => SpriteNames.Mark(v.CurBubble!.NumIndex % 10)), views.Select(v => Mark(v).Sprite!.Name));
            Assert.Equal(SpriteNames.MarkCount, views.Select(v => Mark(v).Sprite!.Name).Distinct().Count());

            // A number that changes class changes shape; one ten higher keeps its colour and its shape.
            views[0].NumIndexChange(2);
            Assert.Equal(SpriteNames.Mark(2), Mark(views[0]).Sprite!.Name);
            views[0].NumIndexChange(12);
            Assert.Equal(SpriteNames.Mark(2), Mark(views[0]).Sprite!.Name);
        }
        finally
        {
            PlayerSettings.SetColourMarks(false);
        }

        Assert.All(views, v => Assert.False(Mark(v).SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_merged_bubble_slides_under_its_survivor_and_its_view_is_whole_again_when_rebound()
    {
        ClearField();
        var top = Place(8, 2, 9);
        var below = Place(7, 2, 9);
        var slider = below.Entity!;
        // The pair was placed by hand and no shot lands, so the test itself runs the connection
        // check and then the merge, starting from the lower bubble.
        Bubbles.CheckConnect();

        Bubbles.CheckMergeRecursive(below);
        Step();

        var survivor = top.Entity!;
        // The lower sorting order keeps the sliding bubble behind the survivor, and its number and
        // badge are hidden so they do not show through.
        Assert.True(slider.Renderer!.SortingOrder < survivor.Renderer!.SortingOrder);
        Assert.False(slider.TxtCount!.SceneObject.ActiveSelf);
        Assert.False(slider.GoAboutK!.ActiveSelf);
        Assert.True(survivor.TxtCount!.SceneObject.ActiveSelf);
        // Two bubbles of 9 join into one of 10, which is written as 1K.
        Assert.Equal("1K", survivor.TxtCount.Text);

        // Rebinding is what the pool does with the view for its next bubble.
        Step((int)(GameCont.MergeTime / Frame) + 5);
        var reused = slider;
        // A rebound view must undo what the merge changed: sorting order, number and badge. The
        // number 12 lies in the K tier, so the badge has to come back.
        reused.SetData(Place(6, 2, 12));
        Assert.Equal(survivor.Renderer.SortingOrder, reused.Renderer!.SortingOrder);
        Assert.True(reused.TxtCount!.SceneObject.ActiveSelf);
        Assert.True(reused.GoAboutK!.ActiveSelf);
    }

    [Fact]
    public void A_merged_bubble_slides_onto_its_survivor_within_the_merge_time_without_a_tween()
    {
        ClearField();
        var top = Place(8, 2, 9);
        var below = Place(7, 2, 9);
        var slider = below.Entity!;
        var start = slider.Trans.Position;
        var end = top.Entity!.Trans.Position;
        Bubbles.CheckConnect();

        Bubbles.CheckMergeRecursive(below);
        // The slide may begin some frames after the merge call, so the test waits for it before
        // measuring.
        Assert.True(StepUntil(() => slider.IsSliding, 60));
        Assert.False(World.GetSystem<HexPop.Runtime.Tweening.TweenManager>().IsTweening(slider.Trans));

        Step(4);
        var mid = slider.Trans.Position;
        // After four more frames at least a tenth of the way must be covered, which rules out a
        // view that waits and then jumps.
        Assert.True(Vector3.Distance(mid, end) < Vector3.Distance(start, end) * 0.9f, "not moving towards the survivor: " + mid);

        var last = mid;
        Assert.True(StepUntil(
            () =>
            {
                if (!slider.IsSliding)
                {
                    return true;
                }

                // Records the position while the slide is still running, so the distance checked
                // afterwards is the slide's own last frame and not where the view was put later.
                last = slider.Trans.Position;
                return false;
            },
            (int)(GameCont.MergeTime / Frame) + 10));
        Assert.True(Vector3.Distance(last, end) < Vector3.Distance(start, end) * 0.05f, "stopped short of the survivor: " + last);
    }

    [Fact]
    public void A_bank_shot_flies_through_its_bounce_point_into_the_cell_without_a_tween()
    {
        ClearField();
        Place(8, 2, 3);
        SetReady(1);
        var shot = Bubbles.FireBubble!;
        var view = shot.Entity!.Trans;
        // A top-row cell: the shot hangs there after landing instead of dropping.
        var cell = Cell(8, 0);
        // Lies one unit to the left of the cell and halfway up, so the path has a clear corner
        // that a straight flight would miss.
        var bounce = new Vector3(cell.Transform.Position.X - 1f, (GameCont.FirePos.Y + cell.Transform.Position.Y) * 0.5f, 0f);
        var tweens = World.GetSystem<HexPop.Runtime.Tweening.TweenManager>();

        // Fires along a given path, so the result does not depend on aiming.
        Bubbles.Fire(cell, new List<Vector3> { GameCont.FirePos, bounce, cell.Transform.Position });
        var closest = float.MaxValue;
        var tweened = false;
        Assert.True(StepUntil(
            () =>
            {
                // The closest approach is sampled on each step. The steps are very short (0.001),
                // because at normal frame length the shot could pass the corner between two
                // samples.
                closest = Math.Min(closest, Vector3.Distance(view.Position, bounce));
                tweened |= tweens.IsTweening(view);
                return cell.CurBubble == shot;
            },
            5000,
            0.001f));

        Assert.True(closest < 0.05f, "the flight missed its bounce point by " + closest);
        Assert.False(tweened);
        Assert.True(Vector3.Distance(view.Position, cell.Transform.Position) < 0.001f, "landed off the cell's centre: " + view.Position);
    }

    [Fact]
    public void The_new_waiting_bubble_pops_in_only_after_the_old_one_has_left_for_the_shooter()
    {
        ClearField();
        Place(8, 2, 3);
        SetReady(1);
        // Kept because FireBubbleNext soon points at the new bubble, while the old one's view is
        // still needed.
        var old = Bubbles.FireBubbleNext!;
        FireAt(Cell(7, 2));

        Assert.True(StepUntil(() => Bubbles.FireBubbleNext != old, 600));
        var fresh = Bubbles.FireBubbleNext!.Entity!.Trans;
        var leaving = old.Entity!.Trans;
        while (Vector3.Distance(leaving.Position, GameCont.FirePos) > 0.01f)
        {
            // Until the old bubble reaches the shooter, the new one stays scaled to almost
            // nothing, so the two are not seen on top of each other.
            Assert.True(fresh.LocalScale.X < 0.01f, "the new waiting bubble shows while the old one is still leaving");
            Step();
        }

        Step((int)(BubbleEntity.PopTime / Frame) + 2);
        Assert.Equal(GameCont.WaitScale.X, fresh.LocalScale.X, 3);
        Assert.Equal(GameCont.FirePosNext, fresh.Position);
    }

    [Fact]
    public void Rearranged_bubbles_travel_to_their_new_cells_while_the_field_is_final_at_once()
    {
        ClearField();
        var low = Place(5, 0, 2);
        var high = Place(5, 1, 7);
        // Taken before the rearrangement, to prove that the view has not jumped when its cell
        // changes.
        var from = high.Entity!.Trans.Position;

        Bubbles.Rearrange();

        // Highest first from the top left: the 7 now owns the top-left cell, its view still where it was.
        Assert.Same(high, Cell(8, 0).CurBubble);
        Assert.Same(low, Cell(8, 1).CurBubble);
        Assert.Null(Cell(5, 1).CurBubble);
        AssertFieldConsistent();
        Assert.Equal(from, high.Entity.Trans.Position);

        // Half the travel time puts the view between its old and new heights; the full travel time
        // that follows is more than enough to arrive.
        Step((int)(BubbleEntity.TravelTime / Frame / 2f));
        var halfway = high.Entity.Trans.Position;
        Assert.True(halfway.Y > from.Y && halfway.Y < Cell(8, 0).Transform.Position.Y, "no travel in between");

        Step((int)(BubbleEntity.TravelTime / Frame) + 2);
        Assert.Equal(Cell(8, 0).Transform.Position, high.Entity.Trans.Position);
        Assert.Equal(Cell(8, 1).Transform.Position, low.Entity!.Trans.Position);
    }

    [Fact]
    public void The_lowest_number_booster_pops_and_flashes_only_the_bubbles_it_changes()
    {
        ClearField();
        var lifted = Place(8, 0, Bubbles.GetLowestValue());
        // Three above the lowest number, so the booster must leave this bubble alone.
        var kept = Place(8, 2, Bubbles.GetLowestValue() + 3);
        var colourBefore = kept.Entity!.Renderer!.Color;
        var number = lifted.NumIndex;

        // Raises the lowest bubbles by one. With no step taken yet, the lifted view is already
        // small and white, while the other keeps its scale and colour.
        Bubbles.AddBaseBubbleValue(1);

        Assert.Equal(number + 1, lifted.NumIndex);
        var view = lifted.Entity!;
        Assert.True(view.Trans.LocalScale.X < 1f, "a changed bubble pops from smaller");
        Assert.Equal(Color.White, view.Renderer!.Color);
        Assert.Equal(Vector3.One, kept.Entity.Trans.LocalScale);
        Assert.Equal(colourBefore, kept.Entity.Renderer.Color);

        Step((int)(BubbleEntity.PopTime / Frame) + 2);
        Assert.Equal(1f, view.Trans.LocalScale.X, 3);
        // The flash ends in the colour of the new number, not the one it had before.
        Assert.Equal(HexPop.Framework.Tables.RefBubble.GetColor(lifted.NumIndex), view.Renderer.Color);
    }
}
