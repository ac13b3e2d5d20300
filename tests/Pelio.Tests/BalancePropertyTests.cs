using System.Net;
using System.Text.Json;
using HexPop.TestSupport;

namespace Pelio.Tests;

/// <summary>
/// Cash-out answers of every shape through the SDK's real review path: whatever comes back, nothing escapes
/// to the host, every review is reported once, and the balance moves only by the price of each distinct
/// accepted review id, however many answers carry it and whether they come before or after the UI's wait.
/// </summary>
public sealed class BalancePropertyTests : SdkTest
{
    private const int Answers = 100_000;
    private const int InFlight = 500;
    private const int StartingCents = 60_000_000;

    private static readonly HttpStatusCode[] Statuses =
        [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.InternalServerError, HttpStatusCode.NotFound];

    [Fact]
    public void Generated_review_answers_change_the_balance_only_by_distinct_accepted_ids()
    {
        var sdk = OpenSdk(new RecordingUI());
        var callbacks = sdk.pelioCallbackManager!;
        var item = sdk.pelioConfig!.GetPelioItemByIndex(0);
        sdk.achievementManager!.AddCash(StartingCents);
        var random = new Random(1225);
        var expectedCents = (long)StartingCents;
        var accepted = 0;
        var repeated = 0;
        var late = 0;

        for (var sent = 0; sent < Answers; sent += InFlight)
        {
            var successes = 0;
            var failures = 0;
            var onTimeAcceptances = 0;
            var held = 0;
            var debited = new HashSet<string>(StringComparer.Ordinal);
            var given = new List<string>();
            var release = new TaskCompletionSource();
            var tasksBefore = World.Tasks.Count;
            for (var i = 0; i < InFlight; i++)
            {
                var status = Statuses[random.Next(Statuses.Length)];
                var body = ReviewAnswer(random, given);
                var isLate = random.Next(5) == 0;
                if (status == HttpStatusCode.OK && AcceptedId(body) is { } id)
                {
                    accepted++;
                    if (debited.Add(id))
                    {
                        expectedCents -= item.value;
                    }
                    else
                    {
                        repeated++;
                    }

                    onTimeAcceptances += isLate ? 0 : 1;
                }

                if (isLate)
                {
                    held++;
                    late++;
                    Queue(async _ =>
                    {
                        await release.Task;
                        return RecordingHandler.Status(status, body);
                    });
                }
                else
                {
                    Queue(status, body);
                }
            }

            for (var i = 0; i < InFlight; i++)
            {
                callbacks.SendReview(sdk, "contact_1@example.org", "player.one@example.com", item, _ => successes++, (_, _) => failures++);
            }

            Assert.True(StepReal(() => successes + failures == InFlight - held), "every answer in time is reported");

            // The UI's wait runs out for the held ones; their answers come after it.
            ManualClock.Advance(TimeSpan.FromSeconds(PelioCallbackManager.ReviewWaitSeconds + 1));
            Step(3);
            Assert.Equal(InFlight, successes + failures);
            release.SetResult();
            Assert.True(StepReal(() => World.Tasks.Count == tasksBefore), "every late answer is read");
            Step(3);

            Assert.Equal(expectedCents, sdk.achievementManager.GetCash());
            Assert.Equal(InFlight, successes + failures);
            Assert.Equal(onTimeAcceptances, successes);
            var stored = PelioStore.GetString("review_ids", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(debited.Order(StringComparer.Ordinal), stored.Order(StringComparer.Ordinal));

            // The stored id list only grows; emptied per batch so the run stays linear.
            PelioStore.SetString("review_ids", "");
        }

        Assert.DoesNotContain(LogCapture.Lines, l => l.Message.Contains("Exception", StringComparison.Ordinal));
        Assert.InRange(accepted, Answers / 20, Answers / 2);
        Assert.InRange(repeated, accepted / 20, accepted / 2);
        Assert.InRange(late, Answers / 10, Answers / 3);
    }

    // One time in four the id of an earlier answer of the batch: the server answering a resent form.
    private static string ReviewAnswer(Random random, List<string> given)
    {
        string id;
        if (given.Count > 0 && random.Next(4) == 0)
        {
            id = given[random.Next(given.Count)];
        }
        else if (random.Next(3) == 0)
        {
            id = GeneratedAnswers.Scalar(random);
        }
        else
        {
            id = "\"R" + random.Next() + "\"";
            given.Add(id);
        }

        var code = random.Next(3) == 0 ? GeneratedAnswers.Scalar(random) : "0";
        return GeneratedAnswers.Mutate(random, """{"state":{"code":""" + code + """},"data":{"review_id":""" + id + "}}");
    }

    // Read independently of the SDK: an acceptance is an object whose state.code is the integer 0 and
    // whose data.review_id is a string that the comma-separated id list can hold (not empty, no comma).
    private static string? AcceptedId(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 64 });
            var root = document.RootElement;
            var accepted = root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("state", out var state) && state.ValueKind == JsonValueKind.Object
                && state.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number
                && code.TryGetInt64(out var value) && value == 0
                && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("review_id", out var id) && id.ValueKind == JsonValueKind.String;
            var text = accepted ? root.GetProperty("data").GetProperty("review_id").GetString() : null;
            return string.IsNullOrEmpty(text) || text.Contains(',', StringComparison.Ordinal) ? null : text;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
