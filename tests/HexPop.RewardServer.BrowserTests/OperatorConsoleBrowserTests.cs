/*
 * Drives the operator console end to end in one long test, comparing what the pages show with the
 * figures SeededServer puts in the store. The steps depend on each other: the sign-in opens the
 * later pages, the queue filter leaves just the two shared-account reviews, and marking those
 * produces the audit rows. Page changes go through ClickToLoad, so that lookups do not hit the
 * page being left. Bar reads chart values from the markup, while the payment and the export are
 * also compared with the store itself.
 */
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;
using OpenQA.Selenium;

namespace HexPop.RewardServer.BrowserTests;

/// <summary>The operator's day in a real headless Chromium against a seeded server: sign in, read, filter, pay, audit, export, sign out.</summary>
public sealed class OperatorConsoleBrowserTests
{
    [Fact]
    public async Task An_operator_signs_in_reads_the_figures_pays_two_shared_account_reviews_exports_and_signs_out()
    {
        await using SeededServer server = await SeededServer.StartAsync();
        // Declared after the server, so disposed before it: the browser quits while the server is
        // still up.
        using var chromium = new HeadlessChromium();
        IWebDriver browser = chromium.Driver;

        // Asking for the queue without a session must land on the sign-in page at /operator/.
        browser.Navigate().GoToUrl(server.Url("/operator/reviews"));
        Assert.Equal(server.Url("/operator/").AbsoluteUri, browser.Url);
        browser.FindElement(By.Id("token")).SendKeys(SeededServer.Token);
        chromium.ClickToLoad(By.Id("sign-in"));

        // The dashboard's figures are those of the seeded store.
        Assert.Equal("$16.00", browser.FindElement(By.CssSelector("#card-pending-now b")).Text);
        // Pending is farm-1 500 + farm-2 1000 + honest-1 100 = 1600 cents; paid is honest-3's 300.
        // The refused second request of farm-2 adds nothing.
        Assert.Equal("$3.00", browser.FindElement(By.CssSelector("#card-paid b")).Text);
        Assert.Equal("1", Bar(browser, "chart-requests", "pending", "01-08"));
        // honest-3 was received on 01-08 but marked paid on 01-10. This chart counts it on the day
        // of receipt, whereas the funnel's paid bar below counts it on the day of the mark.
        Assert.Equal("1", Bar(browser, "chart-requests", "paid", "01-08"));
        Assert.Equal("2", Bar(browser, "chart-requests", "pending", "01-09"));
        Assert.Equal("1", Bar(browser, "chart-requests", "rejected", "01-10"));
        // farm-2's 1000 plus honest-1's 100, both received on 01-09.
        Assert.Equal("1100", Bar(browser, "chart-cents", "pending", "01-09"));
        Assert.Equal("3", Bar(browser, "chart-active", "devices", "01-08"));
        Assert.Equal("2", Bar(browser, "chart-active", "sessions", "01-09"));
        Assert.Equal("3", Bar(browser, "chart-funnel", "opens", "01-08"));
        Assert.Equal("2", Bar(browser, "chart-funnel", "collected", "01-08"));
        Assert.Equal("2", Bar(browser, "chart-funnel", "offers shown", "01-09"));
        Assert.Equal("1", Bar(browser, "chart-funnel", "paid", "01-10"));
        // Largest total first: 4 opens (three on 01-08, one on 01-09), then 2 collects and 2 offer
        // shows, then 1 heartbeat.
        Assert.Equal(["pelio_open", "pelio_collect", "pelio_offer_show", "heartbeat"],
            browser.FindElements(By.CssSelector("#chart-events rect")).Select(r => r.GetAttribute("data-category")));
        Assert.Equal("4", browser.FindElement(By.CssSelector("#chart-events rect[data-category='pelio_open']")).GetAttribute("data-value"));
        chromium.SaveScreenshot("operator-dashboard");

        // The queue, filtered by the shared account: both farm devices, each flagged.
        chromium.ClickToLoad(By.LinkText("Review queue"));
        browser.FindElement(By.Id("account")).SendKeys(SeededServer.SharedAccount);
        chromium.ClickToLoad(By.Id("apply-filters"));
        IReadOnlyList<IWebElement> rows = browser.FindElements(By.CssSelector("#queue tr[data-review]"));
        // farm-1 was received a day before farm-2, so it comes first; the row indexes below rely
        // on that.
        Assert.Equal([server.ReviewOf["farm-1"], server.ReviewOf["farm-2"]], rows.Select(r => r.GetAttribute("data-review")));
        Assert.All(rows, row => Assert.Contains("signal", row.FindElement(By.CssSelector("[data-signal='shared-account']")).GetAttribute("class")));
        // Both collects were seeded in one batch at Day(8) + 1000 ms, which is one second past
        // 01:00.
        Assert.Equal("Collect events: 2, last 2027-01-08 01:00:01", rows[0].FindElement(By.CssSelector("[data-signal='collects']")).Text);
        Assert.Equal("Over-claim refusals: 1", rows[1].FindElement(By.CssSelector("[data-signal='over-claims']")).Text);
        Assert.Contains("signal", rows[1].FindElement(By.CssSelector("[data-signal='over-claims']")).GetAttribute("class"));
        Assert.Contains("quiet", rows[0].FindElement(By.CssSelector("[data-signal='over-claims']")).GetAttribute("class"));
        chromium.SaveScreenshot("operator-queue");

        // The filter is still applied, so ticking every box picks the two farm reviews and leaves
        // honest-1 pending.
        foreach (IWebElement box in browser.FindElements(By.CssSelector("#queue input[type=checkbox]")))
            box.Click();
        browser.FindElement(By.Id("reason")).SendKeys("PayPal run 2027-01-10");
        chromium.ClickToLoad(By.Id("mark-paid"));
        Assert.StartsWith("Marked 2 reviews paid", browser.FindElement(By.Id("message")).Text);
        Assert.Equal(ReviewStatus.Paid, (await server.Store.FindReviewAsync(server.ReviewOf["farm-1"]))!.Status);
        Assert.Equal(ReviewStatus.Paid, (await server.Store.FindReviewAsync(server.ReviewOf["farm-2"]))!.Status);

        // Both marks in the audit log, with the reason.
        chromium.ClickToLoad(By.LinkText("Audit log"));
        IReadOnlyList<IWebElement> audit = browser.FindElements(By.CssSelector("#audit tr[data-review]"));
        // The later mark comes first. Take(2) leaves out the older rows from seeding, which marked
        // honest-3 and honest-2. The server's clock stands still, so times alone would not
        // separate these marks from the seeded ones.
        Assert.Equal([server.ReviewOf["farm-2"], server.ReviewOf["farm-1"]], audit.Take(2).Select(r => r.GetAttribute("data-review")));
        Assert.All(audit.Take(2), row => Assert.Contains("PayPal run 2027-01-10", row.Text));
        chromium.SaveScreenshot("operator-audit");

        // The export of every review matches the store row for row.
        browser.Navigate().GoToUrl(server.Url("/operator/reviews?status=all"));
        // A plain click, since a download leaves the page in place and ClickToLoad would time out
        // waiting for it to go.
        browser.FindElement(By.Id("reviews-csv")).Click();
        string[] lines = File.ReadAllLines(chromium.WaitForDownload("reviews.csv"));
        List<StoredReview> stored = [];
        // No filter and oldest first, to match status=all and the order of the exported rows,
        // because the comparison below is by position.
        await foreach (StoredReview review in server.OperatorStore.ExportReviewsAsync(new ReviewFilter(null, null, null, null, QueueSort.Oldest)))
            stored.Add(review);
        Assert.Equal("\"review_id\",\"status\",\"received_utc\",\"status_changed_utc\",\"game_id\",\"device_id\",\"paypal_account\",\"email\",\"item_name\",\"item_value_cents\",\"amount_cents\"", lines[0]);
        // Splitting on commas works as long as no seeded field holds one. The quotes stay on each
        // piece, so the expected text carries them too. Indexes 0, 1, 5, 6 and 9 are review_id,
        // status, device_id, paypal_account and item_value_cents.
        Assert.Equal(stored.Select(r => $"\"{r.ReviewId}\",\"{ReviewStatusText.Of(r.Status)}\",\"{r.Content.DeviceId}\",\"{r.Content.PaypalAccount}\",\"{r.Content.ItemValue}\""),
            lines.Skip(1).Select(l => l.Split(',')).Select(f => string.Join(",", f[0], f[1], f[5], f[6], f[9])));

        // Signed out, the pages are closed to this browser.
        chromium.ClickToLoad(By.Id("sign-out"));
        Assert.NotEmpty(browser.FindElements(By.Id("token")));
        browser.Navigate().GoToUrl(server.Url("/operator/reviews"));
        Assert.Equal(server.Url("/operator/").AbsoluteUri, browser.Url);
        Assert.NotEmpty(browser.FindElements(By.Id("token")));
        // The sign-in form has loaded: what is not there now will not come.
        browser.Manage().Timeouts().ImplicitWait = TimeSpan.Zero;
        Assert.Empty(browser.FindElements(By.Id("queue")));
    }

    /// <summary>
    /// Reads the number behind one bar, for example 1100 for chart-cents, pending, 01-09. A missing
    /// bar throws once the implicit wait runs out, so it cannot pass for a zero.
    /// </summary>
    private static string Bar(IWebDriver browser, string chart, string series, string day) =>
        browser.FindElement(By.CssSelector($"#{chart} rect[data-series='{series}'][data-category='{day}']")).GetAttribute("data-value")!;
}
