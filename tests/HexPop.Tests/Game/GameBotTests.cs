/*
 * Lets the bot play the headless game and checks the state that long play leaves behind.
 * GameBot.Play fires the shots and returns a summary, which the tests compare with the level, the
 * aiming and the field. The soak test repeats Play in rounds, runs on without new shots, and then
 * checks that no task, tween or timer remains and that the views on show match the live bubbles.
 */
using HexPop.Framework.Timers;
using HexPop.Game;
using HexPop.Game.Bot;
using HexPop.Game.Views;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;
using Xunit.Abstractions;

namespace HexPop.Tests.Game;

public sealed class GameBotTests : GameTest
{
    private readonly ITestOutputHelper output;

    public GameBotTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void The_bot_starts_the_level_and_plays_its_shots_through_press_and_release()
    {
        // StartPlaying is not called first, so the level is in Start afterwards only if the bot
        // brought it there.
        var summary = GameBot.Play(World, 30, 0.05f, 30 * 400);

        Assert.Equal(30, summary.Shots);
        Assert.Equal(EnumLevelState.Start, Levels.CurLevelState);
        Assert.True(summary.Merges > 0, "thirty random shots merged nothing");
        Assert.True(summary.Gold > 0);
        Assert.Equal(Levels.Level, summary.Level);
        Assert.True(BubbleMgr.CanFire);
        Assert.False(Aim.IsPress);
        AssertFieldConsistent();
    }

    [Fact]
    public void Soak_five_thousand_shots_keep_the_field_consistent_and_leave_nothing_running()
    {
        // A fixed seed repeats the same random draws on each run, so a failure can be replayed.
        GameRandom.SetSeed(20260314);
        // Collecting before both readings keeps dead objects out of the figures. They are only
        // written to the output; no limit is asserted on them.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var heapBefore = GC.GetTotalMemory(true);
        var total = new GameBotSummary();
        const int rounds = 50;
        for (var round = 0; round < rounds; round++)
        {
            var s = GameBot.Play(World, 100, 0.05f, 100 * 400);
            Assert.Equal(100, s.Shots);
            // Shots, merges, gold and frames add up over the rounds, whereas the level is a
            // current state, so the latest value replaces the old one.
            total = new GameBotSummary(total.Shots + s.Shots, total.Merges + s.Merges, total.Gold + s.Gold, s.Level, total.Frames + s.Frames);
            // Checking after each 100 shots narrows a broken field down to a single round.
            AssertFieldConsistent();
        }

        // Let the last effects, falls and scrolls finish.
        Step(200, 0.05f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var heapAfter = GC.GetTotalMemory(true);

        Assert.Equal(5000, total.Shots);
        Assert.True(BubbleMgr.CanFire);
        Assert.False(Bubbles.IsFlying);
        AssertFieldConsistent();
        Assert.Equal(0, World.Tasks.Count);
        Assert.Equal(0, World.GetSystem<TweenManager>().Count);
        Assert.Empty(TimerUpdate.Registered);

        // Every view on show belongs to a live bubble: the field's and the two at the shooter.
        var shown = World.FindObjectsOfType<BubbleEntity>();
        Assert.Equal(Bubbles.AllBubbleList.Count + 2, shown.Count);
        Assert.All(shown, v => Assert.NotNull(v.CurBubble));
        Assert.All(shown, v => Assert.False(v.IsDropping));
        Assert.DoesNotContain(LogCapture.Lines, l => l.Level == LogLevel.Error);

        // Inactive views are included, so the count covers those waiting in the pool as well as
        // those on show.
        var pooled = World.FindObjectsOfType<BubbleEntity>(includeInactive: true).Count;
        output.WriteLine(
            "shots {0}, merges {1}, gold {2}, level {3}, frames {4}, bubble views made {5}",
            total.Shots, total.Merges, total.Gold, total.Level, total.Frames, pooled);
        output.WriteLine("managed heap before {0:N0} bytes, after {1:N0} bytes", heapBefore, heapAfter);
    }
}
