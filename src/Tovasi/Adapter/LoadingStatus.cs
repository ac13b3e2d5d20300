namespace TovasiNS;

/// <summary>Where an ad format's last load stands.</summary>
public enum LoadingStatus
{
    LOADING = 0,
    SUCCESS = 1,
    FAILED = 2,

    /// <summary>Nothing has been loaded yet.</summary>
    UNKNOW = 3,
}
