using HexPop.Framework.Helpers;
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>A bubble kind and its colour. Colours are looked up by the last decimal digit of the number.</summary>
public sealed class RefBubble : RefBase
{
    public static readonly Dictionary<int, RefBubble> cacheMap = new();

    /// <summary>Colour per <see cref="Num"/>; the first row with a number wins.</summary>
    public static readonly Dictionary<int, Color> allColorDic = new();

    public int Index;
    public int Num;
    public Color Color;

    static RefBubble()
    {
        SingletonRegistry.Register(static () =>
        {
            cacheMap.Clear();
            allColorDic.Clear();
        });
    }

    public static RefBubble? GetRef(int key)
    {
        if (cacheMap.TryGetValue(key, out var row))
        {
            return row;
        }

        Log.Error("error RefBubble key:" + key);
        return null;
    }

    /// <summary>
    /// The colour stored under <paramref name="num"/> % 10 (a negative number keeps its sign, so -3 looks
    /// under -3); opaque white, logged, when there is none.
    /// </summary>
    public static Color GetColor(int num)
    {
        var key = num % 10;
        if (allColorDic.TryGetValue(key, out var color))
        {
            return color;
        }

        Log.Error("not add num: " + key);
        return Color.White;
    }

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        Num = GetInt("Num");
        Color = ToolMgr.HtmlToColor(GetString("Color"));
        allColorDic.TryAdd(Num, Color);
    }
}
