/*
 * Checks that raw input reports become visible to game code only at a step, and how they are
 * spread over frames. The tests feed GameInput.State or the Gamepad, call the inherited Step to
 * latch a frame, and read the result back through the static GameInput queries or the pad. Mouse
 * and Key pack three of those queries into a short string of down, held and up flags, so one
 * assert covers the whole state of a button. Where several reports arrive before a single Step,
 * the tests pin down which of them share a frame and which wait.
 */
using System.Numerics;
using HexPop.Runtime.Input;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.UI;

using GameInput = HexPop.Runtime.Input.Input;

public sealed class InputLatchTests : WorldTest
{
    private InputState State => GameInput.State;

    /// <summary>
    /// Reads button 0 only. Each flag keeps its place, so DH- is the frame of a press, -H- a button
    /// held since an earlier frame and --U the frame of a release.
    /// </summary>
    private string Mouse() =>
        (GameInput.GetMouseButtonDown(0) ? "D" : "-") + (GameInput.GetMouseButton(0) ? "H" : "-") + (GameInput.GetMouseButtonUp(0) ? "U" : "-");

    /// <summary>
    /// Unlike the mouse strings expected here, a key can also read D-U: it was pressed and released
    /// before the same step, so both edges show while it is no longer held.
    /// </summary>
    private string Key(KeyCode k) => (GameInput.GetKeyDown(k) ? "D" : "-") + (GameInput.GetKey(k) ? "H" : "-") + (GameInput.GetKeyUp(k) ? "U" : "-");

    [Fact]
    public void Down_and_up_last_exactly_one_frame_from_the_next_step()
    {
        State.SetPointer(new Vector2(10, 20), true);
        Assert.Equal("---", Mouse()); // not before the step that latches it
        Step();
        Assert.Equal("DH-", Mouse());
        Assert.Equal(new Vector2(10, 20), GameInput.MousePosition);
        Step();
        Assert.Equal("-H-", Mouse());
        State.SetPointer(new Vector2(30, 40), false);
        Step();
        Assert.Equal("--U", Mouse());
        Assert.Equal(new Vector2(30, 40), GameInput.MousePosition);
        Step();
        Assert.Equal("---", Mouse());
    }

    [Fact]
    public void A_press_and_release_between_two_steps_show_in_order_over_two_frames()
    {
        // The four reports split at the release. The first frame takes the press and the move to
        // (2, 2); the second takes the release at (3, 3) and the move after it, so it ends at (4,
        // 4).
        State.SetPointer(new Vector2(1, 1), true);
        State.MovePointer(new Vector2(2, 2));
        State.SetPointer(new Vector2(3, 3), false);
        State.MovePointer(new Vector2(4, 4));
        Step();
        Assert.Equal("DH-", Mouse());
        Assert.Equal(new Vector2(2, 2), GameInput.MousePosition); // the pointer as it was while held
        Step();
        Assert.Equal("--U", Mouse());
        Assert.Equal(new Vector2(4, 4), GameInput.MousePosition);
        Step();
        Assert.Equal("---", Mouse());
    }

    [Fact]
    public void A_release_after_a_move_in_the_same_frame_waits_a_frame_at_the_new_position()
    {
        State.SetPointer(new Vector2(1, 1), true);
        Step();
        State.MovePointer(new Vector2(5, 5));
        // The release has to wait although it repeats the position (5, 5): the move before it gets
        // a frame with the button still held, so a drag reaches its end point before it is
        // dropped.
        State.SetPointer(new Vector2(5, 5), false);
        Step();
        Assert.Equal("-H-", Mouse());
        Assert.Equal(new Vector2(5, 5), GameInput.MousePosition);
        Step();
        Assert.Equal("--U", Mouse());

        // A release that itself carries the move is taken at once: nothing moved before it.
        State.SetPointer(new Vector2(1, 1), true);
        Step();
        State.SetPointer(new Vector2(9, 9), false);
        Step();
        Assert.Equal("--U", Mouse());
    }

    [Fact]
    public void Other_buttons_change_in_the_same_frame_as_the_left_one()
    {
        State.SetPointer(Vector2.Zero, true);
        // Button 1 goes down between the left press and the left release. It shares the first
        // frame with the press, and as it is not released it still reads as held in the second.
        State.SetMouseButton(1, true);
        State.SetPointer(Vector2.Zero, false);
        Step();
        Assert.True(GameInput.GetMouseButtonDown(0) && GameInput.GetMouseButtonDown(1));
        Assert.False(GameInput.GetMouseButtonUp(0));
        Step();
        Assert.True(GameInput.GetMouseButtonUp(0));
        Assert.True(GameInput.GetMouseButton(1));
    }

    [Fact]
    public void Wheel_notches_add_up_for_one_frame()
    {
        // The notches are summed with their sign: 1 - 0.25 + 1 = 1.75. These values are exact in
        // binary, so comparing floats for equality is sound here.
        State.Scroll(1f);
        State.Scroll(-0.25f);
        State.Scroll(1f);
        Assert.Equal(0f, GameInput.MouseScrollDelta);
        Step();
        Assert.Equal(1.75f, GameInput.MouseScrollDelta);
        Step();
        Assert.Equal(0f, GameInput.MouseScrollDelta);
    }

    [Fact]
    public void Gamepad_buttons_latch_per_report_and_an_unplugged_pad_lets_go()
    {
        var pad = GameInput.Gamepad;
        pad.Report(true, new Vector2(0.5f, 3f), GamepadButtons.A | GamepadButtons.DPadLeft);
        Step();
        Assert.True(pad.IsConnected);
        Assert.True(pad.GetButtonDown(GamepadButtons.A) && pad.GetButton(GamepadButtons.DPadLeft));
        // The stick is clamped per axis: y drops from 3 to 1 while x stays 0.5. Scaling the vector
        // to length 1 would have changed x as well.
        Assert.Equal(new Vector2(0.5f, 1f), pad.LeftStick);

        // A report carries the full set of held buttons, so leaving A out is its release, while
        // DPadLeft, listed again, stays held without a new press.
        pad.Report(true, Vector2.Zero, GamepadButtons.DPadLeft);
        Step();
        Assert.False(pad.GetButtonDown(GamepadButtons.A) || pad.GetButton(GamepadButtons.A));
        Assert.True(pad.GetButtonUp(GamepadButtons.A));
        Assert.True(pad.GetButton(GamepadButtons.DPadLeft));

        // With the connected flag false, the rest of the report is ignored: X is not pressed, the
        // stick reads zero, and DPadLeft gets its up edge even though it is still listed.
        pad.Report(false, Vector2.One, GamepadButtons.DPadLeft | GamepadButtons.X);
        Step();
        Assert.True(pad.WasDisconnected);
        Assert.False(pad.IsConnected || pad.GetButton(GamepadButtons.DPadLeft) || pad.GetButtonDown(GamepadButtons.X));
        Assert.True(pad.GetButtonUp(GamepadButtons.DPadLeft));
        Assert.Equal(Vector2.Zero, pad.LeftStick);
        Step();
        Assert.False(pad.WasDisconnected);
    }

    [Fact]
    public void Keys_latch_like_buttons_and_repeats_are_no_new_press()
    {
        State.PressKey(KeyCode.Space);
        Step();
        Assert.Equal("DH-", Key(KeyCode.Space));
        // A second press with no release between them is how a held key repeats. It must leave the
        // key at -H- without another down edge.
        State.PressKey(KeyCode.Space);
        Step();
        Assert.Equal("-H-", Key(KeyCode.Space));
        Assert.Equal("---", Key(KeyCode.Left));
        State.ReleaseKey(KeyCode.Space);
        Step();
        Assert.Equal("--U", Key(KeyCode.Space));
        Step();
        Assert.Equal("---", Key(KeyCode.Space));
    }

    [Fact]
    public void Two_command_keys_tapped_before_one_step_act_in_order_over_two_frames()
    {
        // A menu reading Down then Enter in one frame would confirm the item it had not yet moved to.
        State.PressKey(KeyCode.Down);
        State.ReleaseKey(KeyCode.Down);
        State.PressKey(KeyCode.Enter);
        State.ReleaseKey(KeyCode.Enter);
        State.PressKey(KeyCode.Escape);
        // Each step takes one command key together with its own release, so Down reads D-U now and
        // Enter does so a frame later. Escape comes third and has no release queued, so it reads
        // DH- and then stays held.
        Step();
        Assert.Equal(("D-U", "---", "---"), (Key(KeyCode.Down), Key(KeyCode.Enter), Key(KeyCode.Escape)));
        Step();
        Assert.Equal(("---", "D-U", "---"), (Key(KeyCode.Down), Key(KeyCode.Enter), Key(KeyCode.Escape)));
        Step();
        Assert.Equal(("---", "---", "DH-"), (Key(KeyCode.Down), Key(KeyCode.Enter), Key(KeyCode.Escape)));
        Step();
        Assert.Equal("-H-", Key(KeyCode.Escape));
    }

    [Fact]
    public void Letters_and_modifiers_typed_in_a_burst_all_land_in_one_frame_with_the_command_key_after_them()
    {
        State.PressKey(KeyCode.Control);
        State.PressKey(KeyCode.V);
        State.ReleaseKey(KeyCode.V);
        State.PressKey(KeyCode.A);
        State.ReleaseKey(KeyCode.A);
        // Enter is the only command key in this burst, and the letters before it do not push it to
        // a later frame. Like Control it is not released, so both read DH- while V and A read D-U.
        State.PressKey(KeyCode.Enter);
        Step();
        Assert.Equal(("DH-", "D-U", "D-U", "DH-"), (Key(KeyCode.Control), Key(KeyCode.V), Key(KeyCode.A), Key(KeyCode.Enter)));
    }

    [Fact]
    public void Typed_text_is_visible_for_one_frame_and_release_all_lets_everything_go()
    {
        // Text from separate calls before one step is joined in order, "ab" and "c" giving "abc".
        State.TypeText("ab");
        State.TypeText("c");
        State.PressKey(KeyCode.Shift);
        State.SetPointer(Vector2.One, true);
        Step();
        Assert.Equal("abc", GameInput.InputString);
        Step();
        Assert.Equal(string.Empty, GameInput.InputString);

        // Letting go also waits for the next step, and it gives Shift and the left button a normal
        // up edge, so code that waits for a release still sees one.
        State.ReleaseAll();
        Step();
        Assert.Equal("--U", Key(KeyCode.Shift));
        Assert.Equal("--U", Mouse());
    }

    [Fact]
    public void Unknown_keys_and_buttons_are_refused_or_read_as_up()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => State.PressKey(KeyCode.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => State.SetMouseButton(3, true));
        // Queries are lenient where reports throw: a button or key outside the known range simply
        // reads as not held.
        Assert.False(GameInput.GetMouseButton(7));
        Assert.False(GameInput.GetKey((KeyCode)999));
    }
}
