/*
 * Checks how a looping tween moves between passes and where it stops, for restart, yoyo,
 * incremental and endless loops. Each test animates a local variable through a getter and setter,
 * advances the world with Step and then compares the value. The frame counts rely on a default
 * step of 1/60 s, so half a second is 30 frames.
 */
using HexPop.Runtime.Tweening;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Tweening;

public sealed class LoopTests : WorldTest
{
    [Theory]
    [InlineData(LoopType.Restart, 3, 2f, 5f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 2f)]
    [InlineData(LoopType.Yoyo, 3, 2f, 5f)]
    [InlineData(LoopType.Incremental, 3, 2f, 11f)]
    public void Finite_loops_complete_after_all_loops_at_the_state_of_the_last(LoopType type, int loops, float start, float end)
    {
        // The tween runs from 2 to 5, a difference of 3. Three incremental loops give 2 + 3 * 3 =
        // 11, and an even number of yoyo loops ends back on 2.
        var x = start;
        var completed = 0;
        var tween = Tween.To(() => x, v => x = v, 5f, 0.5f).SetEase(Ease.InQuad).SetLoops(loops, type).OnComplete(() => completed++);

        // One frame short of the end, the last loop must still be open.
        Step((30 * loops) - 1);
        Assert.False(tween.IsComplete);
        Assert.Equal(loops - 1, tween.CompletedLoops);

        Step();
        Assert.Equal(end, x);
        Assert.Equal(1, completed);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f)]
    [InlineData(LoopType.Yoyo, 0.75f)]
    [InlineData(LoopType.Incremental, 1.25f)]
    public void The_second_loop_restarts_returns_or_carries_on(LoopType type, float quarterIntoSecondLoop)
    {
        var x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type);

        // 75 frames are 1.25 s: restart shows 0.25, yoyo 1 - 0.25 = 0.75, incremental 1 + 0.25.
        Step(75);

        Assert.Equal(quarterIntoSecondLoop, x, 4);
    }

    [Fact]
    public void A_yoyo_plays_its_ease_backward_in_mirror_time()
    {
        var x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        Step(15);
        var forwardQuarter = x;
        // Frame 105 is 1.75 s, a quarter second before the yoyo's end, so the eased value is again
        // 0.25² = 0.0625.
        Step(90);

        // A quarter before the end of the way back is where the forward pass was a quarter in.
        Assert.Equal(forwardQuarter, x, 4);
        Assert.Equal(0.0625f, forwardQuarter, 4);
    }

    [Fact]
    public void Endless_loops_keep_going_and_completing_them_stops_at_the_end_of_the_current_loop()
    {
        var x = 0f;
        var completed = 0;
        var tween = Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);

        // 600 frames are 10 s, or 20 loops of 0.5 s.
        Step(600);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0, completed);
        Assert.Equal(20, tween.CompletedLoops);

        // Loop 21 of an endless yoyo plays forward; its end is the end value.
        Step(10);
        tween.Complete();
        Assert.Equal(1f, x);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Elapsed_percentage_counts_all_loops_or_the_current_one()
    {
        var x = 0f;
        var tween = Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(4).SetDelay(0.5f);
        Step(30);
        Assert.Equal(0f, tween.ElapsedPercentage(), 1e-5f);

        // After the 0.5 s delay, 1.5 s have played: 1.5 / 4 = 0.375 overall, and half of the
        // second loop.
        Step(90);
        Assert.Equal(0.375f, tween.ElapsedPercentage(), 4);
        Assert.Equal(0.5f, tween.ElapsedPercentage(includeLoops: false), 4);
    }
}
