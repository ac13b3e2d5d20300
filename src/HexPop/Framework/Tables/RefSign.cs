/*
 * Holds the sign-in rewards by day: LoadByLine fills a row from its table line, GetRef looks it up
 * in cacheMap, and the registered callback empties that map.
 */
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>The reward of one sign-in day.</summary>
public sealed class RefSign : RefBase
{
    public static readonly Dictionary<int, RefSign> cacheMap = new();

    public int Day;
    public RewardType RewardType;
    public int RewardNum;

    static RefSign()
    {
        SingletonRegistry.Register(static () => cacheMap.Clear());
    }

    public static RefSign? GetRef(int key)
    {
        if (cacheMap.TryGetValue(key, out var row))
        {
            return row;
        }

        Log.Error("error RefSign key:" + key);
        return null;
    }

    public override string GetFirstKeyName() => "Day";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Day = GetInt("Day");
        // An empty cell silently reads as value 0, AddEnergy; an unknown name does too, but is
        // logged.
        RewardType = (RewardType)GetEnum("RewardType", typeof(RewardType));
        RewardNum = GetInt("RewardNum");
    }
}
