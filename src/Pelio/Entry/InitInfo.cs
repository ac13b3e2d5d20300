namespace Pelio;

/// <summary>
/// The game's identity as the reward server knows it. A value type, so the SDK keeps its own copy and
/// nothing the host changes afterwards reaches a request in flight. Any field may be null.
/// </summary>
public struct InitInfo
{
    public string? gameId;
    public string? idfa;
    public string? gameVersion;
    public string? deviceId;
    public string? channel;

    public InitInfo(string? gameId, string? idfa, string? gameVersion, string? deviceId, string? channel)
    {
        this.gameId = gameId;
        this.idfa = idfa;
        this.gameVersion = gameVersion;
        this.deviceId = deviceId;
        this.channel = channel;
    }
}
