using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Framework.Persistence;

/// <summary>
/// The game's own stored values, read through the buffer and range-checked as settings are: a save edited by
/// hand or damaged on disk must not show "Level -3" or NaN gold and keep it through play. A value out of
/// range is one warning, then the default (or the nearest value in range) in its place, saved back at once.
/// </summary>
public static class StoredValues
{
    /// <summary>The stored whole number, or <paramref name="defaultValue"/> (at least <paramref name="minimum"/>) when it is below that.</summary>
    public static int AtLeast(string key, int minimum, int defaultValue)
    {
        var value = LocalDataBuffer.GetInt(key, defaultValue);
        if (value >= minimum)
        {
            return value;
        }

        var corrected = Math.Max(minimum, defaultValue);
        LocalDataBuffer.SetInt(key, corrected);
        Corrected(key, value.ToString(CultureInfo.InvariantCulture), "at least " + minimum.ToString(CultureInfo.InvariantCulture), corrected.ToString(CultureInfo.InvariantCulture));
        return corrected;
    }

    /// <summary>The stored amount when finite and not negative; a negative one becomes 0, NaN or infinity the default.</summary>
    public static double NonNegative(string key, double defaultValue = 0d)
    {
        var value = LocalDataBuffer.GetDouble(key, defaultValue);
        if (double.IsFinite(value) && value >= 0d)
        {
            return value;
        }

        var corrected = double.IsFinite(value) ? 0d : defaultValue;
        LocalDataBuffer.SetDouble(key, corrected);
        Corrected(key, LocalDataBuffer.FormatDouble(value), "finite and not negative", LocalDataBuffer.FormatDouble(corrected));
        return corrected;
    }

    private static void Corrected(string key, string stored, string rule, string used)
    {
        Log.Warning("Stored " + key + " = " + stored + " is out of range (" + rule + "); using " + used + " and saving that");
        LocalDataBuffer.SaveInBackgroundIfSetUp();
    }
}
