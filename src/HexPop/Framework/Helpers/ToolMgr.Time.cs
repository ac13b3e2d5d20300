using System.Globalization;
using System.Text;
using HexPop.Framework.Tables;

namespace HexPop.Framework.Helpers;

public sealed partial class ToolMgr
{
    /// <summary>"hh:mm:ss" from one hour on, "mm:ss" below; whole days are not shown.</summary>
    public static string FormatTimeTwo(float seconds) => FormatTwo(SpanOf(seconds));

    public static string FormatTimeTwo(double seconds) => FormatTwo(SpanOf(seconds));

    public static string FormatTwo(TimeSpan span)
    {
        var sb = timeStringBuilder;
        sb.Clear();
        if (span.Hours >= 1)
        {
            AppendPadded(sb, span.Hours, 2);
            sb.Append(':');
        }

        AppendPadded(sb, span.Minutes, 2);
        sb.Append(':');
        AppendPadded(sb, span.Seconds, 2);
        return sb.ToString();
    }

    /// <summary>Always "hh:mm:ss".</summary>
    public static string FormatTimeThree(float seconds) => FormatTimeThree((double)seconds);

    public static string FormatTimeThree(double seconds)
    {
        var span = SpanOf(seconds);
        var sb = timeStringBuilder;
        sb.Clear();
        AppendPadded(sb, span.Hours, 2);
        sb.Append(':');
        AppendPadded(sb, span.Minutes, 2);
        sb.Append(':');
        AppendPadded(sb, span.Seconds, 2);
        return sb.ToString();
    }

    public static string FormatTime(float time, bool d, bool h, bool min, bool sec, int bit) =>
        FormatTime((double)time, d, h, min, sec, bit);

    /// <summary>"0s" below a hundredth of a second; otherwise as the time-span form.</summary>
    public static string FormatTime(double time, bool d, bool h, bool min, bool sec, int bit)
    {
        if (time < 0.01d || double.IsNaN(time))
        {
            return "0" + RefLanguage.GetValue("s");
        }

        return FormatTime(SpanOf(time), d, h, min, sec, bit);
    }

    /// <summary>
    /// Days, hours, minutes and seconds with their unit letters, each only when asked for and not zero
    /// (so 65 s reads "01m05s" with two digits); hours, minutes and seconds padded to <paramref name="bit"/> digits.
    /// </summary>
    public static string FormatTime(TimeSpan tempTS, bool d, bool h, bool min, bool sec, int bit)
    {
        var sb = timeStringBuilder;
        sb.Clear();
        if (d && tempTS.Days >= 1)
        {
            AppendPadded(sb, tempTS.Days, 0);
            sb.Append(RefLanguage.GetValue("d"));
        }

        if (h && tempTS.Hours >= 1)
        {
            AppendPadded(sb, tempTS.Hours, bit);
            sb.Append(RefLanguage.GetValue("h"));
        }

        if (min && tempTS.Minutes >= 1)
        {
            AppendPadded(sb, tempTS.Minutes, bit);
            sb.Append(RefLanguage.GetValue("m"));
        }

        if (sec && tempTS.Seconds >= 1)
        {
            AppendPadded(sb, tempTS.Seconds, bit);
            sb.Append(RefLanguage.GetValue("s"));
        }

        return sb.ToString();
    }

    /// <summary>The largest unit that still counts at least one: seconds, minutes, hours or days.</summary>
    public static void TimeFormat(int sec, ref int timeNum, ref string timeUnits, bool shorten)
    {
        int index;
        if (sec < 60)
        {
            timeNum = sec;
            index = 0;
        }
        else if (sec < 3600)
        {
            timeNum = sec / 60;
            index = 1;
        }
        else if (sec < 86400)
        {
            timeNum = sec / 3600;
            index = 2;
        }
        else
        {
            timeNum = sec / 86400;
            index = 3;
        }

        timeUnits = TimeUnits(index, shorten);
    }

    public static string TimeUnits(int index, bool shorten) => index switch
    {
        1 => shorten ? "m" : "min",
        2 => shorten ? "H" : "hour",
        3 => shorten ? "D" : "day",
        _ => shorten ? "s" : "sec",
    };

    /// <summary>Seconds as a time span; negative counts as zero and an out-of-range value as the largest span.</summary>
    private static TimeSpan SpanOf(double seconds)
    {
        if (!(seconds > 0d))
        {
            return TimeSpan.Zero;
        }

        return seconds >= TimeSpan.MaxValue.TotalSeconds ? TimeSpan.MaxValue : TimeSpan.FromSeconds(seconds);
    }

    private static void AppendPadded(StringBuilder sb, int value, int digits)
    {
        Span<char> buffer = stackalloc char[32];
        Span<char> format = stackalloc char[2];
        format[0] = 'D';
        format[1] = (char)('0' + Math.Clamp(digits, 0, 9));
        if (digits <= 9 && value.TryFormat(buffer, out var written, format, CultureInfo.InvariantCulture))
        {
            sb.Append(buffer[..written]);
            return;
        }

        sb.Append(value.ToString("D" + digits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }
}
