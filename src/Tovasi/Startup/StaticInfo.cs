/*
 * Takes a snapshot of app, device and session facts while the constructor runs; nothing here
 * refreshes a field later, so a network change in mid-session does not show. Most values come
 * straight from Application, while ReadGaid and ReadAndroidId go through Java calls. Both catch
 * their exceptions and return an empty string, so a failed lookup does not stop start-up, which
 * builds this record before it logs the game-start event.
 */
using System.Globalization;
using HexPop.Platform.Android;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>The device and session record built once at start-up and attached to every uploaded log item.</summary>
public sealed class StaticInfo
{
    /// <summary>The SDK's Android helper class that offers the static "getGaid".</summary>
    public const string AndroidHelperClass = "com.tovasi.sdk.TovasiAndroidHelper";

    public string? gameName;
    public string? pn;
    public string? deviceid;
    public string? platform;
    /// <summary>
    /// Holds what the helper's getGaid returns, or an empty string when that call fails or gives
    /// null.
    /// </summary>
    public string? idfa;
    public string? uid;
    public string? sessionId;
    public string? idfv;
    public string? android_id;
    public string? attrid;
    public string? band;
    public string? model;
    public string? deviceName;
    public string? systemVersion;
    public string? network;

    /// <summary>
    /// A null attrid is kept as it is; start-up passes null when reading the attribution id threw.
    /// </summary>
    public StaticInfo(string? gameName, string? attrid)
    {
        this.gameName = gameName;
        pn = Application.Identifier;
        deviceid = Application.DeviceId;
        platform = "android";
        idfa = ReadGaid();
        idfv = string.Empty;
        android_id = ReadAndroidId();
        this.attrid = attrid;
        uid = string.Empty;
        // Needs deviceid set first. Device "dev1" at second 1000 with a draw of 7 gives
        // "dev1_1000_7"; the draw runs from 0 to 99 and is not padded.
        sessionId = deviceid + "_" + TovasiBase.GetTimestamp().ToString(CultureInfo.InvariantCulture) + "_"
            + Random.Shared.Next(0, 100).ToString(CultureInfo.InvariantCulture);
        model = Application.DeviceModel;
        deviceName = Application.DeviceName;
        systemVersion = Application.OperatingSystem;

        // Read once: three reads could straddle a change and describe no state the device was ever in.
        network = Application.InternetReachability switch
        {
            InternetReachability.NotReachable => "none",
            InternetReachability.ReachableViaLocalAreaNetwork => "wifi",
            InternetReachability.ReachableViaCarrierDataNetwork => "4g",
            _ => null,
        };
    }

    private static string ReadGaid()
    {
        try
        {
            var activity = AndroidPlayer.CurrentActivity;
            return new JavaClass(AndroidHelperClass).CallStatic<string>("getGaid", activity) ?? string.Empty;
        }
        catch (Exception ex)
        {
            // Written only while TovasiBase.debug is on; otherwise the failure shows only as an
            // empty idfa.
            TovasiBase.Log("get idfa catch exception", ex);
            return string.Empty;
        }
    }

    private static string ReadAndroidId()
    {
        try
        {
            // No activity (the desktop) means no content resolver to ask.
            var activity = AndroidPlayer.CurrentActivity;
            if (activity == null)
            {
                return string.Empty;
            }

            var resolver = activity.Call<JavaObject>("getContentResolver");
            // The dollar sign is Java's binary name for the nested class Settings.Secure.
            return new JavaClass("android.provider.Settings$Secure").CallStatic<string>("getString", resolver, "android_id")
                ?? string.Empty;
        }
        catch (Exception ex)
        {
            TovasiBase.Log("get android id catch exception", ex);
            return string.Empty;
        }
    }
}
