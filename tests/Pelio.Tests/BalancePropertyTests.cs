using System.Net;
using System.Text.Json;

namespace Pelio.Tests;

/// <summary>
/// Cash-out answers of every shape through the SDK's real review path: whatever comes back, nothing escapes
/// to the host, every review is reported once, and the balance moves only by the price of accepted reviews.
/// </summary>
public sealed class BalancePropertyTests : SdkTest
{
    private const int Answers = 100_000;
    private const int InFlight = 500;
    private const int StartingCents = 60_000_000;

    private static readonly HttpStatusCode[] Statuses =
        [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.InternalServerError, HttpStatusCode.NotFound];

    [Fact]
    public void Generated_review_answers_change_the_balance_only_through_acceptances()
    {
        var sdk = OpenSdk(new RecordingUI());
        var callbacks = sdk.pelioCallbackManager!;
        var item = sdk.pelioConfig!.GetPelioItemByIndex(0);
        sdk.achievementManager!.AddCash(StartingCents);
        var random = new Random(1225);
        var expectedCents = (long)StartingCents;
        var accepted = 0;

        for (var sent = 0; sent < Answers; sent += InFlight)
        {
            var successes = 0;
            var failures = 0;
            var acceptedBefore = accepted;
            for (var i = 0; i < InFlight; i++)
            {
                var status = Statuses[random.Next(Statuses.Length)];
                var body = ReviewAnswer(random);
                if (status == HttpStatusCode.OK && IsAcceptance(body))
                {
                    expectedCents -= item.value;
                    accepted++;
                }

                Queue(status, body);
            }

            for (var i = 0; i < InFlight; i++)
            {
                callbacks.SendReview(sdk, "contact_1@example.org", "player.one@example.com", item, _ => successes++, (_, _) => failures++);
            }

            Assert.True(StepReal(() => successes + failures == InFlight), "every review is reported");
            Assert.Equal(expectedCents, sdk.achievementManager.GetCash());
            Assert.Equal(accepted - acceptedBefore, successes);
            Assert.Equal(accepted - acceptedBefore, PelioStore.GetString("review_ids", "").Count(c => c == ','));

            // The stored id list only grows; emptied per batch so the run stays linear.
            PelioStore.SetString("review_ids", "");
        }

        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.Contains("Exception", StringComparison.Ordinal));
        Assert.InRange(accepted, Answers / 20, Answers / 2);
    }

    private static string ReviewAnswer(Random random)
    {
        var id = random.Next(3) == 0 ? GeneratedAnswers.Scalar(random) : "\"R" + random.Next() + "\"";
        var code = random.Next(3) == 0 ? GeneratedAnswers.Scalar(random) : "0";
        return GeneratedAnswers.Mutate(random, """{"state":{"code":""" + code + """},"data":{"review_id":""" + id + "}}");
    }

    // Read independently of the SDK: an acceptance is an object whose state.code is the integer 0 and
    // whose data.review_id is a string.
    private static bool IsAcceptance(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 64 });
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("state", out var state) && state.ValueKind == JsonValueKind.Object
                && state.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number
                && code.TryGetInt64(out var value) && value == 0
                && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("review_id", out var id) && id.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
