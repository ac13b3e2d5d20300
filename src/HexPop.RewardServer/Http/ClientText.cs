using System.Globalization;
using System.Text;

namespace HexPop.RewardServer.Http;

/// <summary>
/// Text a client sent, made fit to show in a log line or an error message: cut short, and every control
/// character written as \uXXXX, so a device id can neither forge a line nor drive the operator's terminal.
/// Every request value that reaches a log line goes through <see cref="Show"/>.
/// </summary>
internal static class ClientText
{
    /// <summary>Most characters of a client's text shown; ids and versions are far shorter.</summary>
    public const int MaxShown = 64;

    /// <param name="maxShown">Longer texts are cut to this many characters and "...".</param>
    public static string Show(string? text, int maxShown = MaxShown)
    {
        if (text is null)
            return "(none)";
        string clipped = ServiceError.Cut(text, maxShown, "...");
        if (!NeedsEscape(clipped))
            return clipped;

        var shown = new StringBuilder(clipped.Length + 16);
        foreach (char c in clipped)
        {
            if (c == '\\')
                shown.Append(@"\\");
            else if (IsEscaped(c))
                shown.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                shown.Append(c);
        }
        return shown.ToString();
    }

    /// <summary>Whether <paramref name="text"/> holds a C0 control character or DEL, which no text member of a request may.</summary>
    public static bool HasControlCharacter(string text)
    {
        foreach (char c in text)
        {
            if (c < '\u0020' || c == '\u007f')
                return true;
        }
        return false;
    }

    private static bool NeedsEscape(string text)
    {
        foreach (char c in text)
        {
            if (c == '\\' || IsEscaped(c))
                return true;
        }
        return false;
    }

    // C1 controls too (U+009B starts an escape sequence on some terminals), and the Unicode line and
    // paragraph separators that some log viewers break lines at. The backslash is doubled so that an
    // escape written here never reads the same as one the client typed.
    private static bool IsEscaped(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
