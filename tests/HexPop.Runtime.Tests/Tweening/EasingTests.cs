/*
 * Checks the easing curves behind every tween by sampling Easing.Evaluate, which maps a progress t
 * to an eased value. Endpoint and symmetry tests take their cases from AllEases and Families,
 * while fixed samples pin the shape of chosen curves. The last test separates the curves that may
 * leave 0 to 1 from a few that must not. Nothing is shared between tests, and no world or frame
 * stepping is involved.
 */
using HexPop.Runtime.Tweening;

namespace HexPop.Runtime.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added Ease is covered by the endpoint test without editing
    /// a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    // In, Out and InOut of each family.
    public static TheoryData<Ease, Ease, Ease> Families() => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // Compared without a tolerance: tweens elsewhere are expected to land exactly on their end
        // value, which a nearly-1 result would spoil.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        // Out of range progress is clamped, so a late frame never overshoots the end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_point_symmetric(Ease easeIn, Ease easeOut, Ease easeInOut)
    {
        // Samples 0.05 to 0.95; the endpoints have their own exact test.
        for (var i = 1; i < 20; i++)
        {
            var t = i / 20f;
            // For the quad family at t = 0.25, 1 - 0.75² = 0.4375 must equal OutQuad(0.25).
            Assert.Equal(1f - Easing.Evaluate(easeIn, 1f - t), Easing.Evaluate(easeOut, t), 1e-5f);
            Assert.Equal(1f - Easing.Evaluate(easeInOut, 1f - t), Easing.Evaluate(easeInOut, t), 1e-5f);
        }

        Assert.Equal(0.5f, Easing.Evaluate(easeInOut, 0.5f), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_pass_through_their_known_values(Ease ease, float t, float expected)
    {
        // Four decimals suit the rounded constants, such as 0.70711 for sin(45°). InOutQuad at
        // 0.25 is 2 * 0.25² = 0.125.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_and_elastic_overshoot_while_the_others_stay_within_range()
    {
        var outBackMax = 0f;
        var inBackMin = 0f;
        var outElasticMax = 0f;
        for (var i = 1; i < 100; i++)
        {
            var t = i / 100f;
            outBackMax = Math.Max(outBackMax, Easing.Evaluate(Ease.OutBack, t));
            inBackMin = Math.Min(inBackMin, Easing.Evaluate(Ease.InBack, t));
            outElasticMax = Math.Max(outElasticMax, Easing.Evaluate(Ease.OutElastic, t));
            // Back and elastic eases are left out here because leaving the range is their purpose.
            foreach (var ease in new[] { Ease.InOutSine, Ease.OutQuad, Ease.InOutCubic, Ease.OutBounce, Ease.InOutCirc })
            {
                Assert.InRange(Easing.Evaluate(ease, t), 0f, 1f);
            }
        }

        // The peak is sampled in steps of 0.01, so a band around 1.1 is checked rather than an
        // exact maximum.
        Assert.InRange(outBackMax, 1.09f, 1.11f);
        Assert.InRange(inBackMin, -0.11f, -0.09f);
        Assert.True(outElasticMax > 1.3f, "elastic should ring past the end");
    }
}
