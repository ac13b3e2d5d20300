using System.Globalization;
using System.Text;

namespace HexPop.Runtime.UI;

/// <summary>
/// Parses the colour mark-up of texts: <c>&lt;color=#RRGGBB&gt;</c> or <c>&lt;color=#RRGGBBAA&gt;</c> up to a
/// matching <c>&lt;/color&gt;</c>, nestable. A tag without its partner, or with a colour that does not parse,
/// is shown as the characters it is, so a typo stays visible instead of swallowing text.
/// </summary>
internal static class RichText
{
    private const string OpenPrefix = "<color=#";
    private const string Close = "</color>";

    // Main thread only, like the rest of the UI; reused so a counter that re-parses every frame stays cheap.
    // Sized past any text the game shows, so the first long one parsed does not grow them mid-play.
    private static readonly List<Tag> Tags = new(32);
    private static readonly List<int> Open = new(16);
    private static readonly List<Color> ColorStack = new(16);
    private static readonly StringBuilder Display = new(512);

    /// <summary>Fills <paramref name="runs"/> and returns the text to show with the valid tags removed.</summary>
    public static string Parse(string content, List<TextRun> runs)
    {
        runs.Clear();
        if (content.Length == 0)
        {
            return content;
        }

        if (content.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(0, content.Length, false, default));
            return content;
        }

        FindTags(content);
        MatchTags();
        return Build(content, runs);
    }

    private static void FindTags(string s)
    {
        Tags.Clear();
        for (var i = s.IndexOf('<'); i >= 0 && i < s.Length; i = s.IndexOf('<', i + 1))
        {
            if (string.CompareOrdinal(s, i, Close, 0, Close.Length) == 0)
            {
                Tags.Add(new Tag(i, Close.Length, false, default));
                continue;
            }

            if (string.CompareOrdinal(s, i, OpenPrefix, 0, OpenPrefix.Length) != 0)
            {
                continue;
            }

            var hexStart = i + OpenPrefix.Length;
            var end = s.IndexOf('>', hexStart);
            if (end < 0)
            {
                continue;
            }

            var hex = s.AsSpan(hexStart, end - hexStart);
            if ((hex.Length == 6 || hex.Length == 8) && TryHex(hex, out var color))
            {
                Tags.Add(new Tag(i, end - i + 1, true, color));
            }
        }
    }

    private static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        for (var k = 0; k < hex.Length; k++)
        {
            if (!char.IsAsciiHexDigit(hex[k]))
            {
                return false;
            }
        }

        var v = uint.Parse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static void MatchTags()
    {
        Open.Clear();
        for (var k = 0; k < Tags.Count; k++)
        {
            var tag = Tags[k];
            if (tag.IsOpen)
            {
                Open.Add(k);
            }
            else if (Open.Count > 0)
            {
                var o = Open[^1];
                Open.RemoveAt(Open.Count - 1);
                Tags[o] = Tags[o] with { Valid = true };
                Tags[k] = tag with { Valid = true };
            }
        }
    }

    private static string Build(string s, List<TextRun> runs)
    {
        Display.Clear();
        ColorStack.Clear();
        var pos = 0;
        for (var k = 0; k < Tags.Count; k++)
        {
            var tag = Tags[k];
            if (!tag.Valid)
            {
                continue;
            }

            Append(s, pos, tag.Start - pos, runs);
            pos = tag.Start + tag.Length;
            if (tag.IsOpen)
            {
                ColorStack.Add(tag.Color);
            }
            else
            {
                ColorStack.RemoveAt(ColorStack.Count - 1);
            }
        }

        Append(s, pos, s.Length - pos, runs);
        return Display.ToString();
    }

    private static void Append(string s, int start, int length, List<TextRun> runs)
    {
        if (length <= 0)
        {
            return;
        }

        var hasColor = ColorStack.Count > 0;
        var color = hasColor ? ColorStack[^1] : default;
        var at = Display.Length;
        Display.Append(s, start, length);
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last.HasColor == hasColor && last.Color == color && last.Start + last.Length == at)
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }

        runs.Add(new TextRun(at, length, hasColor, color));
    }

    private readonly record struct Tag(int Start, int Length, bool IsOpen, Color Color, bool Valid = false);
}
