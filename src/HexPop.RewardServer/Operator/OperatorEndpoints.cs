/*
 * Serves the operator's lists of log items and reviews, and the two POST routes that mark a review
 * paid or rejected. Each route passes through Guarded, which checks the token before the handler
 * runs. The list handlers read the page and any filter first, then fetch rows and a total from the
 * store and answer in HTML or JSON, depending on the Accept header. MarkAsync lets the store
 * decide whether the change is allowed and turns its verdict into a status code. Nothing here
 * changes between requests; the lasting state is in the store.
 */
using System.Globalization;
using System.Text.Json;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Logs;
using HexPop.RewardServer.Storage;
using Microsoft.Net.Http.Headers;

namespace HexPop.RewardServer.Operator;

/// <summary>
/// Pages for the server's operator: the stored events, the reviews, and marking a review paid or rejected.
/// The stored data holds device ids and PayPal addresses, so every page asks for the operator token;
/// without a configured token the routes do not exist at all.
/// </summary>
internal sealed class OperatorEndpoints(IRewardStore store, OperatorToken token, TimeProvider clock, ILogger logger)
{
    public const string EventsPath = "/operator/events";
    public const string ReviewsPath = "/operator/reviews";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(EventsPath, context => Guarded(context, EventsAsync));
        routes.MapGet(ReviewsPath, context => Guarded(context, ReviewsAsync));
        routes.MapPost(ReviewsPath + "/{reviewId}/paid", context => Guarded(context, c => MarkAsync(c, ReviewStatus.Paid)));
        routes.MapPost(ReviewsPath + "/{reviewId}/rejected", context => Guarded(context, c => MarkAsync(c, ReviewStatus.Rejected)));
    }

    /// <summary>
    /// Runs the page only once the token is admitted, so a new route must be wrapped in this as
    /// well. The headers are set before the check so that refusals carry them too.
    /// </summary>
    private async Task Guarded(HttpContext context, Func<HttpContext, Task> page)
    {
        context.Response.Headers["X-Content-Type-Options"] = "nosniff";
        context.Response.Headers["Referrer-Policy"] = "no-referrer";
        if (!token.Admits(context.Request))
        {
            logger.LogInformation("Refused an operator request without a valid token from {Address}", context.Connection.RemoteIpAddress);
            context.Response.Headers.WWWAuthenticate = "Bearer";
            await ServiceError.WriteAsync(context, StatusCodes.Status401Unauthorized, ServiceError.Unauthorized, "The operator token is missing or wrong.");
            return;
        }
        await page(context);
    }

    private async Task EventsAsync(HttpContext context)
    {
        // Null means PageRequest has already written the 400, so the handler must return without
        // writing anything more.
        if (await PageRequest.ReadAsync(context) is not { } page)
            return;

        IReadOnlyList<StoredLogItem> items = await store.ListLogItemsAsync(page.Before, page.Limit, context.RequestAborted);
        // Counted without the cursor, so the total covers the stored items and not just those
        // below "before". It is a separate query from the list, so rows arriving in between can
        // make the two differ slightly.
        long total = await store.CountLogItemsAsync(context.RequestAborted);
        // With a limit of 50, a page of 50 rows ending at id 151 gives 151; 49 rows give null,
        // meaning the list has ended.
        long? next = page.NextBefore(items, i => i.Id);
        if (WantsHtml(context.Request))
        {
            await WriteHtmlAsync(context, EventsPage.Render(items, total, page.Limit, next));
            return;
        }

        await JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer => EventsPage.WriteJson(writer, items, total, next));
    }

    private async Task ReviewsAsync(HttpContext context)
    {
        if (await PageRequest.ReadAsync(context) is not { } page)
            return;

        IQueryCollection query = context.Request.Query;
        ReviewStatus? status = null;
        // An absent status leaves the filter null, which lists reviews of every status; one that
        // is present must parse or the request is refused.
        if (query["status"].Count > 0)
        {
            if (!ReviewStatusText.TryParse(query["status"].ToString(), out ReviewStatus parsed))
            {
                await ServiceError.WriteAsync(context, StatusCodes.Status400BadRequest, ServiceError.ParameterInvalid, "status must be pending, paid or rejected.");
                return;
            }
            status = parsed;
        }

        IReadOnlyList<StoredReview> reviews = await store.ListReviewsAsync(page.Before, page.Limit, status, context.RequestAborted);
        // Takes the same status filter as the list, so the total matches what the reader is paging
        // through.
        long total = await store.CountReviewsAsync(status, context.RequestAborted);
        long? next = page.NextBefore(reviews, r => r.Id);
        if (WantsHtml(context.Request))
        {
            await WriteHtmlAsync(context, ReviewsPage.Render(reviews, total, status, page.Limit, next));
            return;
        }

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

    private async Task MarkAsync(HttpContext context, ReviewStatus status)
    {
        string reviewId = (string)context.Request.RouteValues["reviewId"]!;
        // Unlike the list queries, this call is not given RequestAborted, so a client that
        // disconnects does not cancel the change through it.
        ReviewStatusChange change = await store.SetReviewStatusAsync(reviewId, status, clock.GetUtcNow().ToUnixTimeMilliseconds());
        // Only these two results end the request here; any other value counts as success and goes
        // on to the 200 answer.
        switch (change)
        {
            case ReviewStatusChange.NotFound:
                await ServiceError.WriteAsync(context, StatusCodes.Status404NotFound, ServiceError.ReviewNotFound, $"There is no review {ServiceError.Clip(reviewId)}.");
                return;
            case ReviewStatusChange.Final:
                await ServiceError.WriteAsync(context, StatusCodes.Status409Conflict, ServiceError.ReviewFinal, $"Review {ServiceError.Clip(reviewId)} is paid and cannot change.");
                return;
        }

        logger.LogInformation("Review {ReviewId} marked {Status} by the operator", reviewId, ReviewStatusText.Of(status));
        // Read again after the change so that the answer shows the stored status and change time.
        // This relies on the review still existing.
        StoredReview review = (await store.FindReviewAsync(reviewId))!;
        await JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer => ReviewsPage.WriteJson(writer, review));
    }

    /// <summary>
    /// Headers must be set before the body is written, since writing starts the response.
    /// "no-store" keeps the personal data out of caches, and inline styles are allowed because
    /// OperatorHtml.Begin puts its CSS in the page.
    /// </summary>
    private static Task WriteHtmlAsync(HttpContext context, string html)
    {
        context.Response.ContentType = "text/html; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        // The pages are static text: no script, no outside resources.
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        return context.Response.WriteAsync(html, context.RequestAborted);
    }

    private static bool WantsHtml(HttpRequest request)
    {
        foreach (MediaTypeHeaderValue type in request.GetTypedHeaders().Accept)
        {
            if (type.MediaType.Equals("text/html", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
