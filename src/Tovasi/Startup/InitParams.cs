namespace TovasiNS;

/// <summary>The mediation network's identity and placements; the key stays out of the text form.</summary>
internal sealed class InitParams
{
    public string? appid;
    public string? key;
    public string? rewardId;
    public string? interstitialId;
    public string? bannerId;

    public InitParams(string? appid, string? key, string? rewardId, string? interstitialId, string? bannerId)
    {
        this.appid = appid;
        this.key = key;
        this.rewardId = rewardId;
        this.interstitialId = interstitialId;
        this.bannerId = bannerId;
    }

    public string toString() => appid + " " + rewardId + " " + interstitialId + " " + bannerId;

    public override string ToString() => toString();
}
