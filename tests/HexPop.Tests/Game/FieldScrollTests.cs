using HexPop.Game;

namespace HexPop.Tests.Game;

/// <summary>
/// The field keeps its lowest bubble in the second or third row from the bottom: where it scrolls to, by
/// how far the lowest bubble hangs.
/// </summary>
public sealed class FieldScrollTests : GameTest
{
    [Theory]
    [InlineData(0, -1)] // in the bottom row: up one
    [InlineData(1, 0)]  // second row from the bottom: stays
    [InlineData(2, 0)]  // third row: stays
    [InlineData(3, 1)]  // higher: down one
    [InlineData(7, 1)]
    [InlineData(8, 2)]  // nothing below the top row: down two
    public void The_field_scrolls_by_how_low_its_lowest_bubble_hangs(int lowestRow, int shift)
    {
        ClearField();
        for (var row = 8; row >= lowestRow; row--)
        {
            Place(row, 2, 20 + row);
        }

        Bubbles.CheckBubbleCount();
        Step(60);

        Assert.Equal((shift, 8 + shift), (Grid.MinRowIndex, Grid.MaxRowIndex));
        AssertFieldConsistent();

        // The rows scrolled away are back in the pool: no stray cell is left for the aim to meet.
        Assert.Equal(GameCont.MaxCol * GameCont.MaxRow, World.FindObjectsOfType<GridItem>().Count);
    }

    [Fact]
    public void A_bubble_that_hung_only_through_the_bottom_row_drops_and_pays_when_that_row_scrolls_away()
    {
        // Column 0 hangs from the top down to row 1; row 0 runs from its foot to (0,2), and (1,2) hangs from that alone.
        ClearField();
        for (var row = 8; row >= 1; row--)
        {
            Place(row, 0, 20 + row);
        }

        Place(0, 0, 30);
        Place(0, 1, 31);
        Place(0, 2, 32);
        var cutOff = Place(1, 2, 12);
        Bubbles.CheckConnect();
        Assert.True(cutOff.IsAlive);
        Levels.ScoreTimes = 3;
        var gold = Gold;

        Grid.MoveGrid(true);

        Assert.False(cutOff.IsAlive);
        Assert.True(cutOff.Entity!.IsDropping);
        Assert.Equal(Bubble.ValueOf(12) * 3, Gold - gold); // the scrolled-away row itself pays nothing
        Assert.Equal(1, Bubbles.DropNumCount);
    }
}
