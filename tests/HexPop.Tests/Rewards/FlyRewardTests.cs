/*
 * Checks the flying reward bubble from the ShowFlyBtn message that brings it in to the HideFlyBtn
 * message that reports it gone. Tests open rewards first, then usually send the message through
 * ShowBubble and move the world on with Step, counted in frames at 60 to the second. They read the
 * proxy's own state to tell entry, move and rest apart: repeTW, coDelay, dir and repePos.
 * BuildPath and ChooseRest are also called directly, without a flight.
 */
using System.Numerics;
using HexPop.Framework.Bus;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using Pelio;

namespace HexPop.Tests.Rewards;

public sealed class FlyRewardTests : RewardTest
{
    /// <summary>
    /// Searches the world on each read, so it finds nothing until OpenRewards has built the scene;
    /// tests that outlive the bubble keep the result in a local.
    /// </summary>
    private FlyRewardProxy Fly => World.FindObjectOfType<FlyRewardProxy>()!;

    private void ShowBubble(int cents)
    {
        // The message is sent here and not by the manager, so the flag is raised by hand;
        // otherwise a later check that leaving clears it would prove nothing.
        Manager.showFly = true;
        Send.SendMsg(SendType.ShowFlyBtn, new object[] { CanShowResult.Success(PickCondition.direct, cents) });
    }

    [Fact]
    public void Untapped_it_enters_wanders_and_leaves_so_HideFlyBtn_comes_about_32_s_after_the_show()
    {
        OpenRewards();
        var shown = World.Time;
        ShowBubble(7);
        var fly = Fly;
        Assert.True(fly.fly!.ActiveSelf);
        Assert.Equal("$0.07", fly.txtReward!.Content);
        Assert.Equal(new Vector3(4f, 100f, 100f), fly.track!.Position);

        // Entering for 2 s, then wandering: the rest points are mirrored left and right in turn.
        Step(60 * 2 + 2);
        // 122 frames cover the 2 s entry and two frames more, so the wandering has just begun.
        Assert.NotNull(fly.repeTW);
        Assert.Equal(-1, fly.dir);
        Step(60 * 7);
        Assert.Equal(1, fly.dir);

        Assert.True(StepUntil(() => Count(SendType.HideFlyBtn) == 1, 60 * 40));
        // 2 s of entry plus 30 s of wandering give 32 s, with three frames of slack either way.
        Assert.InRange(World.Time - shown, 32 - (3 * Frame), 32 + (3 * Frame));
        Assert.False(fly.fly.ActiveSelf);
        Assert.False(Manager.showFly);
        Assert.Null(fly.coDelay);
    }

    [Fact]
    public void A_tap_during_the_entry_stops_it_for_good_and_opens_one_FlyPP_offer_with_the_carried_reward()
    {
        OpenRewards();
        ShowBubble(7);
        var fly = Fly;
        var carried = fly.result;
        Step(30);

        fly.OnBtnRewardClick();
        fly.OnBtnRewardClick();
        var stoppedAt = fly.track!.Position;
        // The taps came half a second into a 2 s entry, so a move that was still alive would shift
        // the position during these ten seconds.
        Step(60 * 10);

        Assert.False(fly.fly!.ActiveSelf);
        Assert.Null(fly.repeTW);
        Assert.Equal(stoppedAt, fly.track.Position);
        // Two taps give two HideFlyBtn messages, yet only one offer opens, so listeners must bear
        // a repeated message.
        Assert.Equal(2, Count(SendType.HideFlyBtn));
        var window = PelioCollectWindow.Instance!;
        Assert.True(window.hasOpen);
        Assert.Equal("FlyPP", window.currentEvent);
        Assert.Same(carried, window.canShowResult);

        // The tap asked the pop rules nothing.
        Assert.Equal(0, Manager.PPCount);
    }

    [Fact]
    public void It_stays_whole_inside_the_field_all_its_flight_and_a_press_on_it_opens_its_own_amount_and_fires_nothing()
    {
        OpenRewards();
        ShowBubble(13);
        var fly = Fly;
        var rect = fly.fly!.GetComponent<HexPop.Runtime.UI.RectTransform>()!;
        var field = HexPop.Runtime.UI.Canvas.TargetWidth * 0.5f;
        for (var frame = 0; frame < 60 * 31 && fly.fly.ActiveSelf; frame += 5)
        {
            Step(5);
            var r = rect.CanvasRect;
            // Each edge gets 0.01 of slack on its outer side only, for rounding at the border.
            Assert.InRange(r.X, field - FlyRewardProxy.FieldHalfWidth - 0.01f, field + FlyRewardProxy.FieldHalfWidth);
            Assert.InRange(r.X + r.Width, field - FlyRewardProxy.FieldHalfWidth, field + FlyRewardProxy.FieldHalfWidth + 0.01f);
        }

        // A new bubble, pressed where it is drawn while it wanders: its offer opens, the field never aims.
        Step(60 * 3);
        // The loop ends after 31 s at the latest and the flight lasts about 32 s, so the 3 s wait
        // before this lets the first bubble leave.
        ShowBubble(13);
        Step(60 * 3);
        Assert.True(fly.fly.ActiveSelf);
        Assert.Equal("$0.13", fly.txtReward!.Content);
        var at = rect.CanvasCenter;
        HexPop.Runtime.Input.Input.State.SetPointer(at, true);
        // One frame is run with the pointer down, so the press is seen before the release below.
        Step();
        Assert.False(Aim.IsPress, "the press went to the field");
        HexPop.Runtime.Input.Input.State.SetPointer(at, false);
        Step(30);

        Assert.True(HexPop.Game.BubbleMgr.CanFire);
        Assert.False(Bubbles.IsFlying);
        var offer = PelioCollectWindow.Instance!;
        Assert.True(offer.hasOpen);
        Assert.Equal("$0.13", offer.txtAmount!.Content);
        Assert.Equal(PELIOManager.FlyPP, offer.currentEvent);
    }

    [Fact]
    public void Two_rest_points_in_a_row_are_never_the_same_candidate()
    {
        OpenRewards();
        var fly = Fly;
        Assert.Equal(new Vector3(2f, 103f, 100f), fly.repePos);
        // The candidates have Z 0 and only X of zero or more; the starting point has Z 100, so it
        // is not itself in the list.
        Assert.Equal(new[] { new Vector3(2f, 103f, 0f), new Vector3(0f, 100f, 0f), new Vector3(2f, 97f, 0f) }, fly.posList);

        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 300; i++)
        {
            var before = fly.repePos;
            fly.ChooseRest();
            Assert.NotEqual(before, fly.repePos);
            Assert.Contains(fly.repePos, fly.posList);
            seen.Add(fly.repePos);
        }

        // All three candidates must turn up in the 300 draws, which rules out a choice that merely
        // swaps between two.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_path_starts_just_above_its_start_waves_up_and_down_and_ends_exactly_on_its_end()
    {
        var s = new Vector3(2f, 103f, 100f);
        var e = new Vector3(-2f, 97f, 0f);
        var path = FlyRewardProxy.BuildPath(s, e);

        Assert.Equal(5, path.Length);
        Assert.Equal(new Vector3(2f, 103f * 1.002f, 100f), path[0]);
        Assert.Equal(e, path[4]);
        for (var i = 1; i <= 3; i++)
        {
            // X moves by a fifth of the way: (-2 - 2) / 5 = -0.8, so the points lie at 2, 1.2, 0.4
            // and -0.4 before the end at -2.
            Assert.Equal(path[i - 1].X - 0.8f, path[i].X, 4);
            Assert.Equal(100f, path[i].Z);
            var w = path[i].Y - path[0].Y;
            // Odd points lie above the first point and even ones below it, so the sign is turned
            // for even ones before the 0.05 to 0.15 range is checked.
            Assert.InRange(i % 2 == 1 ? w : -w, 0.05f - 1e-4f, 0.15f + 1e-4f);
        }
    }

    [Fact]
    public void Disabled_during_a_rest_it_hides_and_says_so_but_a_disable_during_a_move_changes_nothing()
    {
        OpenRewards();
        ShowBubble(7);
        var fly = Fly;
        Step(60);
        fly.Enabled = false;
        Assert.True(fly.fly!.ActiveSelf, "entering: no pending rest yet");
        Assert.Equal(0, Count(SendType.HideFlyBtn));
        fly.Enabled = true;

        Step(60 * 3);
        // A pending coDelay marks a rest; it is what makes the coming disable hide the bubble,
        // unlike the one during the entry.
        Assert.NotNull(fly.coDelay);
        fly.Enabled = false;

        Assert.False(fly.fly.ActiveSelf);
        Assert.Null(fly.coDelay);
        Assert.Equal(1, Count(SendType.HideFlyBtn));
    }

    [Fact]
    public void A_bubble_that_goes_with_its_window_says_so_and_the_manager_asks_again()
    {
        OpenRewards();
        // This bubble comes from the manager's own clock, so showFly was raised by the manager and
        // its clearing below is the manager's answer to HideFlyBtn.
        Assert.True(StepUntil(() => Count(SendType.ShowFlyBtn) == 1, 60 * 40));
        Assert.True(Manager.showFly);

        SceneObject.Destroy(Fly.SceneObject);
        Step();

        Assert.Equal(1, Count(SendType.HideFlyBtn));
        Assert.False(Manager.showFly);
        Assert.False(FlyRewardProxy.CanShowBubble);
    }
}
