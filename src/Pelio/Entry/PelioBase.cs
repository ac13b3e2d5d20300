using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using HexPop.Runtime;

namespace Pelio;

/// <summary>
/// The SDK's shared helpers: its debug log, money text, the rule operators, the e-mail check and MD5
/// (here); Unix time, the file cache and the HTTP requests in the other parts. Nothing here throws to a
/// caller: failures are logged and fall back.
/// </summary>
public static partial class PelioBase
{
    public const string prefix = "pelio:";

    private const string EmailPattern =
        @"^([a-zA-Z0-9_\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([a-zA-Z0-9\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$";

    // The pattern is fixed, so it is compiled once; each dot-ended label leaves the matcher no choice
    // to backtrack over, and the time-out is only a backstop against a hostile text.
    private static readonly Regex Email = new(EmailPattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    private static volatile bool _debug;

    static PelioBase()
    {
        RegisterReset();
    }

    /// <summary>Switches the "pelio:" debug lines on; copied from the SDK component when it is created.</summary>
    public static bool debug
    {
        get => _debug;
        set => _debug = value;
    }

    public static void SetDebug(bool isDebug) => _debug = isDebug;

    public static void Log(string s)
    {
        if (_debug)
        {
            HexPop.Runtime.Log.Info(prefix + s);
        }
    }

    /// <summary>Only the text: an exception's message could carry a request body with personal data.</summary>
    public static void LogException(string s, Exception e)
    {
        Log(s);
    }

    /// <summary>Dollars with two decimals, the sign kept for every negative amount (-5 cents is "-0.05").</summary>
    public static string CentToString(int cents)
    {
        // Widened first: the magnitude of int.MinValue does not fit an int.
        long amount = cents;
        var magnitude = Math.Abs(amount);
        var text = (magnitude / 100).ToString(CultureInfo.InvariantCulture) + "." + (magnitude % 100).ToString("00", CultureInfo.InvariantCulture);
        return amount < 0 ? "-" + text : text;
    }

    /// <summary>The comparison a rule names; an operator this SDK does not know is never true.</summary>
    public static bool JudgeOp(int ori, string? op, int value) => op switch
    {
        "lessThan" => ori <= value,
        "moreThan" => ori >= value,
        "less" => ori < value,
        "more" => ori > value,
        "equal" => ori == value,
        _ => false,
    };

    /// <summary>Whether the whole text is an address of the accepted shape; null is never one.</summary>
    public static bool CheckEmail(string? text)
    {
        if (text == null)
        {
            return false;
        }

        try
        {
            // "$" also matches before a final line break; the whole text has to be the address.
            var match = Email.Match(text);
            return match.Success && match.Index == 0 && match.Length == text.Length;
        }
        catch (RegexMatchTimeoutException)
        {
            Log("email check timed out");
            return false;
        }
    }

    /// <summary>Lower-case hex MD5 of the text's UTF-8 bytes.</summary>
    public static string MD5(string text)
    {
        var digest = System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text ?? string.Empty));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>A number as log and reason texts write it, the same in every culture.</summary>
    internal static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        _debug = false;

        // The registry forgets its entries once run, so stay registered for the next reset.
        RegisterReset();
    });
}
