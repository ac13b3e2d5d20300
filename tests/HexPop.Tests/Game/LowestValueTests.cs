/*
 * Checks how the lowest allowed number lifts bubbles and how raising it is stored. Bubbles are
 * placed at offsets from whatever GetLowestValue returns, so most cases do not depend on the
 * number itself. RemoveLowestValue is tried on one bubble, AddBaseBubbleValue on the field, ready
 * and waiting bubbles together.
 */
using HexPop.Framework.Persistence;
using HexPop.Game;

namespace HexPop.Tests.Game;

/// <summary>The "stop the lowest number" rule: only bubbles below the lowest value move up, by one step.</summary>
public sealed class LowestValueTests : GameTest
{
    [Theory]
    [InlineData(-2, -1)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_bubble_below_the_lowest_value_rises_one_step_and_one_at_or_above_it_stays(int fromLowest, int expectedFromLowest)
    {
        Levels.Level = 10;
        Bubbles.BaseBubbleValue = 1;
        var lowest = Bubbles.GetLowestValue();
        ClearField();
        var bubble = Place(6, 2, lowest + fromLowest);

        // One call adds at most one: from -2 the bubble reaches -1 and is still below the lowest
        // value.
        bubble.RemoveLowestValue();

        Assert.Equal(lowest + expectedFromLowest, bubble.NumIndex);
    }

    [Fact]
    public void Exponent_zero_is_worth_one_and_a_negative_one_nothing()
    {
        // Two to the power of -3 would be 0.125; a negative exponent gives 0 instead of that
        // fraction.
        Assert.Equal((1d, 0d), (Bubble.ValueOf(0), Bubble.ValueOf(-3)));
    }

    [Fact]
    public void The_booster_lifts_the_ready_and_the_waiting_bubble_too()
    {
        Bubbles.BaseBubbleValue = 1;
        var lowest = Bubbles.GetLowestValue();
        ClearField();
        var onField = Place(6, 2, lowest);
        var ready = SetReady(lowest);
        var waiting = SetWaiting(lowest);
        var high = Place(5, 2, lowest + 3);

        // Raising the lowest value by one leaves the three bubbles that sat on it one short, so
        // each rises a step; the one at +3 is still above it and stays.
        Bubbles.AddBaseBubbleValue(1);

        Assert.Equal(lowest + 1, Bubbles.GetLowestValue());
        Assert.Equal((lowest + 1, lowest + 1, lowest + 1, lowest + 3), (onField.NumIndex, ready.NumIndex, waiting.NumIndex, high.NumIndex));
    }

    [Fact]
    public void Each_use_of_the_booster_is_stored_so_the_next_launch_keeps_the_lowest_value()
    {
        Bubbles.AddBaseBubbleValue(1);
        Bubbles.AddBaseBubbleValue(1);

        // The stored number is the sum of the steps added, 1 + 1 = 2, and not the lowest value it
        // leads to, 3.
        Assert.Equal(3, Bubbles.GetLowestValue());
        Assert.Equal(2, LocalDataBuffer.GetInt(BubbleMgr.BaseBubbleValueKey, 0));
    }
}
