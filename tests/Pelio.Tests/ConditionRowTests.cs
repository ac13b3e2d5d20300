/*
 * Fills an item's condition rows from given cash and a lookup of achievement values, then compares
 * whole rows, including their coloured text. Fill writes into the caller's array and returns
 * whether the cash and all conditions pass, so each test checks both the return value and the
 * rows.
 */
namespace Pelio.Tests;

/// <summary>The rows of an item's detail page: the cash row, one row per condition, and blank hidden rows after them.</summary>
public sealed class ConditionRowTests : PelioTest
{
    private static readonly PelioItemCondition ActiveDays = new() { name = "active_day", op = "moreThan", value = 3 };

    /// <summary>
    /// Prices and cash are in cents and the limit is inclusive: against 1000, 999 fails in red as
    /// 9.99, while 1000 and 1001 pass in green.
    /// </summary>
    [Theory]
    [InlineData(999, false, "(<color=#F70707FF>9.99</color>/10.00)")]
    [InlineData(1000, true, "(<color=#00FF01FF>10.00</color>/10.00)")]
    [InlineData(1001, true, "(<color=#00FF01FF>10.01</color>/10.00)")]
    public void The_cash_row_passes_from_the_exact_price_up(int cash, bool passes, string tail)
    {
        var rows = new PelioConditionRow[PelioConditionRow.Count];
        var item = new PelioItem { name = "g1", value = 1000, conditions = [] };

        var all = PelioConditionRow.Fill(item, cash, _ => 0, rows);

        Assert.Equal(passes, all);
        Assert.Equal(new PelioConditionRow(true, passes, "cash need to reached 10.00", tail), rows[0]);
    }

    [Fact]
    public void A_condition_gets_a_row_after_the_cash_row_and_the_rows_after_it_are_hidden_and_blank()
    {
        var rows = new PelioConditionRow[PelioConditionRow.Count];
        var item = new PelioItem { name = "g0", value = 500, conditions = [ActiveDays] };

        // Cash of 800 covers the price of 500, so the false result can come only from the
        // condition, where 2 is short of 3. Any other name would get 99 and pass, which shows that
        // the lookup uses the condition's own name.
        var all = PelioConditionRow.Fill(item, 800, name => name == "active_day" ? 2 : 99, rows);

        Assert.False(all);
        Assert.Equal(new PelioConditionRow(true, false, "active_day needs 3", "(<color=#F70707FF>2</color>/3)"), rows[1]);
        // Unused rows must hold empty strings, not the nulls of a fresh array, so Fill has to
        // write them too.
        Assert.All(rows[2..], row => Assert.Equal(new PelioConditionRow(false, false, string.Empty, string.Empty), row));
    }

    [Fact]
    public void Missing_arguments_are_refused_by_name()
    {
        var item = new PelioItem { name = "g0", value = 500, conditions = [] };

        Assert.Equal("achievement", Assert.Throws<ArgumentNullException>(() => PelioConditionRow.Fill(item, 0, null!, new PelioConditionRow[5])).ParamName);
        Assert.Equal("rows", Assert.Throws<ArgumentNullException>(() => PelioConditionRow.Fill(item, 0, _ => 0, null!)).ParamName);
    }
}
