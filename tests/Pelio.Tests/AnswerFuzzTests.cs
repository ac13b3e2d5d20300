/*
 * Feeds 100,000 generated texts to both the config parser and the review answer reader, and builds
 * a pop manager from each config with code 0. Nothing is caught in the loop, so an exception from
 * a reader fails the test by itself.
 */
namespace Pelio.Tests;

/// <summary>Server answers of every shape: none may throw out of the SDK's readers.</summary>
public sealed class AnswerFuzzTests : PelioTest
{
    private const string Granted =
        """{"state":{"code":0},"data":{"items":[{"name":"g0","value":"500","item_conditions":[{"name":"active_day","param":2,"text_id":"t","op":"moreThan"}]}],"pop_rules":[{"name":"event_with_rate","style":"flying","pick_condition":"double","param":"50","event":"Merge"}],"cash_rule":{"name":"cost_total","params":["0,0.05,0.10"]},"text_map":{"en":{"t":"x"}},"global_config":{"config_version":"v1"}}}""";

    [Fact]
    public void Generated_answers_never_throw_and_only_well_formed_ones_parse()
    {
        // The fixed seed makes a failing text come up again at the same round.
        var random = new Random(20261225);
        var parsed = 0;
        for (var i = 0; i < 100_000; i++)
        {
            // About one text in five has the review answer's shape with random scalars; the rest
            // are mutations of the granted config.
            var text = random.Next(5) == 0
                ? """{"state":{"code":""" + GeneratedAnswers.Scalar(random) + """},"data":{"review_id":""" + GeneratedAnswers.Scalar(random) + "}}"
                : GeneratedAnswers.Mutate(random, Granted);

            var config = PelioConfig.Parse(text);
            var readable = PelioCallbackManager.TryReadAnswer(text, out var code, out var reviewId);
            var rules = config is { code: 0 } ? new PelioPopManager(config) : null;

            if (config is { code: 0 })
            {
                parsed++;
                Assert.NotNull(config.items);
                Assert.NotNull(config.cashRule.rules);
                // CanShow runs the rule on whatever values the mutation left in it.
                Assert.NotNull(rules!.CanShow("Merge"));
            }

            // A readable answer with code 0 must carry a review id; with another code it may be
            // null.
            if (readable && code == 0)
            {
                Assert.NotNull(reviewId);
            }
        }

        // The generator keeps some answers whole, so the accepting path is exercised too.
        Assert.InRange(parsed, 1, 99_999);
    }
}
