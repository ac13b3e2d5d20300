using System.Numerics;
using HexPop.Runtime.Input;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.UI;

using GameInput = HexPop.Runtime.Input.Input;

public sealed class InputLatchTests : WorldTest
{
    private InputState State => GameInput.State;

    private string Mouse() =>
        (GameInput.GetMouseButtonDown(0) ? "D" : "-") + (GameInput.GetMouseButton(0) ? "H" : "-") + (GameInput.GetMouseButtonUp(0) ? "U" : "-");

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
    public void A_press_and_release_between_two_steps_shows_both()
    {
        State.SetPointer(Vector2.Zero, true);
        State.SetPointer(Vector2.Zero, false);
        Step();
        Assert.Equal("D-U", Mouse());
        Step();
        Assert.Equal("---", Mouse());
    }

    [Fact]
    public void Keys_latch_like_buttons_and_repeats_are_no_new_press()
    {
        State.PressKey(KeyCode.Space);
        Step();
        Assert.Equal("DH-", Key(KeyCode.Space));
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
    public void Typed_text_is_visible_for_one_frame_and_release_all_lets_everything_go()
    {
        State.TypeText("ab");
        State.TypeText("c");
        State.PressKey(KeyCode.Shift);
        State.SetPointer(Vector2.One, true);
        Step();
        Assert.Equal("abc", GameInput.InputString);
        Step();
        Assert.Equal(string.Empty, GameInput.InputString);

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
        Assert.False(GameInput.GetMouseButton(7));
        Assert.False(GameInput.GetKey((KeyCode)999));
    }
}
