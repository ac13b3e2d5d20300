using System.Numerics;
using HexPop.Framework;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.TestSupport;

namespace HexPop.Tests.Game;

/// <summary>
/// The game as the first scene starts it, left alone on its start window: once the opening has played
/// nothing in it is due for seconds, so a host may sleep; what is due is a timer, not a component polling.
/// </summary>
public sealed class RestingStartTests : WorldTest
{
    [Fact]
    public void A_settled_start_window_has_nothing_due_for_over_a_second_and_its_timers_still_come_due()
    {
        Settings.Use(new MemorySettingsStore());
        FirstScene.Build(World);
        new SceneObject("Main Camera") { Transform = { Position = new Vector3(2.25f, 2.45f, -10f) } }.AddComponent<Camera>();
        Assert.True(StepUntil(() => Launch.Instance.isInit, 600));

        // The opening, the music's fade-in.
        Step(600);

        var next = World.NextWorkIn();
        Assert.True(next > 1.0, "due in " + next + " s: " + World.DescribeNextWork());
        Assert.False(double.IsPositiveInfinity(next), "the auto-save and the upload cool-down are timers: " + World.DescribeNextWork());

        // Sleeping past that deadline, as the host does, meets it; a frame later (a cool-down acts in the frame
        // after it ran out) the window rests again.
        World.StepAfterRest((float)next + 0.001f);
        Step();
        Assert.True(World.NextWorkIn() > 1.0, World.DescribeNextWork());
    }
}
