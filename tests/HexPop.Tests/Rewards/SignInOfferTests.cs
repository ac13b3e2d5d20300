using HexPop.Framework.Signin;
using HexPop.RewardIntegration;
using Pelio;

namespace HexPop.Tests.Rewards;

/// <summary>
/// The daily sign-in against the shipped rules: each row promises the cash offer that signing brings, and
/// that offer comes on the first day and again on the next.
/// </summary>
public sealed class SignInOfferTests : RewardTest
{
    private static SignWindow Window => SignWindow.Instance!;

    private static PelioCollectWindow Offer => PelioCollectWindow.Instance!;

    public SignInOfferTests()
    {
        SignMgr.Instance.Init();
    }

    [Fact]
    public void Signing_brings_the_promised_cash_offer_on_the_first_day_and_on_the_next()
    {
        OpenRewards(ShippedRewardRules.AsRuleAnswer());

        // Rewards on with a day to sign: the window opens by itself, every row promising the same cash offer.
        Step(30);
        Assert.True(Window.hasOpen);
        var first = Window.signProxyList[0];
        Assert.Equal("$0.08", first.txtReward!.Content);
        Assert.Equal("Cash offer", first.txtRewardType!.Content);
        Assert.All(Window.signProxyList, row => Assert.Equal("$0.08", row.txtReward!.Content));

        SignAndCollect(0);
        Assert.Equal(8, Cash);
        Assert.False(SignMgr.Instance.HasCanSign());

        // The next day: day 2 can be signed, the pop rules allow the window again, and it brings the same.
        ManualClock.UtcNow = ManualClock.UtcNow.AddDays(1);
        Assert.True(SignMgr.Instance.HasCanSign());
        Assert.True(Manager.CanShowPP("Sign", out _));
        Windows.OpenWindow<SignWindow>();
        Step(30);
        SignAndCollect(1);
        Assert.Equal(16, Cash);
        Assert.Equal(2, SignMgr.Instance.SignDay);
    }

    private void SignAndCollect(int row)
    {
        Click(Window.signProxyList[row].btnCanGet!.Transform);
        Step(30);
        Assert.False(Window.hasOpen);
        Assert.True(Offer.hasOpen, "signing brought no offer");
        Assert.Equal("$0.08", Offer.txtAmount!.Content);
        Click(Offer.btnAD!.Transform);
        Step(30);
        Assert.False(Offer.hasOpen);
    }
}
