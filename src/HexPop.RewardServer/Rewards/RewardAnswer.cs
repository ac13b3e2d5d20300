/*
 * Writes the JSON answers of the two reward endpoints through JsonResponse. RewardEndpoints calls
 * one of the three public methods as the last step of a request that passed its size, signature
 * and shape checks. Refusals go out with HTTP 200 too, so a client tells them from grants by
 * "state.code", which is 0 only when granted.
 */
using HexPop.RewardServer.Http;

namespace HexPop.RewardServer.Rewards;

/// <summary>The answers the SDK reads: {"state": {"code", "msg"}, "data": ...}.</summary>
internal static class RewardAnswer
{
    public static Task WriteRulesAsync(HttpContext context, byte[] configJson) =>
        JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            WriteState(writer, 0, "ok");
            writer.WritePropertyName("data");
            // Validation is skipped because RewardRules.Parse serialized these bytes from a parsed
            // object. Bytes that are not one complete JSON value would corrupt the whole answer
            // without an exception here.
            writer.WriteRawValue(configJson, skipInputValidation: true);
            writer.WriteEndObject();
        });

    public static Task WriteReviewIdAsync(HttpContext context, string reviewId) =>
        JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            WriteState(writer, 0, "ok");
            writer.WriteStartObject("data");
            writer.WriteString("review_id", reviewId);
            writer.WriteEndObject();
            writer.WriteEndObject();
        });

    public static Task WriteRefusalAsync(HttpContext context, RewardRefusal refusal) =>
        JsonResponse.WriteAsync(context, StatusCodes.Status200OK, writer =>
        {
            // A refusal carries "state" alone, with no "data" member.
            writer.WriteStartObject();
            WriteState(writer, refusal.Code, refusal.Message);
            writer.WriteEndObject();
        });

    private static void WriteState(System.Text.Json.Utf8JsonWriter writer, int code, string message)
    {
        writer.WriteStartObject("state");
        writer.WriteNumber("code", code);
        writer.WriteString("msg", message);
        writer.WriteEndObject();
    }
}
