using HexPop.Framework;
using HexPop.Platform.Remote;

namespace HexPop.GameAds;

/// <summary>
/// Holds the remote setting "FsCountToShow". Nothing reads it yet and nothing calls <see cref="Init"/>;
/// it is kept so the setting can be wired to a feature without touching the remote side.
/// </summary>
public sealed class RemoteManager : Singleton<RemoteManager>
{
    public const string FS_COUNT_TO_SHOW = "FsCountToShow";

    public int DefaultFsCountToShow;

    public int FsCountToShow { get; private set; }

    public void Init()
    {
        FsCountToShow = DefaultFsCountToShow;

        // Once only, however often this is called.
        RemoteSettings.Updated -= OnRemoteUpdate;
        RemoteSettings.Updated += OnRemoteUpdate;
    }

    private void OnRemoteUpdate() =>
        FsCountToShow = RemoteSettings.HasKey(FS_COUNT_TO_SHOW) ? RemoteSettings.GetInt(FS_COUNT_TO_SHOW, DefaultFsCountToShow) : DefaultFsCountToShow;
}
