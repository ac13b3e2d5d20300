/*
 * Exercises small view components in a stepped world: an active-state proxy, the camera rig, a
 * press-through blocker, a switch and a spinning decoration. The camera is driven by messages
 * through Send, the blocker by pointer input from Tap, and the switch and decoration by stepping
 * frames of 1/60 s.
 */
using System.Numerics;
using HexPop.Content.Templates;
using HexPop.Framework.Bus;
using HexPop.Framework.Components;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework.Components;

public sealed class ViewComponentTests : WorldTest
{
    [Fact]
    public void ObjActiveProxy_calls_back_only_on_a_real_change()
    {
        var target = new SceneObject("Target");
        var calls = new List<bool>();
        var proxy = new ObjActiveProxy(target, false, calls.Add);
        Assert.False(target.ActiveSelf);

        proxy.SetActive(false, true);
        Assert.Empty(calls);

        proxy.SetActive(true, true);
        // The state does change here, but the second argument is false, so the callback stays
        // silent and only the earlier true is recorded.
        proxy.SetActive(false, false);
        Assert.Equal(new[] { true }, calls);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void The_camera_rig_zooms_by_half_a_unit_only_while_active_and_returns_to_its_start()
    {
        var rig = new SceneObject("Rig");
        rig.Transform.Position = new Vector3(1f, 2f, -10f);
        var cam = new SceneObject("Main Camera", rig.Transform).AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        rig.AddComponent<CameraFitProxy>();

        Send.SendMsg(SendType.CameraSizeChange, new object[] { true });
        Assert.Equal(5.5f, cam.OrthographicSize);
        Send.SendMsg(SendType.CameraSizeChange, new object[] { false });
        // Two shrinks of 0.5 take the size from 5.5 to 4.5, below its starting value of 5.
        Send.SendMsg(SendType.CameraSizeChange, new object[] { false });
        Assert.Equal(4.5f, cam.OrthographicSize);

        rig.SetActive(false);
        Send.SendMsg(SendType.CameraSizeChange, new object[] { true });
        Assert.Equal(4.5f, cam.OrthographicSize);

        rig.Transform.Position = Vector3.Zero;
        // The rig is still inactive at this point: zoom messages are ignored in that state, but
        // the position reset is obeyed.
        Send.SendMsg(SendType.ResetCameraPosition, Array.Empty<object>());
        Assert.Equal(new Vector3(1f, 2f, -10f), rig.Transform.Position);
    }

    [Fact]
    public void A_touch_through_blocker_lets_presses_reach_what_lies_under_its_hole()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var under = UiKit.Node("Under", canvas.Transform, 720f, 1280f);
        UiKit.AddImage(under, SpriteNames.White, Color.White);
        var pressed = 0;
        under.SceneObject.AddComponent<Button>().OnClick.AddListener(() => pressed++);
        var blocker = UiKit.Stretched("Blocker", canvas.Transform);
        UiKit.AddImage(blocker, SpriteNames.White, new Color(0f, 0f, 0f, 0.5f));
        var penetrate = blocker.SceneObject.AddComponent<EventPenetrateProxy>();
        var hole = UiKit.Node("Hole", canvas.Transform, 100f, 100f);
        // Not a raycast target, so the hole's image only marks an area and does not take the press
        // itself.
        var holeImage = UiKit.AddImage(hole, SpriteNames.Circle, Color.White, raycastTarget: false);
        Step();

        // With no target set, the blocker takes the press even over the hole.
        Tap(new Vector2(360f, 640f));
        Assert.Equal(0, pressed);

        penetrate.SetTarget(holeImage);
        Tap(new Vector2(360f, 640f));
        Assert.Equal(1, pressed);
        // This point lies over the button but outside the hole, so the blocker keeps the press and
        // the count stays at 1.
        Tap(new Vector2(100f, 100f));
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void The_switch_knob_slides_and_the_track_changes_colour_when_toggled()
    {
        var obj = UiKit.Node("Switch", null, 80f, 40f).SceneObject;
        var track = obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.IsOn = false;
        var knob = UiKit.Node("Finger", obj.Transform, 30f, 30f);
        // Added last, since the asserts below run without a step: the proxy sets knob and track at
        // once, from a toggle and child that already exist.
        var proxy = obj.AddComponent<ToggleProxy>();
        Assert.Equal(proxy.leftPos, knob.AnchoredPosition);
        Assert.Equal(proxy.offColor, track.Color);

        toggle.IsOn = true;
        // Twelve frames are 0.2 s, which must catch the knob mid-slide, at least one unit from
        // either end. Another 60 frames let it arrive.
        Step(12);
        Assert.InRange(knob.AnchoredPosition.X, proxy.leftPos.X + 1f, proxy.rightPos.X - 1f);
        Step(60);

        Assert.Equal(proxy.rightPos, knob.AnchoredPosition);
        Assert.Equal(proxy.onColor, track.Color);
    }

    [Fact]
    public void A_spinning_decoration_turns_by_its_speed_per_second()
    {
        var obj = new SceneObject("Rays");
        obj.AddComponent<RotateSelfProxy>();
        Step(60);

        // Sixty frames make one second, so the turn is -80 degrees per second; one decimal of
        // precision absorbs the rounding of 60 float steps.
        Assert.Equal(-80f, obj.Transform.LocalEulerZ, 1);
    }

    /// <summary>
    /// Press and release get a frame each, so the click is seen as two separate states.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Input.State.SetPointer(at, true);
        Step();
        Input.State.SetPointer(at, false);
        Step();
    }
}
