/*
 * Checks the bookkeeping of WindowMgr: which windows count as open, which are visible, and in what
 * order their callbacks run. Tests open and close registered window types by type or by name, then
 * compare openList, allList, the active flags and the Calls log. Being open and being visible are
 * separate states, since a covered window is inactive but keeps hasOpen and its place in openList.
 * Failures are expected as log entries, not exceptions, so those tests count messages in
 * LogCapture.
 */
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.TestSupport;
using static HexPop.Tests.Framework.TestWindows;

namespace HexPop.Tests.Framework;

public sealed class WindowMgrTests : WorldTest
{
    public WindowMgrTests()
    {
        RegisterAll();
    }

    private static WindowMgr Mgr => WindowMgr.Instance;

    /// <summary>
    /// Gives the position of the first matching entry and fails with the whole log when there is
    /// none, so a missing call cannot pass as -1 in an order comparison.
    /// </summary>
    private static int CallIndex(string call)
    {
        var i = Calls.IndexOf(call);
        Assert.True(i >= 0, call + " was not called: " + string.Join(", ", Calls));
        return i;
    }

    [Fact]
    public void Opening_over_a_window_hides_it_and_closing_shows_it_again_before_the_upper_one_closes()
    {
        Mgr.OpenWindow<WinA>();
        Mgr.OpenWindow<WinB>();
        var a = WinA.Instance!;
        var b = WinB.Instance!;

        // Covering only deactivates the window. It stays open and listed, which is how the manager
        // can bring it back later.
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(a.hasOpen);
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "WinA", "WinB" }, Mgr.openList);
        Assert.Equal(new BaseWindow[] { a, b }, Mgr.OpenWindowList);

        Mgr.CloseWindow<WinB>();

        Assert.True(a.SceneObject.ActiveSelf);
        // The window below recovers before the upper one starts to close, so there is no moment
        // with neither of them shown.
        Assert.True(CallIndex("WinA.OnRecover") < CallIndex("WinB.ClearMsg"));
        Assert.True(CallIndex("WinB.ClearMsg") < CallIndex("WinB.OnPreClose"));
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.False(b.hasOpen);
        Assert.Equal(new[] { "WinA" }, Mgr.openList);
    }

    [Fact]
    public void Main_windows_are_never_covered_or_recovered()
    {
        Mgr.OpenWindow<WinMain>();
        Mgr.OpenWindow<WinA>();
        Assert.True(WinMain.Instance!.SceneObject.ActiveSelf);

        Mgr.CloseWindow<WinA>();
        Assert.DoesNotContain("WinMain.OnCover", Calls);
        Assert.DoesNotContain("WinMain.OnRecover", Calls);
        Assert.True(WinMain.Instance!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_Tips_window_stays_visible_under_another_window_but_hides_what_it_opens_over()
    {
        Mgr.OpenWindow<WinA>();
        Mgr.OpenWindow<WinTips>();
        Mgr.OpenWindow<WinB>();

        // WinA was covered when WinTips opened and stays so, while WinTips remains active under
        // WinB.
        Assert.False(WinA.Instance!.SceneObject.ActiveSelf);
        Assert.True(WinTips.Instance!.SceneObject.ActiveSelf);
        Assert.DoesNotContain("WinTips.OnCover", Calls);
        Assert.Same(UIRootTwoD.Instance!.tipCanvas!.Transform, WinTips.Instance!.Transform.Parent);
    }

    [Fact]
    public void Opening_an_open_window_again_does_nothing()
    {
        Mgr.OpenWindow<WinA>();
        Mgr.OpenWindow<WinA>();

        Assert.Equal(1, Calls.Count(c => c == "WinA.OnPreOpen"));
        Assert.Single(Mgr.openList);
        Assert.Single(Mgr.OpenWindowList);
        // The full list also shows that the second call adds no callback at all, not just no
        // second OnPreOpen.
        Assert.Equal(
            new[] { "WinA.InitCtrl", "WinA.OnPreOpen", "WinA.InitMsg", "WinA.OnOpen", "WinA.InitBtn" },
            Calls);
    }

    [Fact]
    public void Closing_a_window_that_was_never_opened_only_creates_it_inactive()
    {
        Mgr.CloseWindow<WinB>();

        var b = Assert.IsType<WinB>(Mgr.allList["WinB"]);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal("Win_WinB", b.Name);
        Assert.Same(UIRootTwoD.Instance!.normalCanvas!.Transform, b.Transform.Parent);
        // Creation runs InitCtrl alone. As the window was not open, ClearMsg, OnPreClose and
        // OnClose are all left out.
        Assert.Equal(new[] { "WinB.InitCtrl" }, Calls);
        Assert.Empty(Mgr.openList);
    }

    [Fact]
    public void Instance_asks_the_manager_once_and_keeps_the_window()
    {
        // Reading Instance is enough to create the window, but it stays inactive and does not
        // count as open.
        var a = WinA.Instance;

        Assert.NotNull(a);
        Assert.Same(a, WinA.Instance);
        Assert.Same(a, Mgr.GetWindow("WinA"));
        Assert.False(a!.SceneObject.ActiveSelf);
        Assert.False(a.hasOpen);
    }

    [Fact]
    public void A_missing_template_is_reported_once_and_the_name_stays_missing()
    {
        Mgr.OpenWindow<WinGhost>();
        Mgr.CloseWindow<WinGhost>();

        // Opening and closing both look the window up, giving two null reports but a single failed
        // load: the name stays in allList as a key without a window, so the second lookup does not
        // load again.
        Assert.Equal(1, LogCapture.Count("无法获得窗口WinGhost资源！"));
        Assert.Equal(1, LogCapture.Count("Failed UIPrb_Local from ui/Win_WinGhost"));
        Assert.Equal(2, LogCapture.Count("open window fail window is null WinGhost"));
        Assert.True(Mgr.allList.ContainsKey("WinGhost"));
        Assert.Null(WinGhost.Instance);
    }

    [Fact]
    public void A_template_without_a_window_component_cannot_be_opened()
    {
        // The template loads but carries no window script, so the failure comes after loading,
        // unlike a missing template.
        Resources.RegisterTemplate("ui/Win_Plain", () => new SceneObject("Plain"));

        Mgr.OpenWindow("Plain");

        Assert.True(LogCapture.Contains("预制上没有挂对应的脚本:Plain", LogLevel.Error));
        Assert.True(LogCapture.Contains("open window fail window is null Plain", LogLevel.Error));
        Assert.Empty(Mgr.openList);
    }

    [Fact]
    public void Groups_close_together_and_only_negative_groups_count_as_the_main_screen()
    {
        // These registrations follow RegisterAll from the constructor and set the groups this test
        // needs.
        Register<WinA>(i => i.group = 1);
        Register<WinB>(i => i.group = 1);
        Register<WinMain>(i =>
        {
            i.group = -1;
            i.IsMainWindow = true;
        });

        // With nothing open the answer is already true; WinMain in group -1 keeps it so, and
        // windows in group 1 turn it false.
        Assert.True(Mgr.IsOnMainWindow());
        Mgr.OpenWindow<WinMain>();
        Assert.True(Mgr.IsOnMainWindow());
        Mgr.OpenWindow<WinA>();
        Mgr.OpenWindow<WinB>();
        Assert.False(Mgr.IsOnMainWindow());

        Mgr.CloseGroupWindow(1);

        Assert.Equal(new[] { "WinMain" }, Mgr.openList);
        Assert.True(Mgr.IsOnMainWindow());
        // The group closes in opening order, so WinA goes first although it lies hidden under
        // WinB.
        Assert.True(CallIndex("WinA.ClearMsg") < CallIndex("WinB.ClearMsg"));
    }

    [Fact]
    public void A_second_UI_root_removes_itself()
    {
        // Opening a window first makes sure a root exists for the second one to meet.
        Mgr.OpenWindow<WinA>();
        var first = UIRootTwoD.Instance;

        var second = Resources.Load<Template>("ui/Mold/UIRootTwoD")!.Instantiate();

        // The newcomer is destroyed during Instantiate, with no step in between, and Instance
        // keeps pointing at the first root, whose canvases hold the windows.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, UIRootTwoD.Instance);
        Assert.True(LogCapture.Contains(" UIRoot2D Already Awaked !!! "));
    }
}
