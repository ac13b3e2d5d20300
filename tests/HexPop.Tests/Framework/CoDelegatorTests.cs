/*
 * Checks that tasks handed to CoDelegator outlive the object that asked for them, and that Stop
 * accepts a handle, an enumerator or a method name. The routines add one entry per resume and
 * never finish by themselves, so the length of a list tells how long its task ran.
 */
using System.Collections;
using HexPop.Framework;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Tests.Framework;

public sealed class CoDelegatorTests : WorldTest
{
    private sealed class Starter : Component
    {
    }

    private static IEnumerator CountFrames(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void A_task_run_for_a_starter_survives_the_starter_being_deactivated()
    {
        var starter = new SceneObject("Starter").AddComponent<Starter>();
        var delegated = new List<int>();
        var owned = new List<int>();
        CoDelegator.Run(CountFrames(delegated));
        starter.StartTask(CountFrames(owned));

        // Starting a task runs it to its first yield, so both lists already hold 1 entry. This
        // step makes it 2, and the three later frames take only the delegated list to 5.
        Step();
        starter.SceneObject.SetActive(false);
        Step(3);

        // The starter's own task ended with it; the delegated one kept going.
        Assert.Equal(2, owned.Count);
        Assert.Equal(5, delegated.Count);
    }

    [Fact]
    public void Stop_by_handle_routine_or_name_ends_the_task()
    {
        var byHandle = new List<int>();
        var byRoutine = new List<int>();
        var byName = new List<int>();
        var handle = CoDelegator.Run(CountFrames(byHandle));
        // The enumerator is kept because Stop needs this same object; calling CountFrames again
        // would create another one.
        var routine = CountFrames(byRoutine);
        CoDelegator.Run(routine);
        var named = CoDelegator.Run(NamedRoutine(byName));

        CoDelegator.Stop(handle);
        CoDelegator.Stop(routine);
        CoDelegator.Stop(nameof(NamedRoutine));
        Step(3);

        Assert.True(handle.IsDone && handle.WasStopped);
        Assert.True(named.IsDone);
        // The single entry comes from the start itself; the three frames after the stops add none.
        Assert.Single(byHandle);
        Assert.Single(byRoutine);
        Assert.Single(byName);
    }

    private static IEnumerator NamedRoutine(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(Time.FrameCount);
            yield return null;
        }
    }
}
