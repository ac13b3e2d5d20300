using System.Globalization;

namespace HexPop.Runtime;

/// <summary>
/// Numeric settings from the environment, the player's settings file or the command line. Each has a
/// range; a value outside it, or one that is no number at all, is told in one warning and the default is
/// used, so no setting can take the game down. Callers read each setting once, at start.
/// </summary>
public static class SettingRange
{
    /// <summary>A decimal number from <paramref name="min"/> to <paramref name="max"/>; unset gives the default silently.</summary>
    public static double Number(string name, string? text, double fallback, double min, double max)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && double.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }

        Warn(name, text, "a number", Show(min), Show(max), Show(fallback));
        return fallback;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; unset gives the default silently.</summary>
    public static int Whole(string name, string? text, int fallback, int min, int max) =>
        Whole(name, text, (int?)fallback, min, max, null) ?? fallback;

    /// <summary>
    /// As <see cref="Whole(string, string?, int, int, int)"/> for a setting whose default is no value;
    /// <paramref name="fallbackText"/> says what that default means in the warning.
    /// </summary>
    public static int? Whole(string name, string? text, int? fallback, int min, int max, string? fallbackText)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        // Read wider than the range, so a value just past the 32-bit limits is reported as out of range.
        if (long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
        {
            return (int)value;
        }

        Warn(name, text, "a whole number", Show(min), Show(max), fallbackText ?? (fallback is { } f ? Show(f) : "none"));
        return fallback;
    }

    /// <summary>An on/off switch (1 or true, 0 or false, any case); unset is off silently, anything else a warning and off.</summary>
    public static bool Flag(string name, string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        switch (text.Trim().ToLowerInvariant())
        {
            case "1" or "true":
                return true;
            case "0" or "false":
                return false;
        }

        Log.Warning(Given(name, text) + " is not 1 or 0 (true or false); using off");
        return false;
    }

    /// <summary>One of <paramref name="choices"/> (any case); unset gives the first silently, anything else a warning and the first.</summary>
    public static string Choice(string name, string? text, params string[] choices)
    {
        if (!string.IsNullOrWhiteSpace(text))
        {
            foreach (var choice in choices)
            {
                if (string.Equals(text.Trim(), choice, StringComparison.OrdinalIgnoreCase))
                {
                    return choice;
                }
            }

            Log.Warning(Given(name, text) + " is not one of " + string.Join(", ", choices) + "; using " + choices[0]);
        }

        return choices[0];
    }

    private static void Warn(string name, string text, string kind, string min, string max, string fallback) =>
        Log.Warning(Given(name, text) + " is not " + kind + " from " + min + " to " + max + "; using " + fallback);

    /// <summary>How a warning shows a setting's value: <c>NAME="value"</c> (<c>--option "value"</c>), clipped and without control characters.</summary>
    public static string Given(string name, string text)
    {
        // Command-line options read --bot "600000", environment variables HEXPOP_FPS="600000"; one line
        // whatever the value holds, and never the whole of a runaway one.
        var shown = new string(Array.ConvertAll(text.Length > 64 ? (text[..64] + "...").ToCharArray() : text.ToCharArray(), c => char.IsControl(c) ? '?' : c));
        return (name.StartsWith("--", StringComparison.Ordinal) ? name + " " : name + "=") + "\"" + shown + "\"";
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);
}
