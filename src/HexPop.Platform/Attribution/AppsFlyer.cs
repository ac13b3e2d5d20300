using System.Collections;
using System.Globalization;
using HexPop.Runtime;
using HexPop.Runtime.Json;

namespace HexPop.Platform.Attribution;

/// <summary>
/// The AppsFlyer attribution SDK as the game calls it: debug switch, Android-id collection, init with
/// the developer key, app id and callback object, start, the device id and the conversion-data parser.
/// The stand-in answers from <see cref="AttributionSettings"/>: a while after the start, the conversion
/// result is sent on the main thread to the callback object's <see cref="IAppsFlyerConversionData"/>.
/// Main thread only, like the calls it stands for.
/// </summary>
public static class AppsFlyer
{
    private static bool _debug;
    private static bool _collectAndroidId;
    private static string? _devKey;
    private static string? _appId;
    private static string? _callbackObject;
    private static bool _started;
    private static int _generation;

    static AppsFlyer()
    {
        SingletonRegistry.Register(static () =>
        {
            _debug = false;
            _collectAndroidId = false;
            _devKey = null;
            _appId = null;
            _callbackObject = null;
            _started = false;
            _generation++;
        });
    }

    public static bool IsDebug => _debug;

    public static bool CollectsAndroidId => _collectAndroidId;

    public static string? DevKey => _devKey;

    public static string? AppId => _appId;

    public static string? CallbackObjectName => _callbackObject;

    public static bool IsStarted => _started;

    public static void setIsDebug(bool on) => _debug = on;

    public static void setCollectAndroidID(bool on) => _collectAndroidId = on;

    public static void initSDK(string? devKey, string? appId, string? callbackObjectName)
    {
        _devKey = devKey;
        _appId = appId;
        _callbackObject = callbackObjectName;
        Trace("init with app id " + appId + ", callbacks to " + callbackObjectName);
    }

    /// <summary>Starts tracking; the conversion result follows after <see cref="AttributionSettings.DelaySeconds"/>.</summary>
    public static void startSDK()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (string.IsNullOrEmpty(_callbackObject))
        {
            Log.Warning("AppsFlyer: started without a callback object; conversion data has nowhere to go");
            return;
        }

        if (!World.HasCurrent)
        {
            Log.Warning("AppsFlyer: no world to deliver conversion data in");
            return;
        }

        World.Current.Tasks.Start(Deliver(_callbackObject, _generation), null);
    }

    /// <summary>The install's AppsFlyer id, stable across runs.</summary>
    public static string getAppsFlyerId() => AttributionIds.AppsFlyerStyle();

    /// <summary>Parses a conversion-data text into a map; an unreadable text gives an empty map.</summary>
    public static Dictionary<string, object?> CallbackStringToDictionary(string? text)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!Json.TryDeserialize(text, out var value, out var error) || value is not JsonObject obj)
        {
            Log.Warning("AppsFlyer: conversion data is not a JSON object: " + error);
            return map;
        }

        foreach (var pair in obj)
        {
            map[pair.Key] = pair.Value;
        }

        return map;
    }

    /// <summary>The conversion data the stand-in reports for <paramref name="outcome"/>.</summary>
    public static string BuildConversionData(AttributionOutcome outcome)
    {
        var data = new JsonObject();
        if (outcome == AttributionOutcome.NonOrganic)
        {
            data["af_status"] = "Non-organic";
            data["media_source"] = AttributionSettings.MediaSource;
            data["campaign"] = AttributionSettings.Campaign;
            data["af_siteId"] = AttributionSettings.SiteId;
        }
        else
        {
            data["af_status"] = "Organic";
            data["af_message"] = "organic install";
        }

        data["is_first_launch"] = "true";
        data["install_time"] = Clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return Json.Serialize(data);
    }

    private static IEnumerator Deliver(string callbackObject, int generation)
    {
        var delay = AttributionSettings.DelaySeconds;
        yield return delay > 0 ? new WaitForSecondsRealtime((float)delay) : null;
        if (generation != _generation)
        {
            yield break;
        }

        var outcome = AttributionSettings.Outcome;
        if (string.IsNullOrEmpty(_devKey))
        {
            SceneMessage.Send(callbackObject, SceneMessage.ConversionDataFail, "Dev key is missing");
        }
        else if (outcome == AttributionOutcome.Failure)
        {
            SceneMessage.Send(callbackObject, SceneMessage.ConversionDataFail, "Error connection to server: 503");
        }
        else
        {
            SceneMessage.Send(callbackObject, SceneMessage.ConversionDataSuccess, BuildConversionData(outcome));
        }
    }

    private static void Trace(string text)
    {
        if (_debug)
        {
            Log.Info("AppsFlyer: " + text);
        }
    }
}
