/*
 * Checks how windows look and behave while they open and close: the mask behind a window, sliding,
 * scaling and fading, and closing by a tap on the empty area. Each test opens a window type
 * through WindowMgr, advances frames with Step, then reads the window's transform and the order of
 * entries in the Calls log. The animated tests depend on step counts, because OnClose and the
 * deactivation wait for the closing animation to end.
 */
using System.Numerics;
using HexPop.Content.Templates;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;
using HexPop.TestSupport;
using static HexPop.Tests.Framework.TestWindows;

namespace HexPop.Tests.Framework;

public sealed class WindowAnimationTests : WorldTest
{
    public WindowAnimationTests()
    {
        RegisterAll();
    }

    private static WindowMgr Mgr => WindowMgr.Instance;

    /// <summary>
    /// Sibling indexes can be compared only under one parent, so the parent is checked first. Right
    /// behind means exactly one index lower: a window at index 3 needs its mask at 2.
    /// </summary>
    private static void AssertMaskRightBehind(BaseWindow window)
    {
        var mask = window.mask!;
        Assert.True(mask.ActiveSelf);
        Assert.Same(window.Transform.Parent, mask.Transform.Parent);
        Assert.Equal(window.Transform.GetSiblingIndex() - 1, mask.Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_mask_lies_right_behind_its_window_after_every_opening_and_hides_with_it()
    {
        Mgr.OpenWindow<WinMask>();
        var w = WinMask.Instance!;
        AssertMaskRightBehind(w);
        Assert.Equal("Mask", w.mask!.Name);
        Assert.Equal(UiPalette.Mask, w.mask.GetComponent<Image>()!.Color);
        // The line above only compares with the palette, so this one fixes the opacity itself.
        Assert.Equal(0.55f, w.mask.GetComponent<Image>()!.Color.A);

        Mgr.OpenWindow<WinA>();
        Mgr.OpenWindow<WinB>();
        // WinMask is closed while WinA and WinB lie above it, so its mask must go even when it is
        // not the top window.
        Mgr.CloseWindow<WinMask>();
        Assert.False(w.mask.ActiveSelf);
        Assert.False(w.SceneObject.ActiveSelf);

        Mgr.OpenWindow<WinMask>();
        AssertMaskRightBehind(w);
        // The last child index means the reopened window came to the top, and its mask had to move
        // along to stay one below.
        Assert.Equal(w.Transform.Parent!.ChildCount - 1, w.Transform.GetSiblingIndex());

        // Opening the mask window from below the others again moves both to the top together.
        Mgr.CloseWindow<WinMask>();
        Mgr.CloseWindow<WinB>();
        Mgr.OpenWindow<WinMask>();
        AssertMaskRightBehind(w);
        // One mask object serves all three openings; a new one per opening would pile up under the
        // parent.
        Assert.Single(w.Transform.Parent!.Children, t => t.SceneObject.Name == "Mask");
    }

    [Fact]
    public void A_sliding_window_moves_from_and_back_to_its_off_screen_position_on_unscaled_time()
    {
        // Scaled time stands still at 0, so any movement below must come from unscaled time.
        World.TimeScale = 0f;
        Mgr.OpenWindow<WinSlide>();
        var w = WinSlide.Instance!;
        Assert.Equal(new Vector3(0f, -1000f, 0f), w.Transform.LocalPosition);
        Assert.DoesNotContain("WinSlide.InitBtn", Calls);

        // Steps of 1/64 s add up without rounding: 16 make 0.25 s. Half of the way from -1000 to
        // 100 is -450, the middle of the range.
        Step(16, 1f / 64f);
        Assert.InRange(w.Transform.LocalPosition.Y, -500f, -400f);

        Step(16, 1f / 64f);
        Step();
        Assert.Equal(new Vector3(0f, 100f, 0f), w.Transform.LocalPosition);
        Assert.True(Calls.IndexOf("WinSlide.InitBtn") < Calls.IndexOf("WinSlide.OnOpen"));
        // IndexOf gives -1 for a missing call, which would also pass the comparison above; this
        // assert rules that out.
        Assert.True(Calls.IndexOf("WinSlide.InitBtn") >= 0);

        Mgr.CloseWindow<WinSlide>();
        // CloseWindow returns while the window is still active; it has to stay visible to slide
        // out.
        Assert.True(w.SceneObject.ActiveSelf);
        Step(16, 1f / 64f);
        Assert.InRange(w.Transform.LocalPosition.Y, -900f, 100f);
        Assert.DoesNotContain("WinSlide.OnClose", Calls);

        Step(16, 1f / 64f);
        Step();
        Assert.Equal(new Vector3(0f, -1000f, 0f), w.Transform.LocalPosition);
        Assert.Contains("WinSlide.OnClose", Calls);
        Assert.False(w.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reopening_during_the_closing_animation_cancels_the_close()
    {
        Mgr.OpenWindow<WinSlide>();
        Step(40);
        Mgr.CloseWindow<WinSlide>();
        // Few enough steps to stay inside the closing animation; had it ended here, OnClose would
        // already be in Calls.
        Step(10);

        Mgr.OpenWindow<WinSlide>();
        Step(60);

        var w = WinSlide.Instance!;
        Assert.DoesNotContain("WinSlide.OnClose", Calls);
        Assert.True(w.SceneObject.ActiveSelf);
        Assert.True(w.hasOpen);
        Assert.Equal(new Vector3(0f, 100f, 0f), w.Transform.LocalPosition);
        // The reopening runs OnOpen a second time, although no OnClose came between the two.
        Assert.Equal(2, Calls.Count(c => c == "WinSlide.OnOpen"));
    }

    [Fact]
    public void Scale_and_alpha_open_from_nothing_and_close_to_nothing()
    {
        Mgr.OpenWindow<WinPop>();
        var w = WinPop.Instance!;
        // No step has run yet, so opening itself must set the start values, or the window would
        // flash at full size for a frame.
        Assert.Equal(Vector3.Zero, w.Transform.LocalScale);
        Assert.Equal(0f, w.canvasGroup!.Alpha);

        Step(30);
        Assert.Equal(Vector3.One, w.Transform.LocalScale);
        Assert.Equal(1f, w.canvasGroup.Alpha);

        Mgr.CloseWindow<WinPop>();
        Step(30);
        Assert.Equal(Vector3.Zero, w.Transform.LocalScale);
        Assert.Equal(0f, w.canvasGroup.Alpha);
        Assert.False(w.SceneObject.ActiveSelf);

        // The next opening starts from a clean reset whatever the close left behind.
        Mgr.OpenWindow<WinPop>();
        Step(30);
        Assert.Equal(1f, w.canvasGroup.Alpha);
    }

    [Fact]
    public void Custom_animations_are_reported_and_act_like_none()
    {
        Mgr.OpenWindow<WinCustom>();
        Mgr.CloseWindow<WinCustom>();

        // One report comes from the opening and one from the closing.
        Assert.Equal(2, LogCapture.Count("未实现"));
        // No step is needed, as both calls finish at once. Here InitBtn follows OnOpen, while for
        // the sliding window it comes before.
        Assert.Equal(
            new[]
            {
                "WinCustom.InitCtrl", "WinCustom.OnPreOpen", "WinCustom.InitMsg", "WinCustom.OnOpen", "WinCustom.InitBtn",
                "WinCustom.ClearMsg", "WinCustom.OnPreClose", "WinCustom.OnClose",
            },
            Calls);
        Assert.False(WinCustom.Instance!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_empty_area_of_a_close_on_empty_window_closes_it_but_tapping_its_content_does_not()
    {
        Mgr.OpenWindow<WinModal>();
        var w = WinModal.Instance!;
        Assert.Same(UIRootTwoD.Instance!.modalCanvas!.Transform, w.Transform.Parent);
        Assert.Equal("EmptyClose", w.Transform.GetChild(0).SceneObject.Name);
        Step();

        // The first point lies on the window's content and the second outside it, where only
        // EmptyClose, the first child, can take the tap.
        Tap(new Vector2(360f, 640f));
        Assert.True(w.hasOpen);

        Tap(new Vector2(60f, 1200f));
        Assert.False(w.hasOpen);
        Assert.Empty(Mgr.openList);
    }

    /// <summary>
    /// Press and release each get their own step, so that the input is seen as down in one frame
    /// and up in the next.
    /// </summary>
    private void Tap(Vector2 at)
    {
        World.GetSystem<InputState>().SetPointer(at, true);
        Step();
        World.GetSystem<InputState>().SetPointer(at, false);
        Step();
    }
}
