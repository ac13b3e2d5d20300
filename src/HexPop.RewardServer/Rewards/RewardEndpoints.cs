using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using HexPop.RewardServer.Http;
using HexPop.RewardServer.Storage;

namespace HexPop.RewardServer.Rewards;

/// <summary>
/// The cash-reward SDK's two signed endpoints. Every request is size-checked, then its signature, and
/// only then is the body parsed. Requests the SDK could not have sent get a 4xx in the service's error
/// shape; well-formed requests that policy refuses get a 200 answer with a non-zero "state.code", which
/// is what the SDK reads. The PayPal account and e-mail go to the database only, never to the log or an
/// answer, and every request value logged goes through <see cref="ClientText"/>.
/// </summary>
internal sealed class RewardEndpoints(RulesFile rules, RequestSignature signature, IRewardStore store, TimeProvider clock, ILogger logger)
{
    public const string RulePath = "/v1/rule/get";
    public const string ReviewPath = "/v1/cash/review";

    /// <summary>Both requests are well under a kilobyte; anything near this is not the SDK.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(RulePath, RuleAsync);
        routes.MapPost(ReviewPath, ReviewAsync);
    }

    private async Task RuleAsync(HttpContext context)
    {
        if (await ReadRequestAsync(context, RuleRequest.Read, RuleRequest.MemberNames) is not { } read)
            return;
        RuleRequest request = read.Request;

        RewardRules current = rules.Current;
        if (Denial(current, request.GameId, request.DeviceId) is { } denial)
        {
            logger.LogInformation("Rules refused to device {DeviceId} of game {GameId}: {Reason}", ClientText.Show(request.DeviceId), ClientText.Show(request.GameId), denial.Message);
            await RewardAnswer.WriteRefusalAsync(context, denial);
            return;
        }
        await RewardAnswer.WriteRulesAsync(context, current.ConfigJson);
    }

    private async Task ReviewAsync(HttpContext context)
    {
        if (await ReadRequestAsync(context, ReviewRequest.Read, ReviewRequest.MemberNames) is not { } read)
            return;
        (byte[] body, ReviewContent request) = read;

        RewardRules current = rules.Current;
        if (!current.ItemValues.TryGetValue(request.ItemName, out int itemValue))
        {
            await RefuseAsync(context, 400, ServiceError.ItemNotFound, $"There is no item {ClientText.Show(request.ItemName)}.");
            return;
        }

        RewardRefusal? refusal = Denial(current, request.GameId, request.DeviceId)
            ?? (request.ItemValue != itemValue ? RewardRefusal.ItemValueChanged
                : request.Amount < itemValue ? RewardRefusal.BalanceTooLow
                : null);
        if (refusal is null)
        {
            ReviewAdmission admission = await store.AddReviewAsync(NewReview(request, body), current.MaxPendingPerDevice);
            switch (admission.Kind)
            {
                case ReviewAdmissionKind.TooManyPending:
                    refusal = RewardRefusal.TooManyPending;
                    break;
                case ReviewAdmissionKind.OverClaimed:
                    // The client's own balance code: to the player it is a balance below the item. Its one
                    // line says what the claim lacked.
                    logger.LogWarning("Review refused to device {DeviceId} of game {GameId}: balance {Amount} claimed for item {Item} of {Value} cents, with {Unlisted} cents of earlier reviews not in its snapshot",
                        ClientText.Show(request.DeviceId), ClientText.Show(request.GameId), request.Amount, ClientText.Show(request.ItemName), itemValue, admission.UnlistedValue);
                    await RewardAnswer.WriteRefusalAsync(context, RewardRefusal.BalanceTooLow);
                    return;
                default:
                    logger.LogInformation("Review {ReviewId} {Outcome}: game {GameId}, device {DeviceId}, item {Item} of {Value} cents",
                        admission.ReviewId, admission.Kind == ReviewAdmissionKind.Stored ? "stored" : "sent again",
                        ClientText.Show(request.GameId), ClientText.Show(request.DeviceId), ClientText.Show(request.ItemName), itemValue);
                    await RewardAnswer.WriteReviewIdAsync(context, admission.ReviewId!);
                    return;
            }
        }

        logger.LogInformation("Review refused to device {DeviceId} of game {GameId}: {Reason}", ClientText.Show(request.DeviceId), ClientText.Show(request.GameId), refusal.Message);
        await RewardAnswer.WriteRefusalAsync(context, refusal);
    }

    private NewReview NewReview(ReviewContent request, byte[] body) => new(
        ReviewId: StoreRows.NewReviewId(),
        // The replay key: the same signed body is the same request, whoever sends it and however often.
        BodyHash: Convert.ToHexStringLower(SHA256.HashData(body)),
        ReceivedUnixMs: clock.GetUtcNow().ToUnixTimeMilliseconds(),
        Content: request,
        Body: Encoding.UTF8.GetString(body));

    private static RewardRefusal? Denial(RewardRules current, string? gameId, string? deviceId)
    {
        if ((deviceId is not null && current.BlockedDeviceIds.Contains(deviceId)) || (gameId is not null && current.BlockedGameIds.Contains(gameId)))
            return RewardRefusal.Blocked;
        if (gameId is null || !current.GameIds.Contains(gameId))
            return RewardRefusal.UnknownGame;
        return null;
    }

    /// <summary>
    /// The raw body and the request read from it, once size, signature and shape are right; otherwise the
    /// refusal is written and null returned.
    /// </summary>
    private async Task<(byte[] Body, T Request)?> ReadRequestAsync<T>(HttpContext context, Func<JsonElement, T> read, IReadOnlySet<string> memberNames)
    {
        byte[]? body = await BodyReader.ReadAsync(context.Request, MaxBodyBytes, context.RequestAborted);
        if (body is null)
        {
            await RefuseAsync(context, 413, ServiceError.PostBodyTooLarge, $"body size must not exceed {MaxBodyBytes} bytes.");
            return null;
        }
        if (!signature.Verifies(body, context.Request))
        {
            await RefuseAsync(context, 401, ServiceError.SignatureInvalid, "The sign header is missing or does not match the body.");
            return null;
        }
        try
        {
            return (body, Parse(body, read, memberNames));
        }
        catch (RequestShapeException e)
        {
            await RefuseAsync(context, 400, e.Code, e.Message);
            return null;
        }
    }

    private static T Parse<T>(byte[] body, Func<JsonElement, T> read, IReadOnlySet<string> memberNames)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            return read(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new RequestShapeException(JsonSyntaxError.Describe(body, e, memberNames));
        }
        catch (InvalidOperationException)
        {
            // A string escape that is valid JSON syntax but no valid text, such as a lone surrogate.
            throw new RequestShapeException("The body holds a string that is not valid text.");
        }
    }

    private Task RefuseAsync(HttpContext context, int status, string code, string message)
    {
        logger.LogInformation("Refused a request to {Path}: {Code} {Message}", ClientText.Show(context.Request.Path.Value), code, message);
        return ServiceError.WriteAsync(context, status, code, message);
    }
}
