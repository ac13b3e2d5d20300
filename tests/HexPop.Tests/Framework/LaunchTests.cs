/*
 * Follows Launch through start-up, ticking, focus loss, quitting and a duplicate instance.
 * FirstScene.Build creates the Launch object at once, but initialisation happens only when frames
 * are stepped, so tests can act between the two. What Launch announces is observed through
 * listeners on the Send bus, which have to be registered before the step that triggers the
 * message.
 */
using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Currency;
using HexPop.Framework.Playtime;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class LaunchTests : WorldTest
{
    private readonly List<string> _messages = new();

    /// <summary>
    /// Notes the message by its enumeration name, so the tests can compare the order of kinds as
    /// plain text.
    /// </summary>
    private void Record(SendType type) => Send.RegisterMsg(type, _ => _messages.Add(type.ToString()));

    [Fact]
    public void Headless_start_up_initialises_the_managers_and_announces_OpenGame_last()
    {
        // Null means that OpenGame was not received. Both assertions below fail on null, so a
        // message that is not sent cannot pass for a correct one.
        bool? stateWasMainAtOpen = null;
        bool? initOverBeforeOpen = null;
        Send.RegisterMsg(SendType.OpenGame, _ =>
        {
            stateWasMainAtOpen = GameStateMgr.Instance.curState == GameState.Main;
            // The log is read while OpenGame is being delivered, which shows that "init over" is
            // written only after the listeners have run.
            initOverBeforeOpen = LogCapture.Contains("init over");
        });

        FirstScene.Build(World);

        Assert.True(LogCapture.Contains(" Launch Awake Begin......", LogLevel.Info));
        Assert.False(Launch.Instance.isInit);
        Assert.True(StepUntil(() => Launch.Instance.isInit, maxFrames: 600));
        Assert.True(LogCapture.Contains("init over", LogLevel.Info));
        Assert.True(stateWasMainAtOpen);
        Assert.False(initOverBeforeOpen);

        // The managers that exist by now were initialised on the way.
        Assert.Equal(1, TimeMgr.Instance.ActiveDays);
        Assert.Equal(0d, CurrencyMgr.Instance.Gold);

        // Launch carries the frame-task runner and survives scene changes with it.
        var launchObject = Launch.Instance.SceneObject;
        Assert.Equal("Launch", launchObject.Name);
        Assert.Same(launchObject, CoDelegator.Instance.SceneObject);
        Assert.Same(World.PersistentScene, launchObject.Scene);
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Tick_runs_play_time_only_once_initialised()
    {
        FirstScene.Build(World);
        Step(); // Launch starts; the start-up task runs to its end in this frame.
        Assert.True(Launch.Instance.isInit);

        var before = TimeMgr.Instance.GameTotalTime;
        Step(5, 0.25f);
        // Five frames of 0.25 s make 1.25 s, yet the total rises by exactly 1; the remaining
        // quarter does not show in it.
        Assert.Equal(before + 1d, TimeMgr.Instance.GameTotalTime);
    }

    [Fact]
    public void Focus_loss_then_quit_sends_LeaveGame_and_ShutDown_twice_even_before_init()
    {
        Record(SendType.LeaveGame);
        Record(SendType.ShutDown);
        Record(SendType.OpenGame);
        FirstScene.Build(World);

        // Not stepped yet: start-up has not run, the messages go out all the same.
        World.SendApplicationFocus(false);
        World.SendApplicationQuit();
        // Focus loss sends the pair, and quitting sends it again without regard to the earlier
        // one. Listeners to these two messages must therefore bear being called twice.
        Assert.Equal(new[] { "LeaveGame", "ShutDown", "LeaveGame", "ShutDown" }, _messages);

        _messages.Clear();
        World.SendApplicationFocus(true);
        Assert.Equal(new[] { "OpenGame" }, _messages);
    }

    [Fact]
    public void A_second_Launch_removes_itself_and_its_object()
    {
        FirstScene.Build(World);
        var first = Launch.Instance;

        var second = new SceneObject("Launch2");
        // The duplicate is removed while the component is being added, so no frame is needed
        // before the checks.
        second.AddComponent<Launch>();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Launch.Instance);
        Assert.True(LogCapture.Contains("has instance destory Launch", LogLevel.Warning));
        // The first instance must still finish its start-up after the duplicate has gone.
        Assert.True(StepUntil(() => first.isInit, maxFrames: 600));
    }
}
