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
    }
}
