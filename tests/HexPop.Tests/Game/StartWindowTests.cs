/*
 * Covers the start window's opening, its button, its layout and the save notice. The tests open it
 * by switching the game state to Main, then step the world so that fades and pointer input take
 * effect. The button is pressed through the world's InputState at its real canvas position, so hit
 * testing and the click listener are exercised together.
 */
using System.Numerics;
using HexPop.Framework;
using HexPop.Framework.Windows;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.Storage;
using HexPop.Runtime.UI;
using HexPop.TestSupport;

namespace HexPop.Tests.Game;

public sealed class StartWindowTests : WorldTest
{
    [Fact]
    public void The_Main_state_opens_the_start_window_and_its_button_closes_it()
    {
        GameStateMgr.Instance.SwitchState(GameState.Main);
        var w = StartWindow.Instance!;
        Assert.True(w.hasOpen);
        Assert.Equal(new[] { nameof(StartWindow) }, WindowMgr.Instance.openList);
        Assert.Same(UIRootTwoD.Instance!.normalCanvas!.Transform, w.Transform.Parent);
        // Gives the opening fade time to reach full alpha.
        Step(30);
        Assert.Equal(1f, w.canvasGroup!.Alpha);

        var button = w.Transform.Find(StartWindow.StartButtonPath)!.SceneObject.GetComponent<RectTransform>()!;
        var at = button.CanvasCenter;
        // Press and release are set in separate steps, so the input system sees the pointer down
        // in one frame and up in a later one.
        World.GetSystem<InputState>().SetPointer(at, true);
        Step();
        World.GetSystem<InputState>().SetPointer(at, false);
        Step();

        Assert.False(w.hasOpen);
        Assert.True(LogCapture.Contains("StartWindow: start pressed", LogLevel.Info));
        // Closing clears hasOpen first; the object is checked as inactive after the closing fade
        // has had time to run.
        Step(30);
        Assert.False(w.SceneObject.ActiveSelf);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);

        // Back to the start window, as stopping a level does: the same window opens again.
        WindowMgr.Instance.OpenWindow<StartWindow>();
        Assert.Same(w, StartWindow.Instance);
        Assert.True(w.SceneObject.ActiveSelf);
        // Opening the same window twice must not add a second listener, or one press would run the
        // handler twice.
        Assert.Equal(1, button.SceneObject.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void The_start_button_sits_on_the_window_root_above_the_dimmed_field()
    {
        var w = StartWindow.Instance!;
        var children = w.Transform.Children;

        // Sibling order decides what is drawn on top: the background comes first and lies behind,
        // the button comes last and lies in front.
        Assert.Equal("Bg", children[0].SceneObject.Name);
        Assert.Equal(StartWindow.StartButtonPath, children[^1].SceneObject.Name);
        Assert.NotNull(children[^1].SceneObject.GetComponent<Button>());
        Assert.Equal(Vector2.Zero, w.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("The data folder cannot be written. Your progress is shown but not saved.", "The data folder cannot be written.\nYour progress is shown but not saved.")]
    public void The_store_s_word_on_the_save_shows_under_the_button_one_sentence_a_line(string? notice, string? shown)
    {
        // The store is put in use before the window opens, so its notice is there to be read.
        Settings.Use(new CountingStore { Notice = notice });
        GameStateMgr.Instance.SwitchState(GameState.Main);

        var text = StartWindow.Instance!.Transform.Find(StartWindow.NoticePath)!.SceneObject;
        // A null notice hides the text object; otherwise the text is shown with a line break in
        // place of the space between sentences.
        Assert.Equal(shown != null, text.ActiveSelf);
        if (shown != null)
        {
            Assert.Equal(shown, text.GetComponent<Text>()!.Content);
        }
    }
}
