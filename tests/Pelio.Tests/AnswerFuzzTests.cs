using System.Text;

namespace Pelio.Tests;

/// <summary>Server answers of every shape: none may throw out of the SDK's readers.</summary>
public sealed class AnswerFuzzTests : PelioTest
{
    private const string Granted =
        """{"state":{"code":0},"data":{"items":[{"name":"g0","value":"500","item_conditions":[{"name":"active_day","param":2,"text_id":"t","op":"moreThan"}]}],"pop_rules":[{"name":"event_with_rate","style":"flying","pick_condition":"double","param":"50","event":"Merge"}],"cash_rule":{"name":"cost_total","params":["0,0.05,0.10"]},"text_map":{"en":{"t":"x"}},"global_config":{"config_version":"v1"}}}""";

    private static readonly string[] Scalars =
    [
        "0", "1", "-1", "2147483648", "9223372036854775807", "-9223372036854775808", "1e308", "-0.0", "99999999999999999999",
        "\"\"", "\"g0\"", "\"1000\"", "\"-5\"", "\"x\"", "true", "false", "null", "[]", "{}",
    ];

    [Fact]
    public void Generated_answers_never_throw_and_only_well_formed_ones_parse()
    {
        var random = new Random(20261225);
        var parsed = 0;
        for (var i = 0; i < 100_000; i++)
        {
            var text = Mutate(random);

            var config = PelioConfig.Parse(text);
            var readable = PelioCallbackManager.TryReadAnswer(text, out var code, out var reviewId);
            var rules = config is { code: 0 } ? new PelioPopManager(config) : null;

            if (config is { code: 0 })
            {
                parsed++;
                Assert.NotNull(config.items);
                Assert.NotNull(config.cashRule.rules);
                Assert.NotNull(rules!.CanShow("Merge"));
            }

            if (readable && code == 0)
            {
                Assert.NotNull(reviewId);
            }
        }

        // The generator keeps some answers whole, so the accepting path is exercised too.
        Assert.InRange(parsed, 1, 99_999);
    }

    private static string Mutate(Random random)
    {
        switch (random.Next(6))
        {
            case 0:
                return Granted;
            case 1:
                return Granted[..random.Next(Granted.Length)];
            case 2:
                return new string('[', random.Next(200, 400)) + new string(']', random.Next(0, 400));
            case 3:
                return ReplaceValue(random, Granted);
            case 4:
                return """{"state":{"code":""" + Scalars[random.Next(Scalars.Length)] + """},"data":{"review_id":""" + Scalars[random.Next(Scalars.Length)] + "}}";
            default:
                var bytes = Encoding.UTF8.GetBytes(Granted);
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return Encoding.UTF8.GetString(bytes);
        }
    }

    // Swaps one value of the well-formed answer for a scalar of another type or size.
    private static string ReplaceValue(Random random, string text)
    {
        var colon = text.IndexOf(':', random.Next(text.Length));
        if (colon < 0)
        {
            return text;
        }

        var end = text.IndexOfAny([',', '}', ']'], colon + 1);
        return end < 0 ? text : text[..(colon + 1)] + Scalars[random.Next(Scalars.Length)] + text[end..];
    }
}
