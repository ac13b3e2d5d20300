using HexPop.Framework;

namespace HexPop.Game.Views;

/// <summary>
/// The camera's manager. The field is framed by the main camera's own placement, so start-up has nothing
/// to set; the manager keeps its slot in the start-up order for when the camera needs steering.
/// </summary>
public sealed class CameraMgr : SingletonComponent<CameraMgr>
{
    public void Init()
    {
    }
}
