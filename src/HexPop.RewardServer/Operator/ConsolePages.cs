/*
 * Answers the operator console's requests by joining three steps: read and check the input, call
 * the store, and hand the result to a page or CSV writer. Handlers that take an OperatorCaller
 * expect the caller to be identified already. GET handlers read their parameters through
 * QueryParameters and then ask RefusedAsync, while posts by a signed-in caller pass through
 * ReadCheckedFormAsync; once either helper refuses, the answer is written and the handler must
 * simply return. Sign-in has its own checks, since no session exists yet.
 */
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Operator.Access;
using HexPop.RewardServer.Operator.Export;
using HexPop.RewardServer.Operator.Pages;
using HexPop.RewardServer.Operator.Requests;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// The browser console's handlers: sign-in and sign-out, dashboard, queue, marks, audit log and exports.
/// Every query is read strictly (a 400 page names the fault); every state change checks the session's
/// form token first.
/// </summary>
internal sealed class ConsolePages(IOperatorStore store, OperatorSessions sessions, TimeProvider clock, ILogger logger)
{
    /// <summary>Days the dashboard shows when no range is asked for, ending today.</summary>
    public const int DefaultDays = 14;

    /// <summary>Longest dashboard range: a year and a day.</summary>
    public const int MaxDashboardDays = 366;

    public const int DefaultLimit = 50;
    /// <summary>
    /// Tied to OperatorQueries.MaxBulk, so changing that constant also changes the largest page of
    /// the queue and of the audit log.
    /// </summary>
    public const int MaxLimit = OperatorQueries.MaxBulk;
    public const int MaxPage = 1_000_000;

    /// <summary>
    /// Lets OperatorEndpoints mark a single review through the same store the console uses.
    /// </summary>
    public IOperatorStore Store => store;

    /// <summary>
    /// The UTC day by the injected clock, so the default range does not depend on the server's time
    /// zone.
    /// </summary>
    private DateOnly Today => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    public Task LoginFormAsync(HttpContext context, string? message, int status) =>
        OperatorResponses.WriteHtmlAsync(context, LoginPage.Render(OperatorSessions.IssueLoginToken(context), message), status);

    /// <summary>
    /// Checks run in a fixed order: form type, login form token, throttle, then operator token. A
    /// throttled address is therefore refused even with the right token, and a request that fails
    /// one of the first two checks is not recorded as a failed sign-in.
    /// </summary>
    public async Task LoginAsync(HttpContext context)
    {
        string address = OperatorResponses.Address(context);
        if (!context.Request.HasFormContentType)
        {
            await LoginFormAsync(context, "Sign in with the form.", StatusCodes.Status400BadRequest);
            return;
        }
        IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted);
        // A field that is missing or sent more than once counts as no token, so there is no
        // choosing between two values.
        if (!OperatorSessions.LoginTokenMatches(context, form["login_csrf"].Count == 1 ? form["login_csrf"][0] : null))
        {
            await LoginFormAsync(context, "The sign-in form had expired; please sign in again.", StatusCodes.Status403Forbidden);
            return;
        }
        if (await sessions.IsThrottledAsync(address, context.RequestAborted))
        {
            logger.LogWarning("Refused an operator sign-in from {Address}: too many failed sign-ins", address);
            await LoginFormAsync(context, $"Too many failed sign-ins from this address; try again in {OperatorSessions.FailureWindow.TotalMinutes:0} minutes.", StatusCodes.Status429TooManyRequests);
            return;
        }
        string presented = form["token"].Count == 1 ? form["token"][0] ?? "" : "";
        // An empty, missing or repeated token is treated like a wrong one, and it too is recorded
        // as a failure that counts towards the throttle.
        if (presented.Length == 0 || !sessions.TokenMatches(presented))
        {
            long failures = await sessions.RecordFailureAsync(address, context.RequestAborted);
            logger.LogInformation("Refused an operator sign-in from {Address} ({Failures} failed in the window)", address, failures);
            await LoginFormAsync(context, "That is not the operator token.", StatusCodes.Status401Unauthorized);
            return;
        }
        await sessions.StartAsync(context);
        logger.LogInformation("Operator signed in from {Address}", address);
        OperatorResponses.SeeOther(context, "/operator/");
    }

    /// <summary>
    /// Takes a form token like any other state change, so a bare link or a foreign page cannot end
    /// the session.
    /// </summary>
    public async Task LogoutAsync(HttpContext context, OperatorCaller caller)
    {
        if (await ReadCheckedFormAsync(context, caller) is null)
            return;
        await sessions.EndAsync(context, caller);
        OperatorResponses.SeeOther(context, "/operator/");
    }

    /// <summary>
    /// Shares DashboardFiguresAsync with the daily CSV, so the page and the export accept the same
    /// range and show the same figures for it. A null result means the refusal has been written.
    /// </summary>
    public async Task DashboardAsync(HttpContext context, OperatorCaller caller)
    {
        if (await DashboardFiguresAsync(context, caller) is { } figures)
            await OperatorResponses.WriteHtmlAsync(context, DashboardPage.Render(figures, caller.CsrfToken ?? ""));
    }

    public async Task DailyCsvAsync(HttpContext context, OperatorCaller caller)
    {
        if (await DashboardFiguresAsync(context, caller) is { } figures)
            await CsvExports.WriteDailyAsync(context, figures);
    }

    /// <summary>The figures of the range asked for in "from" and "to" (by default the last <see cref="DefaultDays"/> days); null when refused.</summary>
    private async Task<DashboardFigures?> DashboardFiguresAsync(HttpContext context, OperatorCaller caller)
    {
        var query = new QueryParameters(context.Request.Query, "from", "to");
        // Read once, so both ends of the default range come from the same day even when midnight
        // passes. Both ends count: 1 - 14 = -13, so on the 14th the range starts on the 1st and
        // spans 14 days.
        DateOnly today = Today;
        DayRange? range = query.Range(today.AddDays(1 - DefaultDays), today, MaxDashboardDays);
        // Must come before the range is used: the non-null assertion below relies on a missing
        // range having been reported as an error here.
        if (await RefusedAsync(context, caller, query))
            return null;
        return await store.DashboardAsync(range!.Value, context.RequestAborted);
    }

    public async Task QueueAsync(HttpContext context, OperatorCaller caller)
    {
        var query = new QueryParameters(context.Request.Query, [.. ReviewFilterQuery.Names, "page", "limit"]);
        ReviewFilter filter = ReviewFilterQuery.Read(query);
        int page = query.Integer("page", 1, 1, MaxPage);
        int limit = query.Integer("limit", DefaultLimit, 1, MaxLimit);
        if (await RefusedAsync(context, caller, query))
            return;
        // Pages count from 1 and the store takes a number of rows to skip: page 3 with a limit of
        // 50 skips 100.
        QueuePage rows = await store.QueueAsync(filter, (page - 1) * limit, limit, context.RequestAborted);
        await OperatorResponses.WriteHtmlAsync(context, ReviewQueuePage.Render(rows, filter, page, limit, caller.CsrfToken ?? ""));
    }

    public async Task ReviewsCsvAsync(HttpContext context, OperatorCaller caller)
    {
        var query = new QueryParameters(context.Request.Query, ReviewFilterQuery.Names);
        ReviewFilter filter = ReviewFilterQuery.Read(query);
        if (await RefusedAsync(context, caller, query))
            return;
        // The rows are passed on as an async sequence, not loaded first, so a bad filter has to be
        // refused before this point, while the status and headers can still be set.
        await CsvExports.WriteReviewsAsync(context, store.ExportReviewsAsync(filter, context.RequestAborted));
    }

    public async Task AuditAsync(HttpContext context, OperatorCaller caller)
    {
        var query = new QueryParameters(context.Request.Query, "before", "limit");
        long? before = query.Cursor("before");
        int limit = query.Integer("limit", DefaultLimit, 1, MaxLimit);
        if (await RefusedAsync(context, caller, query))
            return;
        IReadOnlyList<AuditEntry> entries = await store.ListAuditAsync(before, limit, context.RequestAborted);
        // A full page may have more behind it, so its last id becomes the cursor for the next; a
        // shorter page is the end. When the remaining entries exactly fill a page, the link leads
        // to an empty one. The limit is at least 1, so a full page has a last entry.
        long? next = entries.Count == limit ? entries[^1].Id : null;
        await OperatorResponses.WriteHtmlAsync(context, AuditPage.Render(entries, limit, next, caller.CsrfToken ?? ""));
    }

    /// <summary>The ticked reviews marked together: every one changes, or none does and the page says which stopped it.</summary>
    public async Task MarkAsync(HttpContext context, OperatorCaller caller)
    {
        if (await ReadCheckedFormAsync(context, caller) is not { } form)
            return;
        if (MarkForm.Read(form, out string error) is not { } mark)
        {
            await OperatorResponses.RefuseAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, error, caller.CsrfToken);
            return;
        }

        // One action for the whole batch, so its reviews share the actor, address, reason and
        // time.
        var action = new OperatorAction(caller.Actor, OperatorResponses.Address(context), mark.Reason, clock.GetUtcNow().ToUnixTimeMilliseconds());
        BulkMarkOutcome outcome = await store.MarkReviewsAsync(mark.ReviewIds, mark.Status, action, context.RequestAborted);
        string status = ReviewStatusText.Of(mark.Status);
        // Nothing was applied, so this is a 409 naming the ids that stopped the batch: those not
        // found, and those already paid or already in the status asked for. The ids are clipped
        // because they come from the posted form.
        if (!outcome.Applied)
        {
            string message = "Nothing was changed."
                + (outcome.Unknown.Count > 0 ? " Not found: " + string.Join(", ", outcome.Unknown.Select(ServiceError.Clip)) + "." : "")
                + (outcome.Final.Count > 0 ? $" Paid already or {status} already: " + string.Join(", ", outcome.Final.Select(ServiceError.Clip)) + "." : "");
            await OperatorResponses.WriteHtmlAsync(context, MessagePage.Render("Nothing marked", message, caller.CsrfToken, isError: true, mark.Back), StatusCodes.Status409Conflict);
            return;
        }

        // The outcome keeps each review's former status, so the page can tell the operator what
        // was replaced, as in "Marked 2 reviews paid: r1 (was pending), r2 (was rejected)."
        logger.LogInformation("{Count} reviews marked {Status} by the operator ({Actor}): {Ids}", outcome.Changed.Count, status, caller.Actor, string.Join(",", outcome.Changed.Select(c => c.ReviewId)));
        string done = $"Marked {outcome.Changed.Count} {(outcome.Changed.Count == 1 ? "review" : "reviews")} {status}: "
            + string.Join(", ", outcome.Changed.Select(c => $"{c.ReviewId} (was {ReviewStatusText.Of(c.From)})")) + ".";
        await OperatorResponses.WriteHtmlAsync(context, MessagePage.Render("Marked", done, caller.CsrfToken, isError: false, mark.Back));
    }

    /// <summary>The posted form, once its session's form token checks out; null when refused (the answer is written).</summary>
    private static async Task<IFormCollection?> ReadCheckedFormAsync(HttpContext context, OperatorCaller caller)
    {
        // A body that is not a form leaves null here instead of failing, so the token is still
        // checked first, from the request itself: without a valid token the answer is 403, with
        // one it is 400.
        IFormCollection? form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : null;
        if (!OperatorSessions.CarriesCsrf(caller, OperatorSessions.PresentedCsrf(context.Request, form)))
        {
            await OperatorResponses.RefuseAsync(context, StatusCodes.Status403Forbidden, ServiceError.Unauthorized, "The form token is missing or wrong; reload the page and try again.", caller.CsrfToken);
            return null;
        }
        if (form is null)
        {
            await OperatorResponses.RefuseAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, "Send the form as a form.", caller.CsrfToken);
            return null;
        }
        return form;
    }

    /// <summary>
    /// Call it after the last parameter is read and before a value is used, since the query object
    /// collects the error while reading. True means the 400 page is already written.
    /// </summary>
    private static async Task<bool> RefusedAsync(HttpContext context, OperatorCaller caller, QueryParameters query)
    {
        if (query.Error is not { } error)
            return false;
        await OperatorResponses.RefuseAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, error, caller.CsrfToken);
        return true;
    }
}
