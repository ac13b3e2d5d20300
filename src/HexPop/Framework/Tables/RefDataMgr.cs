using System.Collections;
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>The game's reference data: the four designer tables, loaded once at start-up.</summary>
public sealed class RefDataMgr : BaseRefDataMgr<RefDataMgr>
{
    /// <summary>Loads units, language, bubble and sign, in that order; the maps are complete on return.</summary>
    public void InitBasic()
    {
        LoadGeneric(RefUnits.cacheMap);
        LoadGeneric(RefLanguage.cacheMap);
        LoadGeneric(RefBubble.cacheMap);
        LoadGeneric(RefSign.cacheMap);
    }

    /// <summary>Start-up step after <see cref="InitBasic"/>; every table is already loaded by then.</summary>
    public IEnumerator Init()
    {
        Log.Info("RefDataMgr Init Start!!!");
        Log.Info("RefDataMgr Init End!!!");
        yield break;
    }
}
