/*
 * Checks the in-game HUD from the player's side: what it shows, how it animates and how its
 * buttons and input area drive the game. Nearly every test enters through StartFromStartWindow,
 * then changes the game through Levels, CurrencyMgr, a message or simulated input, and reads the
 * result from the Hud's fields. Animated values need frames to pass, so the number of Step frames
 * between a change and its check is part of what is tested.
 */
using HexPop.Framework.Bus;
using HexPop.Framework.Currency;
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Game;
using HexPop.Game.Views;
using HexPop.Game.Windows;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.UI;

namespace HexPop.Tests.Game.Windows;

public sealed class BattleWindowTests : HudTest
{
    [Fact]
    public void Start_plays_the_level_opens_the_hud_over_the_field_and_shows_the_current_values()
    {
        // Set before the window opens, so the HUD has to read the current values on opening and
        // cannot rely on change notifications.
        Levels.Level = 3;
        Levels.ScoreTimes = 2;
        CurrencyMgr.Instance.Gold = 1500d;

        StartFromStartWindow();

        Assert.Equal(EnumLevelState.Start, Levels.CurLevelState);
        Assert.Equal(new[] { nameof(BattleWindow) }, Windows.openList);
        Assert.True(Hud.SceneObject.ActiveSelf);
        Assert.Equal("3", Hud.txtLevel!.Content);
        Assert.Equal("4", Hud.txtNextLevel!.Content);
        Assert.Equal("x 2", Hud.txtTimes!.Content);
        Assert.Equal(ToolMgr.GetCoinString(1500d), Hud.txtScore!.Content);
        Assert.False(Hud.goTip!.ActiveSelf);
        Assert.False(Hud.ComboObject!.ActiveSelf);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_tip_strip_forecasts_every_tip_it_can_show_in_the_language_shown_and_the_combo_its_pop()
    {
        StartFromStartWindow();
        // Taking the forecasts also empties the queue, so the second take after the language
        // switch holds just what was forecast since.
        var english = TakeForecasts();
        GameText.SetLanguage(GameLanguage.ChineseSimplified);
        Step();
        var chinese = TakeForecasts();

        string[] tips = [GameCont.RearrangedTip, GameCont.BoomTip, GameCont.LowestNumTip, GameCont.ScoreTimesTip, AdBtnItem.VideoNotReadyTip, AdBtnItem.VideoNotFinishedTip];
        // The comparison is by sequence, so the tips must also first appear in this order;
        // Distinct allows a tip to be forecast more than once.
        Assert.Equal(tips, Words(english, Hud.txtTip!).Distinct());
        Assert.Equal(tips.Select(GameText.Get), Words(chinese, Hud.txtTip!).Distinct());
        // Guards the check above: if the texts had no translation, both languages would match and
        // the switch would prove nothing.
        Assert.NotEqual(tips, tips.Select(GameText.Get));
        Assert.Contains((Hud.txtCombo!, "2x", true), english);
    }

    /// <summary>
    /// Compares by reference because several labels may forecast the same words, and the owner is
    /// what tells them apart.
    /// </summary>
    private static IEnumerable<string> Words(List<(Text Owner, string Content, bool Pops)> forecasts, Text text) =>
        forecasts.Where(f => ReferenceEquals(f.Owner, text)).Select(f => f.Content);

    private List<(Text Owner, string Content, bool Pops)> TakeForecasts()
    {
        var found = new List<(Text, string, bool)>();
        while (World.TextForecast.TryTake(out var owner, out var content, out var pops))
        {
            found.Add((owner, content, pops));
        }

        return found;
    }

    [Fact]
    public void The_swap_button_sits_over_the_waiting_bubble()
    {
        StartFromStartWindow();

        // The bubble lives in world space and the button in the UI, so both are brought to screen
        // coordinates and compared to within half a pixel.
        var screen = Camera.WorldToScreenPoint(GameCont.FirePosNext);
        var centre = CentreOf(Hud.btnChangeBubble!.SceneObject);
        Assert.Equal(screen.X, centre.X, 0.5f);
        Assert.Equal(screen.Y, centre.Y, 0.5f);

        var ready = Bubbles.FireBubble;
        Click(Hud.btnChangeBubble.Transform);
        // After the swap the bubble that was ready to fire is the waiting one, as the same object.
        Assert.Same(ready, Bubbles.FireBubbleNext);
    }

    [Theory]
    [InlineData(1, false, "")]
    [InlineData(2, true, "2x")]
    [InlineData(7, true, "7x")]
    public void A_chain_of_two_or_more_steps_shows_its_combo_for_a_second(int steps, bool shown, string text)
    {
        StartFromStartWindow();

        // Even seven steps stay below the 13 merges that level 1 needs, so no level-up gets mixed
        // into the combo check.
        Levels.AddMergeCount(steps);

        var combo = Hud.ComboObject!;
        Assert.Equal(shown, combo.ActiveSelf);
        if (!shown)
        {
            return;
        }

        Assert.Equal(text, Hud.txtCombo!.Content);
        Assert.Equal(UiAnimator.Combo, Hud.ani!.State);
        // Ten frames in, the pop is still past full size; after 80 in all the combo has to be
        // gone.
        Step(10);
        Assert.True(combo.GetComponent<RectTransform>()!.Transform.LocalScale.X > 1f, "the combo pops in past its size");
        Step(70);
        Assert.False(combo.ActiveSelf);
    }

    [Fact]
    public void A_second_combo_inside_the_first_ones_second_stays_up_for_its_own_second()
    {
        StartFromStartWindow();

        Levels.AddMergeCount(2);
        Step(40);
        Levels.AddMergeCount(3);
        // This is 80 frames after the first combo, when a single one would be hidden, but 40 after
        // the second. Still being visible shows that the second restarted the time; 30 more frames
        // bring it to 70 and the combo goes.
        Step(40);

        Assert.True(Hud.ComboObject!.ActiveSelf);
        Assert.Equal("3x", Hud.txtCombo!.Content);
        Step(30);
        Assert.False(Hud.ComboObject.ActiveSelf);
    }

    [Fact]
    public void The_level_bar_grows_smoothly_and_empties_at_once_on_a_level_up()
    {
        StartFromStartWindow();
        var fill = Hud.imgFill!;

        // The bar at level 1 is full at 12 merges, so 6 aim for 0.5; one frame later the fill must
        // be on its way and not there yet.
        Levels.AddMergeCount(6);
        Step();
        Assert.InRange(fill.FillAmount, 0.01f, 0.49f);
        Step(30);
        Assert.Equal(0.5f, fill.FillAmount, 3);

        // 6 + 7 = 13 completes level 1. No frame is stepped before the checks, so the bar has to
        // empty within this call instead of sliding back.
        Levels.AddMergeCount(7);

        Assert.Equal(2, Levels.Level);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal("2", Hud.txtLevel!.Content);
        Assert.Equal("3", Hud.txtNextLevel!.Content);
    }

    [Fact]
    public void Gold_rolls_up_to_the_new_balance()
    {
        StartFromStartWindow();
        Assert.Equal("0", Hud.txtScore!.Content);

        CurrencyMgr.Instance.AddGold(2400d);
        Step(6);
        // Strictly between the old and new balance, which a jump straight to 2400 would fail.
        Assert.InRange(Hud.ShownGold, 1d, 2399d);

        Step(30);
        Assert.Equal(2400d, Hud.ShownGold);
        Assert.Equal(ToolMgr.GetCoinString(2400d), Hud.txtScore.Content);
    }

    [Fact]
    public void Losing_focus_stops_play_and_the_start_button_continues_the_same_field()
    {
        StartFromStartWindow();
        // A copy, since comparing the live list with itself later would pass whatever happened to
        // the field.
        var field = new List<Bubble>(Bubbles.AllBubbleList);
        var ready = Bubbles.FireBubble;
        // Leaves an aim in progress, so that stopping has something to cancel.
        PressAt(90);
        Assert.True(Aim.IsPress);

        Send.SendMsg(SendType.LeaveGame, Array.Empty<object>());

        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
        Assert.False(Aim.IsPress);
        Assert.Null(Aim.TargetGrid);
        Assert.True(StartWindow.Instance!.hasOpen);
        Assert.True(Hud.hasOpen);
        Assert.True(Hud.SceneObject.ActiveSelf, "the field's HUD stays visible under the start window");

        // The finger comes up while stopped: the cancelled aim fires nothing.
        Input.State.SetPointer(Input.MousePosition, false);
        Step(30);
        // Firing is still possible, so no shot is under way after the release.
        Assert.True(BubbleMgr.CanFire);
        Click(StartWindow.Instance.Transform.Find(StartWindow.StartButtonPath)!);

        Assert.Equal(EnumLevelState.Start, Levels.CurLevelState);
        Assert.Equal(field, Bubbles.AllBubbleList);
        Assert.Same(ready, Bubbles.FireBubble);
        Assert.Equal(new[] { nameof(BattleWindow) }, Windows.openList);
    }

    [Fact]
    public void The_stop_button_returns_to_the_start_window()
    {
        StartFromStartWindow();

        Click(Hud.btnStop!.Transform);

        Assert.Equal(EnumLevelState.Ready, Levels.CurLevelState);
        // The battle window stays in the list with the start window after it: stopping covers the
        // HUD and does not close it.
        Assert.Equal(new[] { nameof(BattleWindow), nameof(StartWindow) }, Windows.openList);
    }

    [Fact]
    public void Pressing_the_input_area_aims_and_releasing_fires()
    {
        StartFromStartWindow();
        var ready = Bubbles.FireBubble;

        Finger(Towards(90), true);
        // Gives the press a few frames to be picked up and a target cell to be found before the
        // finger lifts.
        Step(3);
        Assert.True(Aim.IsPress);
        Assert.NotNull(Aim.TargetGrid);
        Finger(Towards(90), false);
        Step();

        Assert.False(BubbleMgr.CanFire);
        WaitForShooter();
        // The test does not arrange the field, so both endings count: the shot rests in a cell or
        // was absorbed by a merge.
        Assert.True(ready!.Pos != null || !ready.IsAlive, "the shot landed in a cell (or merged away)");
    }

    [Fact]
    public void Closing_the_window_removes_exactly_its_listeners()
    {
        StartFromStartWindow();
        Windows.CloseWindow<BattleWindow>();
        Step(30);
        // Both changes would show on a HUD that still listened: the gold as a new score, the three
        // steps as a combo.
        CurrencyMgr.Instance.AddGold(50d);
        Levels.AddMergeCount(3);

        Assert.Equal("0", Hud.txtScore!.Content);
        Assert.False(Hud.ComboObject!.ActiveSelf);
        // A null delegate has no subscribers left, so the window must have taken its own handler
        // off each of the two.
        Assert.Null(Levels.OnCurLevelMergeCountChange);
        Assert.Null(Levels.OnScoreTimesChange);
    }
}
