/*
 * Holds the number suffixes by UnitsID: LoadByLine fills a row from its table line, GetRef finds
 * it in cacheMap, and the registered callback empties that map.
 */
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>A number unit: row k holds the suffix shown after k + 1 divisions by 1000.</summary>
public sealed class RefUnits : RefBase
{
    public static readonly Dictionary<int, RefUnits> cacheMap = new();

    public int UnitsID;
    public string Part = string.Empty;

    static RefUnits()
    {
        SingletonRegistry.Register(static () => cacheMap.Clear());
    }

    /// <summary>
    /// Null, with an error logged on each miss, when no row has the key, so check before reading
    /// Part.
    /// </summary>
    public static RefUnits? GetRef(int key)
    {
        if (cacheMap.TryGetValue(key, out var row))
        {
            return row;
        }

        Log.Error("error RefUnits key:" + key);
        return null;
    }

    public override string GetFirstKeyName() => "UnitsID";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        UnitsID = GetInt("UnitsID");
        Part = GetString("Part");
    }
}
