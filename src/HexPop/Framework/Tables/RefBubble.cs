using HexPop.Framework.Helpers;
using HexPop.Runtime;

namespace HexPop.Framework.Tables;

/// <summary>A bubble kind and its colour. Colours are looked up by the last decimal digit of the number.</summary>
public sealed class RefBubble : RefBase
{
    public static readonly Dictionary<int, RefBubble> cacheMap = new();

    /// <summary>Colour per <see cref="Num"/>; the first row with a number wins.</summary>
    public static readonly Dictionary<int, Color> allColorDic = new();

    /// <summary>
    /// The designers' palette by the last digit of the number: what a bubble gets when its table cell holds
    /// no visible colour, so a garbled table still shows every number in a colour of its own.
    /// </summary>
    public static readonly Color[] FallbackColors =
    {
        Color.FromBytes(0x9A, 0xA5, 0xB1), Color.FromBytes(0x4D, 0xA3, 0xFF), Color.FromBytes(0xFF, 0x9F, 0x1C),
        Color.FromBytes(0x2E, 0xC4, 0xB6), Color.FromBytes(0xE8, 0x4A, 0x5F), Color.FromBytes(0x8F, 0x6B, 0xFF),
        Color.FromBytes(0xFF, 0xD2, 0x3F), Color.FromBytes(0x3D, 0xDC, 0x84), Color.FromBytes(0xFF, 0x66, 0xC4),
        Color.FromBytes(0xF2, 0x5C, 0x05),
    };

    // Numbers already told to have no colour: a lookup runs per bubble drawn, the line once per number.
    private static readonly HashSet<int> MissingTold = new();

    public int Index;
    public int Num;
    public Color Color;

    static RefBubble()
    {
        SingletonRegistry.Register(static () =>
        {
            cacheMap.Clear();
            allColorDic.Clear();
            MissingTold.Clear();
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
    /// under -3); opaque white, logged once per number, when there is none.
    /// </summary>
    public static Color GetColor(int num)
    {
        var key = num % 10;
        if (allColorDic.TryGetValue(key, out var color))
        {
            return color;
        }

        if (MissingTold.Add(key))
        {
            Log.Error("not add num: " + key);
        }

        return Color.White;
    }

    /// <summary>The palette colour for a number's last digit (of its absolute value, for a negative one).</summary>
    public static Color FallbackColor(int num) => FallbackColors[Math.Abs(num % 10)];

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        Num = GetInt("Num");
        Color = ReadColor();
        allColorDic.TryAdd(Num, Color);
    }

    // A cell that does not parse reads as transparent black, and so would a parsed colour with no alpha:
    // either way the bubble would vanish with its number, so the palette colour stands in, with a line.
    private Color ReadColor()
    {
        if (!TryGetCell("Color", out var text))
        {
            return FallbackColor(Num);
        }

        var color = ToolMgr.HtmlToColor(text);
        if (color.A > 0f)
        {
            return color;
        }

        var fallback = FallbackColor(Num);
        WarnCell("Color", text, "not a visible colour (RRGGBB)", "#" + ToolMgr.ColorToHex(fallback)[..6]);
        return fallback;
    }
}
