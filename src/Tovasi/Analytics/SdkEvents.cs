namespace TovasiNS;

/// <summary>Where the ad and attribution code puts its analytics events, from any thread.</summary>
internal static class SdkEvents
{
    public static void Log(TovasiLogItem item)
    {
        // Before the SDK component exists the queue still takes the item; it goes out with the first upload.
        var tovasi = Tovasi.instance;
        if (tovasi != null)
        {
            tovasi.Log(item);
        }
        else
        {
            TovasiAnalytics.instance.AddLog(item);
        }
    }
}
