using HexPop.Framework.Signin;
using HexPop.Framework.Tables;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Runtime.UI;
using HexPop.Tests.Game.Windows;

namespace HexPop.Tests.Framework.Signin;

/// <summary>The sign-in window over the game as start-up leaves it, driven by clicks through the event system.</summary>
public sealed class SignWindowTests : HudTest
{
    public SignWindowTests()
    {
        SignMgr.Instance.Init();
        StartFromStartWindow();
    }

    private static SignWindow Window => SignWindow.Instance!;

    private void OpenAndSettle()
    {
        Windows.OpenWindow<SignWindow>();
        Step(30);
    }

    /// <summary>Which of the three state controls each active row shows: C sign button, L padlock, S signed mark.</summary>
    private static string Shown()
    {
        var chars = new List<char>();
        foreach (var view in Window.signProxyList)
        {
            if (!view.signGo.ActiveSelf)
            {
                continue;
            }

            var shown = (view.btnCanGet!.SceneObject.ActiveSelf ? "C" : string.Empty)
                + (view.btnLock!.SceneObject.ActiveSelf ? "L" : string.Empty)
                + (view.imgGet!.ActiveSelf ? "S" : string.Empty);
            Assert.Equal(1, shown.Length);
            chars.Add(shown[0]);
        }

        return new string(chars.ToArray());
    }

    [Fact]
    public void The_first_day_signs_from_its_button_the_window_closes_and_reopens_with_the_same_rows()
    {
        OpenAndSettle();

        Assert.Equal("CLLLLLL", Shown());
        var rows = Window.signProxyList.ToArray();
        Assert.Equal(new[] { "Day 1", "Day 2", "Day 3" }, rows.Take(3).Select(r => r.txtDay!.Content));
        Assert.Equal(new[] { "$0.08", "$0.08", "$0.08" }, rows.Take(3).Select(r => r.txtReward!.Content));
        Assert.False(Window.dayMold!.ActiveSelf);

        // Rows stack downwards and none covers the next, so each button takes its own clicks.
        var y = rows.Select(r => r.signGo.GetComponent<RectTransform>()!.CanvasCenter.Y).ToArray();
        for (var i = 1; i < y.Length; i++)
        {
            Assert.True(Math.Abs(y[i] - y[i - 1]) >= 96f, "row " + (i + 1) + " overlaps the one above");
        }

        // The padlock does nothing.
        Click(rows[1].btnLock!.Transform);
        Assert.True(Window.hasOpen);
        Assert.Equal(0, SignMgr.Instance.SignDay);

        Click(rows[0].btnCanGet!.Transform);
        Step(30);

        Assert.Equal(1, SignMgr.Instance.SignDay);
        Assert.False(Window.hasOpen);
        Assert.DoesNotContain(nameof(SignWindow), Windows.openList);

        OpenAndSettle();
        Assert.Equal("SLLLLLL", Shown());
        Assert.Equal(rows, Window.signProxyList);

        // A tap on a row that can no longer sign, as a second click would be: nothing more is signed.
        rows[0].OnGetClick();
        Assert.Equal(1, SignMgr.Instance.SignDay);
    }

    [Fact]
    public void A_shorter_table_hides_the_extra_rows_and_a_longer_one_adds_rows()
    {
        OpenAndSettle();
        Windows.CloseWindow<SignWindow>();
        Step(30);
        RefSign.cacheMap.Remove(6);
        RefSign.cacheMap.Remove(7);
        SignMgr.Instance.InitList();

        OpenAndSettle();

        Assert.Equal(7, Window.signProxyList.Count);
        Assert.Equal("CLLLL", Shown());
        Assert.False(Window.signProxyList[5].signGo.ActiveSelf);
        Assert.False(Window.signProxyList[6].signGo.ActiveSelf);

        Windows.CloseWindow<SignWindow>();
        Step(30);
        for (var day = 6; day <= 8; day++)
        {
            RefSign.cacheMap[day] = new RefSign { Day = day, RewardNum = day * 100 };
        }

        SignMgr.Instance.InitList();
        OpenAndSettle();

        Assert.Equal(8, Window.signProxyList.Count);
        Assert.Equal("CLLLLLLL", Shown());
        Assert.Equal("800", Window.signProxyList[7].txtReward!.Content);
    }

    [Fact]
    public void An_open_window_at_rest_keeps_its_draw_list_and_redraws_its_rows_when_the_count_is_announced()
    {
        OpenAndSettle();
        var items = new List<UIDrawItem>();
        ulong Signature()
        {
            UIDrawList.Collect(World, items);
            var hash = default(SignatureHasher);
            UIDrawListSignature.Add(ref hash, items, 0, null, false);
            return hash.Value;
        }

        var atRest = Signature();
        Step(20);
        Assert.Equal(atRest, Signature());

        // The record changes under the window; the rows follow only once the change is announced.
        Settings.SetInt("SignInDay", 3);
        SignMgr.Instance.RefreshList();
        Assert.Equal("CLLLLLL", Shown());
        Assert.Equal(atRest, Signature());

        SignMgr.Instance.SignDay = 3;

        Assert.Equal("SSSCLLL", Shown());
        Assert.NotEqual(atRest, Signature());
    }
}
