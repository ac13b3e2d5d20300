using System.Globalization;
using HexPop.Runtime;
using HexPop.Runtime.Json;

namespace Pelio;

/// <summary>
/// The player's counters on the device: active days, the cash balance in cents, collects and ads (ever
/// and today), and the ids of accepted cash-outs. The day counters reset against the server's date,
/// once per launch, so a device clock set forward earns nothing.
/// </summary>
public sealed class PelioAchievementManager
{
    public const string ACTIVE_DAY = "active_day";
    public const string LAST_DATE = "last_date";
    public const string CASH_AMOUNT = "cash_amount";
    public const string SHOW_AD_NUMBER = "show_ad_number";
    public const string GET_CASH_NUMBER = "get_cash_number";
    public const string TODAY_SHOW_AD_NUMBER = "today_show_ad_number";
    public const string TODAY_GET_CASH_NUMBER = "today_get_cash_number";
    public const string REVIEW_ID = "review_ids";

    /// <summary>What "last_date" reads before the first daily check.</summary>
    public const string NoDate = "0000-00-00";

    /// <summary>Asks the server for its time and runs the daily check with its date; a failure changes nothing.</summary>
    public void CallWorldTime(Component host)
    {
        PelioBase.HttpGET(host, PelioSettings.TimeUrl, OnWorldTime, OnWorldTimeFail);
    }

    public PelioAchievementManager AddCash(int cents)
    {
        PelioStore.AddInt(CASH_AMOUNT, cents);
        return this;
    }

    public PelioAchievementManager SubCash(int cents)
    {
        PelioStore.AddInt(CASH_AMOUNT, -cents);
        return this;
    }

    public int GetCash() => PelioStore.GetInt(CASH_AMOUNT, 0);

    public PelioAchievementManager SetAchievement(string name, int value)
    {
        PelioStore.SetInt(name, value);
        return this;
    }

    public PelioAchievementManager AddAchievement(string name, int value)
    {
        PelioStore.AddInt(name, value);
        return this;
    }

    public int GetAchievement(string name) => PelioStore.GetInt(name, 0);

    /// <summary>Appends ",id" to the stored review ids; the caller saves.</summary>
    public PelioAchievementManager SaveReviewID(string id)
    {
        PelioStore.SetString(REVIEW_ID, PelioStore.GetString(REVIEW_ID, string.Empty) + "," + id);
        return this;
    }

    /// <summary>Whether <paramref name="id"/> is one whole entry of the stored review ids.</summary>
    public bool HasReviewID(string id)
    {
        var ids = PelioStore.GetString(REVIEW_ID, string.Empty);
        var entry = "," + id;
        for (var at = ids.IndexOf(entry, StringComparison.Ordinal); at >= 0; at = ids.IndexOf(entry, at + 1, StringComparison.Ordinal))
        {
            // ",R7" inside ",R70" is another review.
            var end = at + entry.Length;
            if (end == ids.Length || ids[end] == ',')
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>An id that "review_ids" can hold as one entry: not empty, no comma.</summary>
    public static bool CanKeepReviewID(string id) => id.Length > 0 && !id.Contains(',', StringComparison.Ordinal);

    /// <summary>
    /// Takes an accepted review's price off the balance and stores its id, both in one save, unless the
    /// id is stored already; false when nothing was debited.
    /// </summary>
    public bool DebitReview(string id, int cents)
    {
        if (HasReviewID(id))
        {
            return false;
        }

        SubCash(cents).SaveReviewID(id).Save();
        return true;
    }

    public OrderedDictionary<string, string> GetAllAchievement() => PelioStore.GetAll();

    public bool Save() => PelioStore.Save();

    /// <summary>
    /// A new date (any date other than the stored one, also an earlier one) counts one more active day
    /// and zeroes today's counters; the first check on an install starts the count at 1.
    /// </summary>
    public void DailyCheck(string date)
    {
        if (GetAchievement(ACTIVE_DAY) == 0)
        {
            SetAchievement(ACTIVE_DAY, 1);
            PelioStore.SetString(LAST_DATE, date);
            Save();
            return;
        }

        if (date == PelioStore.GetString(LAST_DATE, NoDate))
        {
            return;
        }

        PelioBase.Log("date has updated and reset some achieve");
        AddAchievement(ACTIVE_DAY, 1);
        PelioStore.SetString(LAST_DATE, date);
        SetAchievement(TODAY_SHOW_AD_NUMBER, 0);
        SetAchievement(TODAY_GET_CASH_NUMBER, 0);
        Save();
    }

    private void OnWorldTime(string text)
    {
        if (!TryReadDate(text, out var date))
        {
            PelioBase.Log("timestamp answer unusable " + text);
            return;
        }

        PelioBase.Log("call timestamp succes and get " + date);
        DailyCheck(date);
    }

    private static void OnWorldTimeFail(long code, string errorMsg)
    {
        PelioBase.Log("cal timestamp error " + code.ToString(CultureInfo.InvariantCulture) + " " + errorMsg);
    }

    /// <summary>
    /// The device-local date of the answer's "timestamp" (milliseconds since 1970 UTC). A time that does
    /// not fit 32-bit seconds is unusable rather than wrapped: a wrapped date would pass for a new day.
    /// </summary>
    private static bool TryReadDate(string text, out string date)
    {
        date = string.Empty;
        if (!Json.TryDeserialize(text, out var value, out _)
            || value is not JsonObject answer
            || !answer.TryGet<long>("timestamp", out var milliseconds))
        {
            return false;
        }

        var seconds = milliseconds / 1000;
        if (seconds < int.MinValue || seconds > int.MaxValue)
        {
            return false;
        }

        var local = PelioBase.FromTimestamp((int)seconds) + PelioBase.LocalOffset();
        date = local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return true;
    }
}
