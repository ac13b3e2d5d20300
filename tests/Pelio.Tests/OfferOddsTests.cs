using HexPop.Runtime;

namespace Pelio.Tests;

/// <summary>How often an event with a rate rule offers a reward: the percentage the studio wrote, no more.</summary>
public sealed class OfferOddsTests : PelioTest
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 20, 65)]
    [InlineData(30, 1050, 1350)]
    [InlineData(100, 4000, 4000)]
    public void A_rate_offers_about_that_percentage_of_the_questions(int rate, int fewest, int most)
    {
        GameRandom.SetSeed(99);
        var rule = new EventWithRate(new PopRule { name = "event_with_rate", eventName = "PPBall" }, new FixedCoinRule(5), rate);

        var offered = Enumerable.Range(0, 4000).Count(_ => rule.Judge() == null);

        Assert.InRange(offered, fewest, most);
    }
}
