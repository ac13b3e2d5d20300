/*
 * Maps the operator's URLs to handlers and decides who may reach them. Apart from the stylesheet,
 * requests pass through Secured, which sets two protective headers; Guarded adds identification
 * and hands the resulting OperatorCaller to the page. Console pages are left to ConsolePages,
 * while the script answers for reviews, events and single marks are built here from the reward
 * store. Some paths serve both kinds of caller and choose HTML or JSON by the session and by what
 * the request accepts.
 */
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Operator.Access;
using HexPop.RewardServer.Storage;
using HexPop.RewardServer.Storage.Operator;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// Routes of the server's operator: the browser console (sign-in, dashboard, queue, audit, exports) and the
/// script pages of stored events and reviews. The stored data holds device ids and PayPal addresses, so
/// every route but the sign-in form and the stylesheet asks for a session or the bearer token; without a
/// configured token the routes do not exist at all.
/// </summary>
internal sealed class OperatorEndpoints
{
    public const string EventsPath = "/operator/events";
    public const string ReviewsPath = "/operator/reviews";

    private readonly IRewardStore _store;
    private readonly OperatorSessions _sessions;
    private readonly ConsolePages _console;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;

    /// <summary>
    /// The console gets the same OperatorSessions object that Guarded uses, so signing in and
    /// identifying a caller go through one place; it has to be created first.
    /// </summary>
    public OperatorEndpoints(IRewardStore store, IOperatorStore operatorStore, OperatorToken token, TimeProvider clock, ILogger logger)
    {
        _store = store;
        _sessions = new OperatorSessions(operatorStore, token, clock);
        _console = new ConsolePages(operatorStore, _sessions, clock, logger);
        _clock = clock;
        _logger = logger;
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        // Mapped without a session check, because the sign-in form needs its styles before anyone
        // is signed in; it holds no stored data and may be cached for an hour.
        routes.MapGet(OperatorStyle.Path, context =>
        {
            context.Response.ContentType = "text/css; charset=utf-8";
            context.Response.Headers.CacheControl = "max-age=3600";
            return context.Response.WriteAsync(OperatorStyle.Css, context.RequestAborted);
        });
        // Routing matches "/operator" here too.
        routes.MapGet("/operator/", HomeAsync);
        // Secured but not Guarded: a caller who is signing in has no session yet, and LoginAsync
        // does its own checks.
        routes.MapPost("/operator/login", context => Secured(context, _console.LoginAsync));
        routes.MapPost("/operator/logout", context => Guarded(context, _console.LogoutAsync));
        routes.MapGet(ReviewsPath, context => Guarded(context, ReviewsAsync));
        // Does not clash with the single marks below: "/operator/reviews/mark" has one segment
        // after the reviews path, "/operator/reviews/{reviewId}/paid" has two.
        routes.MapPost(ReviewsPath + "/mark", context => Guarded(context, _console.MarkAsync));
        routes.MapGet(ReviewsPath + ".csv", context => Guarded(context, _console.ReviewsCsvAsync));
        routes.MapGet("/operator/daily.csv", context => Guarded(context, _console.DailyCsvAsync));
        routes.MapGet("/operator/audit", context => Guarded(context, _console.AuditAsync));
        routes.MapGet(EventsPath, context => Guarded(context, EventsAsync));
        routes.MapPost(ReviewsPath + "/{reviewId}/paid", context => Guarded(context, (c, caller) => MarkOneAsync(c, caller, ReviewStatus.Paid)));
        routes.MapPost(ReviewsPath + "/{reviewId}/rejected", context => Guarded(context, (c, caller) => MarkOneAsync(c, caller, ReviewStatus.Rejected)));
    }

    /// <summary>
    /// Sets the headers before the page runs, since they can no longer be added once a body has
    /// started. Refusals and redirects written inside the page carry them too.
    /// </summary>
    private static Task Secured(HttpContext context, Func<HttpContext, Task> page)
    {
        context.Response.Headers["X-Content-Type-Options"] = "nosniff";
        context.Response.Headers["Referrer-Policy"] = "no-referrer";
        return page(context);
    }

    /// <summary>The sign-in form when nobody is signed in, else the dashboard.</summary>
    private Task HomeAsync(HttpContext context) => Secured(context, async c =>
    {
        if (await _sessions.IdentifyAsync(c) is { } caller)
            await _console.DashboardAsync(c, caller);
        else
            await _console.LoginFormAsync(c, null, StatusCodes.Status200OK);
    });

    /// <summary>
    /// The gate for routes that need an operator: the page runs with an identified caller or not at
    /// all. A new route that shows or changes stored data belongs behind it.
    /// </summary>
    private Task Guarded(HttpContext context, Func<HttpContext, OperatorCaller, Task> page) => Secured(context, async c =>
    {
        if (await _sessions.IdentifyAsync(c) is not { } caller)
        {
            // A browser (no session, or one that expired) goes to the sign-in form; a script gets 401.
            if (!OperatorToken.IsPresented(c.Request) && OperatorResponses.WantsHtml(c.Request))
            {
                OperatorResponses.SeeOther(c, "/operator/");
                return;
            }
            _logger.LogInformation("Refused an operator request without a valid token from {Address}", c.Connection.RemoteIpAddress);
            c.Response.Headers.WWWAuthenticate = "Bearer";
            await ServiceError.WriteAsync(c, StatusCodes.Status401Unauthorized, ServiceError.Unauthorized, "The operator token is missing or wrong.");
            return;
        }
        await page(c, caller);
    });

    /// <summary>The queue for a browser; the paged JSON list for scripts, as before the console.</summary>
    private async Task ReviewsAsync(HttpContext context, OperatorCaller caller)
    {
        // The two answers page differently: the queue takes a page number, the JSON list below
        // takes a "before" cursor. A session always gets the queue, whatever the request accepts.
        if (caller.IsSession || OperatorResponses.WantsHtml(context.Request))
        {
            await _console.QueueAsync(context, caller);
            return;
        }
        // Null means the paging parameters were refused and the answer is already written.
        if (await PageRequest.ReadAsync(context) is not { } page)
            return;

        IQueryCollection query = context.Request.Query;
        ReviewStatus? status = null;
        // Tests for presence, not content: "status=" with no value still goes to the parser, and a
        // repeated status is joined with commas into one text. Without the parameter the status
        // stays null and no status is asked for.
        if (query["status"].Count > 0)
        {
            if (!ReviewStatusText.TryParse(query["status"].ToString(), out ReviewStatus parsed))
            {
                await ServiceError.WriteAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, "status must be pending, paid or rejected.");
                return;
            }
            status = parsed;
        }

        // List and count get the same status, so the total describes the filtered list and not
        // just this page. They are separate calls, so a review arriving in between may show in one
        // and not the other.
        IReadOnlyList<StoredReview> reviews = await _store.ListReviewsAsync(page.Before, page.Limit, status, context.RequestAborted);
        long total = await _store.CountReviewsAsync(status, context.RequestAborted);
        long? next = page.NextBefore(reviews, r => r.Id);
        await JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("total", total);
            PageRequest.WriteNext(writer, next);
            writer.WriteStartArray("reviews");
            foreach (StoredReview review in reviews)
                ReviewsPage.WriteJson(writer, review);
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    private async Task EventsAsync(HttpContext context, OperatorCaller caller)
    {
        if (await PageRequest.ReadAsync(context) is not { } page)
            return;

        IReadOnlyList<StoredLogItem> items = await _store.ListLogItemsAsync(page.Before, page.Limit, context.RequestAborted);
        long total = await _store.CountLogItemsAsync(context.RequestAborted);
        long? next = page.NextBefore(items, i => i.Id);
        // Both forms are built from the same items, total and cursor, so a browser and a script
        // see the same page of events.
        if (caller.IsSession || OperatorResponses.WantsHtml(context.Request))
        {
            await OperatorResponses.WriteHtmlAsync(context, EventsPage.Render(items, total, page.Limit, next, caller.CsrfToken));
            return;
        }

        await JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer => EventsPage.WriteJson(writer, items, total, next));
    }

    /// <summary>A script's mark of one review, answered with the review; audited like the console's marks.</summary>
    private async Task MarkOneAsync(HttpContext context, OperatorCaller caller, ReviewStatus status)
    {
        // No form is read here, so null is passed and the token has to come from the request
        // itself.
        if (!OperatorSessions.CarriesCsrf(caller, OperatorSessions.PresentedCsrf(context.Request, null)))
        {
            await ServiceError.WriteAsync(context, StatusCodes.Status403Forbidden, ServiceError.Unauthorized, "The form token is missing or wrong.");
            return;
        }
        var reason = new Requests.QueryParameters(context.Request.Query, "reason");
        // An absent reason becomes an empty text. The error is looked at after this read, because
        // reading is what may set it.
        string text = reason.Text("reason") ?? "";
        if (reason.Error is { } error)
        {
            await ServiceError.WriteAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, error);
            return;
        }

        string reviewId = (string)context.Request.RouteValues["reviewId"]!;
        var action = new OperatorAction(caller.Actor, OperatorResponses.Address(context), text, _clock.GetUtcNow().ToUnixTimeMilliseconds());
        // Runs the console's bulk mark with a single id, then reads the review back, so the answer
        // shows its status after the mark and a missing review can be told from an unchanged one.
        BulkMarkOutcome outcome = await _console.Store.MarkReviewsAsync([reviewId], status, action, context.RequestAborted);
        StoredReview? review = await _store.FindReviewAsync(reviewId, context.RequestAborted);
        if (review is null)
        {
            await ServiceError.WriteAsync(context, StatusCodes.Status404NotFound, ServiceError.ReviewNotFound, $"There is no review {ServiceError.Clip(reviewId)}.");
            return;
        }
        // A paid review is final, so even a second "paid" gets 409. Other marks that changed
        // nothing fall through: rejecting a rejected review again answers 200 with the review as
        // it stands, so a script may repeat that call.
        if (!outcome.Applied && review.Status == ReviewStatus.Paid)
        {
            await ServiceError.WriteAsync(context, StatusCodes.Status409Conflict, ServiceError.ReviewFinal, $"Review {ServiceError.Clip(reviewId)} is paid and cannot change.");
            return;
        }

        // Logged only when the mark took effect, so a repeated call leaves no second line.
        if (outcome.Applied)
            _logger.LogInformation("Review {ReviewId} marked {Status} by the operator", reviewId, ReviewStatusText.Of(status));
        await JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer => ReviewsPage.WriteJson(writer, review));
    }
}
