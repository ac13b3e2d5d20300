/*
 * Turns figures into HTML figure elements holding inline SVG, appended to a StringBuilder the
 * caller owns. Bars scales its figures to a rounded axis top from EvenTop, then calls Begin, which
 * opens the figure and svg, Axis, its own bars and category labels, and End, which closes both and
 * adds the legend; that order keeps the markup nested. Ranking stands apart: it writes its own
 * opening and closing tags and sizes its height by the number of rows. No state is kept between
 * calls.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace HexPop.RewardServer.Operator.Charts;

/// <summary>
/// Bar charts drawn on the server as inline SVG: no script, no library, nothing the page's strict policy
/// would block. Every bar carries its figure as data attributes and a title, so a reader (or a test) sees
/// the exact number, not only a height.
/// </summary>
internal static class SvgChart
{
    /// <summary>
    /// Pixels. The margins leave a plot 554 wide (620 - 56 - 10) and 184 high (230 - 12 - 34); Left
    /// holds the axis figures and Bottom the category labels, so a change here moves all three
    /// parts of a bar chart together.
    /// </summary>
    private const int Width = 620, Height = 230, Left = 56, Right = 10, Top = 12, Bottom = 34;

    /// <summary>Vertical bars per category: the series stacked, or side by side.</summary>
    /// <param name="id">The chart's element id, ours.</param>
    /// <param name="format">How a figure is written (counts, or cents as dollars).</param>
    public static void Bars(StringBuilder html, string id, string title, IReadOnlyList<string> categories, IReadOnlyList<ChartSeries> series, bool stacked, Func<long, string> format)
    {
        // At least one slot, so an empty category list still gives a finite slot width and draws
        // bare axes.
        int n = Math.Max(categories.Count, 1);
        // Starting at 1 keeps the divisor for bar heights above zero when all figures are zero.
        long max = 1;
        for (int c = 0; c < categories.Count; c++)
        {
            // The height this category needs: the sum of its series when stacked, or its tallest
            // single bar when side by side. Values 3 and 5 need 8 or 5. Each series must hold a
            // value for each category index, or the lookup fails.
            long stack = 0;
            foreach (ChartSeries s in series)
                stack = stacked ? stack + s.Values[c] : Math.Max(stack, s.Values[c]);
            max = Math.Max(max, stack);
        }
        max = EvenTop(max);

        double plotWidth = Width - Left - Right, plotHeight = Height - Top - Bottom;
        double slot = plotWidth / n;
        // Stacked bars take 70% of a slot; side by side, the series share 80% of it. With 14
        // categories a slot is about 39.6, so a stacked bar is about 27.7 wide and each of two
        // neighbours about 15.8. The floor of 1 keeps bars visible on long ranges.
        double barWidth = stacked ? Math.Max(slot * 0.7, 1) : Math.Max(slot * 0.8 / series.Count, 1);

        Begin(html, id, title);
        Axis(html, max, format);
        for (int c = 0; c < categories.Count; c++)
        {
            double baseY = Top + plotHeight;
            for (int i = 0; i < series.Count; i++)
            {
                long value = series[i].Values[c];
                // The multiplication is done in double, so small values are not lost to
                // whole-number division: 5 under a top of 10 gives 5 * 184 / 10 = 92.
                double h = value * plotHeight / max;
                double x = Left + c * slot + (stacked ? (slot - barWidth) / 2 : slot * 0.1 + i * barWidth);
                double y = stacked ? baseY - h : Top + plotHeight - h;
                html.Append("<rect x=\"").Append(F(x)).Append("\" y=\"").Append(F(y)).Append("\" width=\"").Append(F(barWidth)).Append("\" height=\"").Append(F(h))
                    .Append("\" fill=\"").Append(series[i].Colour).Append("\" data-series=\"").Append(series[i].Name).Append("\" data-category=\"").Append(WebUtility.HtmlEncode(categories[c]))
                    .Append("\" data-value=\"").Append(value.ToString(CultureInfo.InvariantCulture)).Append("\"><title>")
                    .Append(WebUtility.HtmlEncode(categories[c])).Append(' ').Append(series[i].Name).Append(": ").Append(format(value)).Append("</title></rect>");
                // SVG y grows downwards, so moving the base up by this bar's height puts the next
                // series on top of it; the first series lies at the bottom.
                if (stacked)
                    baseY -= h;
            }
        }
        // A label under the first, the last and a few categories between, so dates never overlap.
        int every = Math.Max(1, (int)Math.Ceiling(categories.Count / 6.0));
        // With 14 categories the step is 3, so indexes 0, 3, 6, 9 and 12 get a label, and 13 gets
        // one for being last.
        for (int c = 0; c < categories.Count; c++)
        {
            if (c % every != 0 && c != categories.Count - 1)
                continue;
            html.Append("<text x=\"").Append(F(Left + c * slot + slot / 2)).Append("\" y=\"").Append(Height - Bottom + 16)
                .Append("\" font-size=\"10\" text-anchor=\"middle\" fill=\"#4a5568\">").Append(WebUtility.HtmlEncode(categories[c])).Append("</text>");
        }
        End(html, series);
    }

    /// <summary>Horizontal bars, one per labelled figure; labels may be client text and are encoded.</summary>
    public static void Ranking(StringBuilder html, string id, string title, IReadOnlyList<(string Label, long Value, string Colour)> rows, Func<long, string> format)
    {
        const int rowHeight = 22, labelWidth = 200;
        int height = Math.Max(rows.Count, 1) * rowHeight + 10;
        // A floor of 1 avoids dividing by zero when all rows are zero, and the empty case is
        // tested first because Max throws on an empty sequence of numbers.
        long max = Math.Max(1, rows.Count == 0 ? 1 : rows.Max(r => r.Value));
        html.Append("<figure class=\"chart\" id=\"").Append(id).Append("\"><h2>").Append(WebUtility.HtmlEncode(title)).Append("</h2>")
            .Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(Width).Append("\" height=\"").Append(height).Append("\" role=\"img\">");
        if (rows.Count == 0)
            html.Append("<text x=\"10\" y=\"20\" font-size=\"12\" fill=\"#6b7385\">Nothing in this range.</text>");
        for (int i = 0; i < rows.Count; i++)
        {
            // The longest bar gets 620 - 200 - 90 = 330 pixels; the 90 held back leave room for
            // the figure written to its right.
            double w = rows[i].Value * (Width - labelWidth - 90.0) / max;
            int y = 5 + i * rowHeight;
            // Cut first and encode last, so the cut cannot split an HTML entity. The data-category
            // attribute below carries the label uncut.
            string label = WebUtility.HtmlEncode(OperatorHtml.Visible(Http.ServiceError.Cut(rows[i].Label, 32, "…")));
            html.Append("<text x=\"").Append(labelWidth - 6).Append("\" y=\"").Append(y + 15).Append("\" font-size=\"12\" text-anchor=\"end\" fill=\"#1d2433\">").Append(label).Append("</text>")
                .Append("<rect x=\"").Append(labelWidth).Append("\" y=\"").Append(y + 3).Append("\" width=\"").Append(F(Math.Max(w, 1))).Append("\" height=\"16\" fill=\"").Append(rows[i].Colour)
                .Append("\" data-category=\"").Append(WebUtility.HtmlEncode(OperatorHtml.Visible(rows[i].Label))).Append("\" data-value=\"").Append(rows[i].Value.ToString(CultureInfo.InvariantCulture)).Append("\"><title>")
                .Append(label).Append(": ").Append(format(rows[i].Value)).Append("</title></rect>")
                .Append("<text x=\"").Append(F(labelWidth + Math.Max(w, 1) + 6)).Append("\" y=\"").Append(y + 15).Append("\" font-size=\"12\" fill=\"#1d2433\">").Append(format(rows[i].Value)).Append("</text>");
        }
        html.Append("</svg></figure>");
    }

    private static void Begin(StringBuilder html, string id, string title) =>
        html.Append("<figure class=\"chart\" id=\"").Append(id).Append("\"><h2>").Append(WebUtility.HtmlEncode(title)).Append("</h2>")
            .Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"").Append(Width).Append("\" height=\"").Append(Height).Append("\" role=\"img\">");

    private static void Axis(StringBuilder html, long max, Func<long, string> format)
    {
        double bottom = Height - Bottom;
        html.Append("<line x1=\"").Append(Left).Append("\" y1=\"").Append(Top).Append("\" x2=\"").Append(Left).Append("\" y2=\"").Append(F(bottom)).Append("\" stroke=\"#8a94a6\"/>")
            .Append("<line x1=\"").Append(Left).Append("\" y1=\"").Append(F(bottom)).Append("\" x2=\"").Append(Width - Right).Append("\" y2=\"").Append(F(bottom)).Append("\" stroke=\"#8a94a6\"/>");
        // Figures at zero, half and top, at y 196, 104 and 12; the extra 4 on the text lowers its
        // baseline to centre it on that height.
        foreach (double share in new[] { 0.0, 0.5, 1.0 })
        {
            double y = bottom - share * (bottom - Top);
            html.Append("<text x=\"").Append(Left - 4).Append("\" y=\"").Append(F(y + 4)).Append("\" font-size=\"10\" text-anchor=\"end\" fill=\"#4a5568\">")
                .Append(format((long)Math.Round(max * share))).Append("</text>");
        }
    }

    private static void End(StringBuilder html, IReadOnlyList<ChartSeries> series)
    {
        html.Append("</svg><figcaption class=\"legend\">");
        foreach (ChartSeries s in series)
        {
            html.Append("<span><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\" fill=\"").Append(s.Colour).Append("\"/></svg> ")
                .Append(WebUtility.HtmlEncode(s.Name)).Append("</span>");
        }
        html.Append("</figcaption></figure>");
    }

    /// <summary>The axis top: the next of 2, 4, 10, 20, 40, 100, ... at or above the largest figure, so its half is a whole, round number too.</summary>
    private static long EvenTop(long max)
    {
        // Tries 2, 4 and 10 times each power of ten in rising order, so the first that fits is the
        // smallest: 7 gives 10, 11 gives 20, 130 gives 200.
        for (long power = 1; ; power *= 10)
        {
            foreach (long top in new[] { 2 * power, 4 * power, 10 * power })
            {
                if (top >= max)
                    return top;
            }
        }
    }

    /// <summary>
    /// One decimal at most, with a point whatever the server's culture; a decimal comma would break
    /// the SVG attributes.
    /// </summary>
    private static string F(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
