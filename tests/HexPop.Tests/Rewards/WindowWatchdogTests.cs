/*
 * Takes each pair of window and way through one path: Open shows the window, Close performs the
 * way, and two checks then look at the masks and at the field. xUnit creates a new instance for
 * each case, so the constructor's start-up, with rewards on and cash in the balance, is repeated
 * for each pair. A separate test interrupts two windows while they are still opening. The server
 * is the stub inherited from RewardTest, so a review is accepted only if an answer was queued for
 * it.
 */
using System.Net;
using HexPop.Framework.Bus;
using HexPop.Framework.Signin;
using HexPop.Framework.Windows;
using HexPop.Game;
using HexPop.Game.Windows;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using Pelio;

namespace HexPop.Tests.Rewards;

/// <summary>
/// Every window over the field, opened and closed every way a player can (its buttons, Escape, focus loss, a
/// window opened on top): afterwards no mask stands without its window and a press on the field aims and fires.
/// </summary>
public sealed class WindowWatchdogTests : RewardTest
{
    private const string Accepted = """{"state":{"code":0},"data":{"review_id":"R-2001"}}""";

    public WindowWatchdogTests()
    {
        // Comes before OpenRewards, because the sign-in window opens by itself once rewards are on
        // and needs its manager ready.
        SignMgr.Instance.Init();
        OpenRewards();
        // 1500 cents cover g0, which costs 1000 in the stub rules and has no conditions.
        PelioSdk.GetAchievementManager()!.AddCash(1500).Save();

        // A fresh install's sign-in opens by itself once rewards are on; each case opens its own window.
        Windows.CloseWindow<SignWindow>();
        Step(30);
    }

    /// <summary>
    /// The second word selects a case in Close. "button" has no case of its own and takes the
    /// default branch, the window's close button. "collect", "refused", "accepted" and "sign" each
    /// work on one particular window and fit only that one.
    /// </summary>
    public static TheoryData<string, string> Ways => new()
    {
        { nameof(PelioCollectWindow), "button" },
        { nameof(PelioCollectWindow), "collect" },
        { nameof(PelioCollectWindow), "escape" },
        { nameof(PelioCollectWindow), "focus" },
        { nameof(PelioMulitTargetWindow), "button" },
        { nameof(PelioMulitTargetWindow), "escape" },
        { nameof(PelioMulitTargetWindow), "focus" },
        { nameof(PelioMulitTargetWindow), "on top" },
        { nameof(PelioAmountTargetWindow), "button" },
        { nameof(PelioAmountTargetWindow), "escape" },
        { nameof(PelioCashOutWindow), "button" },
        { nameof(PelioCashOutWindow), "escape" },
        { nameof(PelioCashOutWindow), "refused" },
        { nameof(PelioCashOutWindow), "accepted" },
        { nameof(PelioCashOutWindow), "focus" },
        { nameof(SignWindow), "button" },
        { nameof(SignWindow), "escape" },
        { nameof(SignWindow), "sign" },
        { nameof(LevelUpWindow), "button" },
        { nameof(LevelUpWindow), "escape" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Closing_a_window_any_way_leaves_no_mask_and_a_field_that_takes_a_shot(string window, string way)
    {
        Open(window);
        AssertMasksOwned();

        Close(window, way);
        Step(40);
        if (window == nameof(LevelUpWindow))
        {
            // Closing it asks for the "PassLevel" offer, which is then declined.
            Assert.True(PelioCollectWindow.Instance!.hasOpen);
            Click(WaitForNoThanks().Transform);
            Step(40);
        }

        // Comparing the type name instead of the window makes a failure say which window was left
        // open.
        Assert.Null(Windows.TopWindow()?.GetType().Name);
        AssertMasksOwned();
        AssertFieldTakesAShot();
    }

    [Fact]
    public void A_window_closed_during_its_opening_with_a_second_one_opening_leaves_the_field_playable()
    {
        // Without settling, the first window is only three steps into its opening when the second
        // one starts, and the second only two steps in when the first is closed.
        Open(nameof(PelioMulitTargetWindow), settle: false);
        Step(3);
        PelioCashOutWindow.OpenWindow(0);
        Step(2);
        Windows.CloseWindow<PelioMulitTargetWindow>();
        Step(2);
        // Checked in the middle as well, because a mask left by the first window could be hidden
        // by what the Escape below does.
        AssertMasksOwned();
        Press(KeyCode.Escape);
        Step(40);

        Assert.Null(Windows.TopWindow()?.GetType().Name);
        AssertMasksOwned();
        AssertFieldTakesAShot();
    }

    private void Open(string window, bool settle = true)
    {
        switch (window)
        {
            case nameof(PelioCollectWindow):
                // The result is handed in ready made, so no pop rule has to allow the offer.
                // "direct" means that collecting it needs no video.
                Manager.ShowCollect("Merge", CanShowResult.Success(PickCondition.direct, 12));
                break;
            case nameof(PelioMulitTargetWindow):
                PelioMulitTargetWindow.OpenWindow();
                break;
            case nameof(PelioAmountTargetWindow):
                PelioAmountTargetWindow.OpenWindow();
                break;
            case nameof(PelioCashOutWindow):
                PelioCashOutWindow.OpenWindow(0);
                break;
            default:
                // The remaining windows, sign-in and level-up, are opened by name, so the string
                // must be the window's class name.
                Windows.OpenWindow(window);
                break;
        }

        if (settle)
        {
            Step(30);
            Assert.True(Windows.GetWindow(window)!.SceneObject.ActiveInHierarchy, window + " is not shown");
        }
    }

    private void Close(string window, string way)
    {
        // Fetched before anything is closed, so that the ways which hide the window for a while
        // can check the same object later.
        var shown = Windows.GetWindow(window)!;
        switch (way)
        {
            case "escape":
                // The offer's decline only exists once "No, thanks" has appeared.
                Step(60 * 3 + 10);
                Press(KeyCode.Escape);
                break;
            case "focus":
                // The message brings up the start window and hides the current one without closing
                // it. Pressing start must bring it back, and only then does Escape close it.
                Send.SendMsg(SendType.LeaveGame, Array.Empty<object>());
                Step(30);
                Assert.True(StartWindow.Instance!.SceneObject.ActiveInHierarchy);
                Assert.False(shown.SceneObject.ActiveInHierarchy, "the start window opened under " + window);
                AssertMasksOwned();
                Click(StartWindow.Instance.Transform.Find(StartWindow.StartButtonPath)!);
                Step(30);
                Assert.True(shown.SceneObject.ActiveInHierarchy, window + " did not come back");
                Step(60 * 3 + 10);
                Press(KeyCode.Escape);
                break;
            case "on top":
                PelioCashOutWindow.OpenWindow(0);
                Step(30);
                Assert.False(shown.SceneObject.ActiveInHierarchy);
                AssertMasksOwned();
                // The first Escape may close only the cash-out window, which must bring the one
                // below back; the second then closes that one.
                Press(KeyCode.Escape);
                Step(30);
                Assert.True(shown.SceneObject.ActiveInHierarchy);
                Press(KeyCode.Escape);
                break;
            case "collect":
                Click(PelioCollectWindow.Instance!.btnAD!.Transform);
                break;
            case "refused":
                // The refusal must show within the two steps that Submit runs, as there is no wait
                // for an answer here. It takes two clicks to leave: OK returns to the form, and
                // the form's own button closes the window.
                Submit("not-an-address");
                Assert.True(PelioCashOutWindow.Instance!.failPanel!.ActiveSelf);
                Click(PelioCashOutWindow.Instance.btnCloseFail!.Transform);
                Assert.True(PelioCashOutWindow.Instance.pelioPanel!.ActiveSelf, "OK on a refusal leads back to the form");
                Click(PelioCashOutWindow.Instance.btnClose!.Transform);
                break;
            case "accepted":
                // Queued before submitting, because the stub takes its answer when the request
                // arrives and replies 503 if none is waiting.
                QueueReview(HttpStatusCode.OK, Accepted);
                Submit("player@mail.example.com");
                Assert.True(StepReal(() => PelioCashOutWindow.Instance!.successPanel!.ActiveSelf));
                Click(PelioCashOutWindow.Instance!.btnCloseSuccess!.Transform);
                break;
            case "sign":
                // Signing hands over to the "Login" offer, which is then declined.
                Click(SignWindow.Instance!.signProxyList[0].btnCanGet!.Transform);
                Step(30);
                Assert.True(PelioCollectWindow.Instance!.hasOpen);
                Click(WaitForNoThanks().Transform);
                break;
            default:
                Click(CloseButton(window).Transform);
                break;
        }
    }

    /// <summary>
    /// Fills the fields directly instead of typing. The account stays the same, so the email alone
    /// separates a refused form from an accepted one.
    /// </summary>
    private void Submit(string email)
    {
        var form = PelioCashOutWindow.Instance!;
        form.accountInput!.Text = "pp@mail.example.com";
        form.emailInput!.Text = email;
        Click(form.btnSubmit!.Transform);
        Step(2);
    }

    /// <summary>
    /// Only the chosen arm is evaluated, so the long wait for "No, thanks" is spent on the collect
    /// window alone. An unknown name throws.
    /// </summary>
    private HexPop.Runtime.UI.Button CloseButton(string window) => window switch
    {
        nameof(PelioCollectWindow) => WaitForNoThanks(),
        nameof(PelioMulitTargetWindow) => PelioMulitTargetWindow.Instance!.btnClose!,
        nameof(PelioAmountTargetWindow) => PelioAmountTargetWindow.Instance!.btnClose!,
        nameof(PelioCashOutWindow) => PelioCashOutWindow.Instance!.btnClose!,
        nameof(SignWindow) => SignWindow.Instance!.btnClose!,
        nameof(LevelUpWindow) => Child(LevelUpWindow.Instance!, "BtnClose").GetComponentInChildren<HexPop.Runtime.UI.Button>(true)!,
        _ => throw new ArgumentException(window),
    };

    private HexPop.Runtime.UI.Button WaitForNoThanks()
    {
        // Runs 190 steps, because the decline button appears only some time after the offer opens
        // and a click before that would be lost.
        Step(60 * 3 + 10);
        return PelioCollectWindow.Instance!.btnClose!;
    }

    /// <summary>
    /// Key down and key up each get a step of their own, so that the game sees the key held once
    /// and then released.
    /// </summary>
    private void Press(KeyCode key)
    {
        Input.State.PressKey(key);
        Step();
        Input.State.ReleaseKey(key);
        Step();
    }

    /// <summary>Every shown mask has its own window shown right above it.</summary>
    private static void AssertMasksOwned()
    {
        foreach (var (name, window) in Windows.allList)
        {
            // Windows without an instance or a mask are skipped, and so are hidden masks; the rule
            // binds only a mask that is showing.
            if (window?.mask != null && window.mask.ActiveInHierarchy)
            {
                Assert.True(window.hasOpen && window.SceneObject.ActiveInHierarchy, "the mask of " + name + " stands without its window");
                // The mask must be the sibling directly before its window: a window at index 5
                // needs its mask at 4, with nothing between them.
                Assert.Equal(window.Transform.GetSiblingIndex() - 1, window.mask.Transform.GetSiblingIndex());
            }
        }
    }

    /// <summary>A press on the field through the event system starts an aim, and its release fires.</summary>
    private void AssertFieldTakesAShot()
    {
        // A shot needs a ready shooter and a running level, so both are settled first; a failure
        // below then points to the input being blocked.
        WaitForShooter();
        Assert.Equal(EnumLevelState.Start, Levels.CurLevelState);
        Finger(Towards(90), true);
        Step(3);
        Assert.True(Aim.IsPress, "the field ignored a press");
        Finger(Towards(90), false);
        Step(2);
        // Either sign counts as a shot: a bubble in flight, or a shooter that cannot fire again
        // yet.
        Assert.True(Bubbles.IsFlying || !BubbleMgr.CanFire, "the release fired nothing");
    }
}
