/*
 * Checks both ways LoadSceneMgr.LoadScene can work: at once, or in the background over several
 * frames with LoadingProgress messages. The constructor registers a target scene, puts a marker
 * object in the current one and adds Launch, whose runner drives the background load. The tests
 * tell a swapped scene from a kept one by which marker can be found, and follow the state through
 * Loading to the requested one.
 */
using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class LoadSceneMgrTests : WorldTest
{
    private readonly List<float> _progress = new();
    private readonly List<GameState> _states = new();

    public LoadSceneMgrTests()
    {
        World.RegisterScene("Next", _ => new SceneObject("NextThing"));
        new SceneObject("Old");

        // The runner lives on the Launch object, which outlives the scene swap.
        new SceneObject("Launch").AddComponent<Launch>();
        // The progress arrives as a boxed float; the cast would throw for a boxed double or int.
        Send.RegisterMsg(SendType.LoadingProgress, args => _progress.Add((float)args[0]));
    }

    [Fact]
    public void An_immediate_load_replaces_the_scene_and_passes_through_Loading()
    {
        LoadSceneMgr.Instance.LoadScene("Next", GameState.Battle, true);

        // No frame is stepped: with true as the last argument, scene and state are both changed
        // when the call returns.
        Assert.NotNull(SceneObject.Find("NextThing"));
        Assert.Null(SceneObject.Find("Old"));
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.PreState);
        Assert.Empty(_progress);
    }

    [Fact]
    public void A_background_load_reports_progress_from_its_first_frame_until_done()
    {
        LoadSceneMgr.Instance.LoadScene("Next", GameState.Battle, false);

        // The first check is made at once, before any frame has passed.
        Assert.Equal(new[] { 0f }, _progress);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);

        Assert.True(StepUntil(() => GameStateMgr.Instance.curState == GameState.Battle, maxFrames: 10));
        Assert.NotNull(SceneObject.Find("NextThing"));
        // Completion is signalled by the state change and not by a progress of 1, so a listener
        // must not wait for 1.
        Assert.All(_progress, p => Assert.InRange(p, 0f, 0.99f));
        Assert.Contains(0.5f, _progress);

        var reported = _progress.Count;
        Step(3);
        Assert.Equal(reported, _progress.Count);
    }

    [Fact]
    public void A_background_load_of_an_unknown_scene_ends_instead_of_reporting_forever()
    {
        LoadSceneMgr.Instance.LoadScene("Nowhere", GameState.Main, false);
        Step(5);

        // A failed load logs the scene name and still moves on to the requested state, while the
        // old scene stays in place.
        Assert.True(LogCapture.ContainsPart("Nowhere", LogLevel.Error));
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);
        Assert.Empty(_progress);
        Assert.NotNull(SceneObject.Find("Old"));
    }
}
