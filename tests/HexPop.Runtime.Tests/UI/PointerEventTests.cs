/*
 * Checks how pointer input becomes events on buttons, toggles and event triggers laid out on a
 * canvas. Press, MoveTo, Release and Tap drive the pointer, the event system finds the graphic
 * under it, and the handlers on that object or above it are called. Most tests count clicks or
 * write a log, because the order and number of events matter as much as their arrival. Where a
 * test queues input on State directly, it has to call Step itself.
 */
using System.Numerics;
using HexPop.Runtime.UI;

namespace HexPop.Runtime.Tests.UI;

public sealed class PointerEventTests : UiTest
{
    /// <summary>
    /// Counts clicks from buttons made by NewButton. xUnit creates a new instance for each test
    /// case, so it starts at zero without a reset.
    /// </summary>
    private int _clicks;

    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 200, so 150, 150 is inside it and 500, 500 is
    /// outside. Its counting listener is the first one added, ahead of those a test adds.
    /// </summary>
    private Button NewButton(Canvas canvas)
    {
        var b = ButtonBox(canvas, "Button", 100, 100, 200, 100);
        b.OnClick.AddListener(() => _clicks++);
        return b;
    }

    /// <summary>
    /// Points are flat x, y pairs, and the last number is the expected click count. Leaving the
    /// button during a press does not cancel the click; what counts is that press and release are
    /// both over it.
    /// </summary>
    public static TheoryData<string, float[], int> ClickPaths => new()
    {
        // path: press at the first point, then move through the others, releasing at the last
        { "press and release inside", [150, 150, 150, 150], 1 },
        { "slide within the button", [110, 110, 290, 190], 1 },
        { "drag out and release outside", [150, 150, 500, 500], 0 },
        { "drag out and back in", [150, 150, 500, 500, 160, 160], 1 },
        { "press outside, release inside", [500, 500, 150, 150], 0 },
    };

    [Theory]
    [MemberData(nameof(ClickPaths))]
    public void A_click_needs_press_and_release_over_the_button(string path, float[] points, int expected)
    {
        NewButton(NewCanvas());
        Press(points[0], points[1]);
        // Visits the points between the first and last pair. Four numbers give no move at all; six
        // give one, at index 2.
        for (var i = 2; i < points.Length - 2; i += 2)
        {
            MoveTo(points[i], points[i + 1]);
        }

        Release(points[^2], points[^1]);
        // Compared through a condition so that a failure names the path that went wrong.
        Assert.True(expected == _clicks, path + ": " + _clicks + " clicks");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Taps_within_one_frame_each_click_once_spread_over_the_next_frames(int taps)
    {
        // All the taps are queued before the first Step, so none may be merged or dropped when the
        // frames begin to run.
        NewButton(NewCanvas());
        for (var i = 0; i < taps; i++)
        {
            State.SetPointer(new Vector2(150, 150), true);
            State.SetPointer(new Vector2(150, 150), false);
        }

        // Each tap is pressed in one frame and released (clicking) in the next.
        for (var frame = 1; frame <= 2 * taps; frame++)
        {
            Step();
            // Whole-number division gives the finished taps: for three taps the counts after
            // frames 1 to 6 are 0, 1, 1, 2, 2, 3, with the pointer down on the odd frames.
            Assert.Equal(frame / 2, _clicks);
            Assert.Equal(frame % 2 == 1, Events.Pointer.IsPressed);
        }

        // Further frames without input must not click again.
        Step(3);
        Assert.Equal(taps, _clicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("disabled")]
    public void Controls_that_cannot_interact_do_not_click(string why)
    {
        var canvas = NewCanvas();
        var b = NewButton(canvas);
        switch (why)
        {
            case "not interactable": b.Interactable = false; break;
            // The group sits on the canvas, above the button, so this case checks that the setting
            // reaches down to controls below it.
            case "group not interactable": canvas.AddComponent<CanvasGroup>().Interactable = false; break;
            case "disabled": b.Enabled = false; break;
        }

        Tap(150, 150);
        Assert.Equal(0, _clicks);

        // They still block the pointer: nothing below gets it.
        Assert.Equal("Button", HitName(150, 150));
    }

    [Fact]
    public void Pressed_state_follows_the_pointer_until_release()
    {
        var b = NewButton(NewCanvas());
        Press(150, 150);
        Assert.True(b.IsPressed);
        // The two flags part here: IsPressed needs the pointer over the button, while
        // IsPointerDown remembers that the press began there and lasts until the release.
        MoveTo(500, 500);
        Assert.False(b.IsPressed);
        Assert.True(b.IsPointerDown);
        MoveTo(150, 150);
        Assert.True(b.IsPressed);
        Release(150, 150);
        Assert.False(b.IsPointerDown);
        // The release happened over the button, so it goes back to highlighted and not to its
        // resting state.
        Assert.Equal(SelectionState.Highlighted, b.State);
    }

    [Fact]
    public void A_press_on_a_child_graphic_reaches_the_button_above_it()
    {
        var canvas = NewCanvas();
        var b = NewButton(canvas);
        // Placed from the button's lower-left corner, the label covers 120 to 170 on both axes, so
        // the tap at 130, 130 hits the label. The click, and the selection too, go to the button.
        ImageBox(b, "Label", 20, 20, 50, 50);
        Tap(130, 130);
        Assert.Equal(1, _clicks);
        Assert.Same(b.SceneObject, Events.CurrentSelected);
    }

    [Fact]
    public void Listeners_can_be_removed_and_a_failing_one_does_not_stop_the_others()
    {
        var b = NewButton(NewCanvas());
        var other = 0;
        void Other() => other++;
        // Added between the counting listener and Other, so Other still running shows that the
        // exception is caught and logged for each listener separately.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(Other);
        Tap(150, 150);
        Assert.Equal(1, _clicks);
        Assert.Equal(1, other);
        Assert.True(LogCapture.ContainsPart("boom", LogLevel.Error));

        b.OnClick.RemoveListener(Other);
        Tap(150, 150);
        Assert.Equal(1, other);

        // The counting listener goes as well, which is why the third tap leaves the count at 2.
        b.OnClick.RemoveAllListeners();
        Tap(150, 150);
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void The_trigger_area_gets_down_drag_and_up_and_the_drag_starts_past_the_threshold()
    {
        var canvas = NewCanvas();
        var area = ImageBox(canvas, "Input", 0, 200, 720, 800);
        // A fully transparent graphic still takes pointer input, so it can serve as an invisible
        // touch area.
        area.Color = Color.Clear;
        var trigger = area.AddComponent<EventTrigger>();
        var log = new List<string>();
        // Listens to every trigger type, so an unexpected event would show up in the log as well
        // as a missing one. The x position shows which step raised each entry.
        foreach (var type in Enum.GetValues<EventTriggerType>())
        {
            var t = type;
            trigger.AddListener(t, e => log.Add(t + "@" + e.Position.X));
        }

        Press(300, 500);
        // A move of 5 is too small to start a drag and logs nothing. At 320 the distance from the
        // press is 20, so BeginDrag and the first Drag come together. On release the order is up,
        // click, then end of drag.
        MoveTo(305, 500);
        MoveTo(320, 500);
        MoveTo(340, 500);
        Release(340, 500);

        Assert.Equal(
            new[] { "PointerEnter@300", "PointerDown@300", "BeginDrag@320", "Drag@320", "Drag@340", "PointerUp@340", "PointerClick@340", "EndDrag@340" },
            log.ToArray());
    }

    [Fact]
    public void Released_outside_the_pressed_trigger_still_reports_up_to_it_but_no_click()
    {
        var canvas = NewCanvas();
        var trigger = ImageBox(canvas, "Input", 0, 0, 100, 100).AddComponent<EventTrigger>();
        var ups = 0;
        var clicks = 0;
        trigger.AddListener(EventTriggerType.PointerUp, _ => ups++);
        trigger.AddListener(EventTriggerType.PointerClick, _ => clicks++);
        Press(50, 50);
        // The up event goes to the object that took the press, wherever the pointer is by then;
        // the click needs the release to be over it too.
        Release(600, 600);
        Assert.Equal(1, ups);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Enter_and_exit_go_to_the_objects_left_and_reached_but_not_to_the_common_parent()
    {
        var canvas = NewCanvas();
        var panel = ImageBox(canvas, "Panel", 0, 0, 400, 400);
        var a = ImageBox(panel, "A", 0, 0, 100, 100);
        var b = ImageBox(panel, "B", 200, 200, 100, 100);
        var log = new List<string>();
        foreach (var g in new Graphic[] { panel, a, b })
        {
            var t = g.AddComponent<EventTrigger>();
            var name = g.Name;
            t.AddListener(EventTriggerType.PointerEnter, _ => log.Add("+" + name));
            t.AddListener(EventTriggerType.PointerExit, _ => log.Add("-" + name));
        }

        // Entering runs from the child up to its parent, and leaving does the same. Going from A
        // to B stays inside the panel, so the panel logs nothing until the pointer leaves it for
        // 600, 600.
        MoveTo(50, 50);
        MoveTo(250, 250);
        MoveTo(600, 600);
        Assert.Equal(new[] { "+A", "+Panel", "-A", "+B", "-B", "-Panel" }, log.ToArray());
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var canvas = NewCanvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var a = ImageBox(canvas, "A", 0, 0, 100, 100).AddComponent<Toggle>();
        var b = ImageBox(canvas, "B", 200, 0, 100, 100).AddComponent<Toggle>();
        var check = ImageBox(b, "Check", 0, 0, 10, 10);
        // The check mark is shown and hidden with B's state, and stays hidden while A alone is on.
        b.Graphic = check;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("A" + v));
        b.OnValueChanged.AddListener(v => changes.Add("B" + v));

        Tap(50, 50);
        Assert.True(a.IsOn);
        Assert.False(check.Enabled);

        // A is already on when it joins, so B's first tap has something to switch off.
        a.Group = group;
        b.Group = group;
        Tap(250, 50);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(check.Enabled);

        Tap(250, 50); // the one that is on stays on
        Assert.True(b.IsOn);

        // With this allowed, tapping the toggle that is on turns it off and leaves none on.
        group.AllowSwitchOff = true;
        Tap(250, 50);
        Assert.False(b.IsOn);
        // The group switches the others off before the new one reports.
        Assert.Equal(new[] { "ATrue", "AFalse", "BTrue", "BFalse" }, changes.ToArray());

        // Changes the state without calling the listeners, so the list keeps its four entries.
        a.SetIsOnWithoutNotify(true);
        Assert.Equal(4, changes.Count);
    }

    [Fact]
    public void A_control_destroyed_by_its_own_press_gets_no_further_events()
    {
        var canvas = NewCanvas();
        var b = NewButton(canvas);
        var trigger = b.AddComponent<EventTrigger>();
        // The button disappears while its own press is being handled. The release that follows
        // must find no click target and log no failure.
        trigger.AddListener(EventTriggerType.PointerDown, _ => SceneObject.Destroy(b.SceneObject));
        Press(150, 150);
        Release(150, 150);
        Assert.Equal(0, _clicks);
        Assert.False(LogCapture.ContainsPart("failed", LogLevel.Error));
        Assert.Null(HitName(150, 150));
    }

    [Fact]
    public void Quick_clicks_on_the_same_object_count_up()
    {
        NewButton(NewCanvas());
        Tap(150, 150);
        Assert.Equal(1, Events.Pointer.ClickCount);
        Tap(150, 150);
        Assert.Equal(2, Events.Pointer.ClickCount);
        // Thirty frames without a click end the run of quick clicks, so the next one counts from 1
        // again.
        Step(30);
        Tap(150, 150);
        Assert.Equal(1, Events.Pointer.ClickCount);
    }
}
