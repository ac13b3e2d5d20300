/*
 * Checks the hexagonal grid: which cells are neighbours, where they sit, how rows scroll, and how
 * a cell takes a bubble or shows its aiming marker. Start-up builds nine rows of six cells,
 * numbered 0 to 8 from the bottom. Scrolling changes that range instead of renumbering the cells,
 * so an upward scroll leads to row -1, and row parity has to hold for negative numbers too.
 */
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Tests.Game;

public sealed class GridTests : GameTest
{
    /// <summary>
    /// An inside cell has two neighbours in its own row and two in each adjacent row. At (4, 0) the
    /// left one and both lower-column diagonals are missing, which leaves 3; at (3, 0) only the
    /// left one is missing, which leaves 5. The corner (0, 0) keeps just (0, 1) and (1, 0).
    /// </summary>
    [Theory]
    [InlineData(4, 0, 3)] // even row, column 0
    [InlineData(3, 5, 3)] // odd row, column 5
    [InlineData(3, 0, 5)] // odd row, column 0
    [InlineData(4, 5, 5)] // even row, column 5
    [InlineData(4, 2, 6)] // inside
    [InlineData(3, 3, 6)]
    [InlineData(8, 2, 4)] // top row
    [InlineData(0, 3, 4)] // bottom row
    [InlineData(0, 0, 2)] // bottom-left corner
    public void Neighbour_counts_follow_row_parity_and_edges(int row, int col, int expected)
    {
        Assert.Equal(expected, Cell(row, col).AroundPos.Count);
    }

    /// <summary>
    /// Diagonal neighbours of an odd row lie in columns c and c + 1, those of an even row in c - 1
    /// and c. The order differs as well: for an odd row the upper pair comes right before left.
    /// </summary>
    [Fact]
    public void Neighbours_come_in_the_fixed_order_for_each_parity()
    {
        static (int, int)[] Of(GridItem c) => c.AroundPos.Select(n => (n.X, n.Y)).ToArray();

        Assert.Equal(new[] { (2, 2), (2, 3), (3, 1), (3, 3), (4, 3), (4, 2) }, Of(Cell(3, 2)));
        Assert.Equal(new[] { (3, 1), (3, 2), (4, 1), (4, 3), (5, 1), (5, 2) }, Of(Cell(4, 2)));
    }

    /// <summary>
    /// The even row is shifted by half a column, so column 2 sits at 1.5 instead of 2. Row height
    /// is half the square root of 3, about 0.866, which keeps touching cells one unit apart.
    /// </summary>
    [Fact]
    public void Cells_sit_a_column_apart_and_a_row_height_up_with_even_rows_shifted_left()
    {
        Assert.Equal(54, Grid.AllBubblePos.Count);
        Assert.Equal((0, 8), (Grid.MinRowIndex, Grid.MaxRowIndex));
        var odd = Cell(3, 2).Transform.LocalPosition;
        var even = Cell(4, 2).Transform.LocalPosition;
        Assert.Equal(2f, odd.X, 5);
        Assert.Equal(3 * 0.8660254f, odd.Y, 5);
        Assert.Equal(1.5f, even.X, 5);
        Assert.Equal(4 * 0.8660254f, even.Y, 5);
    }

    [Fact]
    public void One_upward_scroll_adds_an_empty_odd_row_minus_one_and_drops_the_top_row_silently()
    {
        var topRow = Bubbles.AllBubbleList.Where(b => b.Pos!.X == 8).ToList();
        Assert.Equal(6, topRow.Count);
        var gold = Gold;

        Grid.MoveGrid(false);

        Assert.Equal((-1, 7), (Grid.MinRowIndex, Grid.MaxRowIndex));
        var bottom = Grid.AllBubblePos.Where(c => c.RowIndex == -1).ToList();
        Assert.Equal(6, bottom.Count);
        Assert.All(bottom, c => Assert.Null(c.CurBubble));
        // In C#, -1 % 2 is -1, so a parity test that compares with 1 would take this row for an
        // even one and shift it left.
        Assert.All(bottom, c => Assert.False(c.IsLeftPos()));
        Assert.Equal(-0.8660254f, bottom[0].Transform.LocalPosition.Y, 5);
        Assert.Equal(0f, Cell(-1, 0).Transform.LocalPosition.X, 5);
        Assert.Null(Grid.GetBubblePos(8, 0));

        // Gone without a score and without falling: their views are back in the pool at once.
        Assert.All(topRow, b => Assert.False(b.IsAlive));
        Assert.All(topRow, b => Assert.Null(b.Entity));
        Assert.Equal(gold, Gold);
        Assert.Equal(18, Bubbles.AllBubbleList.Count);

        Step(20);
        // The grid has moved up by one row height, which brings the new row from -0.866 to height
        // 0, where row 0 was before.
        Assert.Equal(0.8660254f, Grid.Transform.Position.Y, 4);
        AssertFieldConsistent();
    }

    [Fact]
    public void Placing_into_an_occupied_cell_is_refused_and_logged()
    {
        var cell = Cell(8, 0);
        var before = cell.CurBubble;
        var intruder = new Bubble(3);

        intruder.SetInfo(cell);

        Assert.True(LogCapture.Contains("curBubble is not null", LogLevel.Error));
        Assert.Same(before, cell.CurBubble);
        Assert.Null(intruder.Pos);
        // The refused bubble has no cell but still exists, so the test takes it out of play
        // itself.
        intruder.DestroySelf(0f, false);
        AssertFieldConsistent();
    }

    [Fact]
    public void The_marker_shows_the_ready_colour_or_the_bomb_colour_and_closes_to_scale_zero()
    {
        var cell = Cell(2, 2);
        // The marker takes its colour from the ready bubble at the time of HighLight, so the 9
        // must be loaded first.
        SetReady(9);
        cell.HighLight();
        Assert.True(cell.Tip!.ActiveSelf);
        Step(20);
        Assert.Equal(1f, cell.Tip.Transform.LocalScale.X);
        var expected = HexPop.Framework.Tables.RefBubble.GetColor(9);
        Assert.Equal(expected.WithAlpha(107f / 255f), cell.TipRenderer!.Color);

        Bubbles.AddBoom(false);
        // HighLight has to run again to pick up the bomb colour, which is set at once, without a
        // step.
        cell.HighLight();
        Assert.Equal(GameCont.BoomColor.WithAlpha(107f / 255f), cell.TipRenderer.Color);
        Assert.Equal(HexPop.Runtime.Color.FromBytes(0xFF, 0x47, 0x00), GameCont.BoomColor);

        // Closing mid-animation first jumps the opening to its end, then shrinks to exactly 0 and stays active.
        cell.CloseLight();
        Step(20);
        Assert.Equal(0f, cell.Tip.Transform.LocalScale.X);
        Assert.True(cell.Tip.ActiveSelf);
    }
}
