/*
 * Checks how tasks started on a component advance with the world's frames: what each kind of
 * yielded value waits for, and what ends a task. Record is the shared probe, which yields a value
 * and then notes the frame count, so its list shows the frames on which the task resumed. Time
 * passes only through Step, which runs the given number of frames, so the expected frame numbers
 * can be worked out by hand.
 */
using System.Collections;
using HexPop.Runtime;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Tasks;

public sealed class FrameTaskTests : WorldTest
{
    /// <summary>
    /// Gives the tasks an owner that has no behaviour of its own.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private readonly Host _host;

    public FrameTaskTests()
    {
        _host = new SceneObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// Adds an entry only once a wait is over, so an empty list means that the task is still in its
    /// first wait.
    /// </summary>
    private static IEnumerator Record(List<int> frames, object? wait, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// At 0.25 s a frame, 0.6 s is not reached after two frames (0.5) but is after three (0.75). A
    /// wait of zero still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.25f, 0.6f, 3)]
    [InlineData(0.25f, 0f, 1)]
    [InlineData(0.1f, 1f, 10)]
    public void Wait_for_seconds_resumes_on_the_first_frame_at_or_after_the_deadline(float dt, float seconds, int expectedFrames)
    {
        var frames = new List<int>();
        _host.StartTask(Record(frames, new WaitForSeconds(seconds)));
        Step(20, dt);
        Assert.Equal(new[] { expectedFrames }, frames);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_unscaled_ones()
    {
        var scaled = new List<int>();
        var unscaled = new List<int>();
        World.TimeScale = 0f;
        _host.StartTask(Record(scaled, new WaitForSeconds(0.5f)));
        _host.StartTask(Record(unscaled, new WaitForSecondsRealtime(0.5f)));
        Step(10, 0.25f);
        Assert.Empty(scaled);
        Assert.Equal(new[] { 2 }, unscaled);

        World.TimeScale = 1f;
        Step(2, 0.25f);
        // The ten frozen frames add no scaled time, so the 0.5 s wait needs two more frames of
        // 0.25 s: 10 + 2 = 12.
        Assert.Equal(new[] { 12 }, scaled);
    }

    [Fact]
    public void Null_yields_one_frame_and_the_first_segment_runs_at_once()
    {
        var frames = new List<int>();
        var task = _host.StartTask(Record(frames, null, 3));
        // The body has run only as far as its first yield, and Record notes a frame after that.
        Assert.Empty(frames);
        Step(3);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
        Assert.True(task.IsDone);
        Assert.False(task.WasStopped);
    }

    [Fact]
    public void Waiting_for_another_task_and_for_a_condition()
    {
        var flag = false;
        var inner = _host.StartTask(Record(new List<int>(), new WaitForSeconds(1f)));
        var afterInner = new List<int>();
        _host.StartTask(Record(afterInner, inner));
        var afterFlag = new List<int>();
        _host.StartTask(Record(afterFlag, new WaitUntil(() => flag)));

        // The inner wait of 1 s needs four frames of 0.25 s, so three are too few. Five in total
        // leave the outer task a frame to notice the end.
        Step(3, 0.25f);
        Assert.Empty(afterInner);
        Step(2, 0.25f);
        Assert.Single(afterInner);
        Assert.Empty(afterFlag);
        flag = true;
        Step(1, 0.25f);
        Assert.Single(afterFlag);
    }

    [Fact]
    public void Stop_by_handle_and_deactivating_the_owner_end_tasks()
    {
        var a = new List<int>();
        var b = new List<int>();
        // A hundred repeats far exceed the frames stepped here, so the tasks cannot finish by
        // themselves.
        var ta = _host.StartTask(Record(a, null, 100));
        var tb = _host.StartTask(Record(b, null, 100));
        Step(2);
        _host.StopTask(ta);
        Step(2);
        Assert.Equal(2, a.Count);
        Assert.True(ta.WasStopped);

        _host.SceneObject.SetActive(false);
        Step(2);
        // Two frames before StopTask and two after it; none are added once the owner is inactive.
        Assert.Equal(4, b.Count);
        Assert.True(tb.IsDone);
    }

    [Fact]
    public void Unknown_yield_ends_the_task_with_an_error()
    {
        var task = _host.StartTask(Record(new List<int>(), "not a wait"));
        // The first segment runs inside StartTask, so the bad value ends the task before any frame
        // is stepped.
        Assert.True(task.IsDone);
        Assert.IsType<InvalidOperationException>(task.Exception);
        Assert.True(LogCapture.ContainsPart("unsupported value of type String", LogLevel.Error));
    }

    [Fact]
    public void Exception_in_body_is_logged_and_ends_only_that_task()
    {
        // Yields once before throwing, so the exception comes during a frame in which the other
        // task also has to run.
        static IEnumerator Fails()
        {
            yield return null;
            throw new FormatException("bad");
        }

        var ok = new List<int>();
        var failing = _host.StartTask(Fails());
        _host.StartTask(Record(ok, null, 3));
        Step(3);
        Assert.IsType<FormatException>(failing.Exception);
        Assert.Equal(3, ok.Count);
    }

    [Fact]
    public void Task_names_come_from_the_iterator_method()
    {
        var task = _host.StartTask(Record(new List<int>(), null));
        Assert.Equal("Record", task.Name);
    }
}
