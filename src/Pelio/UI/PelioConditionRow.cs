using System.Globalization;

namespace Pelio;

/// <summary>
/// One row of an item's detail page: the cash row (index 0) or one of up to four conditions. A row
/// that is not shown has no condition behind it.
/// </summary>
public readonly record struct PelioConditionRow(bool Shown, bool Passed, string Head, string Tail)
{
    /// <summary>Rows on a detail page: the cash row and four conditions.</summary>
    public const int Count = 5;

    public const string AmountTextId = "CenterCanvas_ConditionText_Amount";
    public const string ConditionHead = "$name needs $";
    public const string PassedColour = "#00FF01FF";
    public const string FailedColour = "#F70707FF";

    /// <summary>
    /// Fills <paramref name="rows"/> (at least <see cref="Count"/> long) for <paramref name="item"/> at
    /// balance <paramref name="cash"/>, reading achievements through <paramref name="achievement"/>;
    /// returns whether the cash row and every condition passed.
    /// </summary>
    public static bool Fill(PelioItem item, int cash, Func<string, int> achievement, PelioConditionRow[] rows)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        ArgumentNullException.ThrowIfNull(rows);
        var value = PelioBase.CentToString(item.value);
        var cashPassed = cash >= item.value;
        var head = PelioLanguage.GetText(AmountTextId).Replace("$name", "cash", StringComparison.Ordinal).Replace("$", value, StringComparison.Ordinal);
        rows[0] = new PelioConditionRow(true, cashPassed, head, TailText(cashPassed, PelioBase.CentToString(cash), value));

        var all = cashPassed;
        var conditions = item.conditions;
        for (var i = 0; i < Count - 1; i++)
        {
            if (conditions == null || i >= conditions.Count)
            {
                rows[i + 1] = new PelioConditionRow(false, false, string.Empty, string.Empty);
                continue;
            }

            var c = conditions[i];
            var now = achievement(c.name ?? string.Empty);
            var passed = PelioBase.JudgeOp(now, c.op, c.value);
            all &= passed;
            var target = c.value.ToString(CultureInfo.InvariantCulture);
            var text = ConditionHead.Replace("$name", c.name ?? string.Empty, StringComparison.Ordinal).Replace("$", target, StringComparison.Ordinal);
            rows[i + 1] = new PelioConditionRow(true, passed, text, TailText(passed, now.ToString(CultureInfo.InvariantCulture), target));
        }

        return all;
    }

    /// <summary>"(" + the current value in the pass or fail colour + "/" + target + ")", as rich text.</summary>
    public static string TailText(bool passed, string current, string target) =>
        "(<color=" + (passed ? PassedColour : FailedColour) + ">" + current + "</color>/" + target + ")";
}
