namespace TovasiNS;

/// <summary>An ad mediation backend behind <see cref="TovasiAd"/>.</summary>
public interface AdapterInterface
{
    void Init(TovasiConfig config);

    void Update();

    /// <summary>Real seconds until <see cref="Update"/> has work; 0 (every frame) unless the adapter knows better.</summary>
    double SecondsUntilWork => 0;

    void SetTovasiRewardListener(TovasiRewardedVideoListener? listener);

    void SetTovasiInterstitialAdListener(TovasiInterstitialAdListener? listener);

    void SetTovasiBannerAdListener(TovasiBannerAdListener? listener);

    bool HasReward();

    void ShowReward(string? adEntry);

    bool HasInter();

    void ShowInter(string? adEntry);

    void ShowOrReShowBanner(BannerPos pos);

    void HideBanner();

    void RemoveBanner();

    Dictionary<string, string> GetLoadingStatusSummary();
}
