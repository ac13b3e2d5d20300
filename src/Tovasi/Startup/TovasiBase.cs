using System.Collections;
using HexPop.Runtime;
using HexPop.Runtime.Net;

namespace TovasiNS;

/// <summary>
/// The SDK's small toolbox: its debug log, Unix time, delayed actions, reachability, the streaming-assets
/// reader and (in the Http part) request sending with retry. Everything that waits runs as a frame task on
/// a host component, so it stops silently when the host goes away.
/// </summary>
public static partial class TovasiBase
{
    public const string prefix = "tovasi:";

    private static volatile bool _debug;

    static TovasiBase()
    {
        RegisterReset();
    }

    public delegate void SuccessDelegate(string result);

    public delegate void FailDelegate(long code, string errorMsg);

    public delegate void DelayRunDelegate();

    /// <summary>Switches the prefixed debug lines on; set from the configuration at start-up.</summary>
    public static bool debug
    {
        get => _debug;
        set => _debug = value;
    }

    public static void Log(string s)
    {
        if (_debug)
        {
            HexPop.Runtime.Log.Info(prefix + s);
        }
    }

    public static void Log(string s, Exception e)
    {
        if (_debug)
        {
            HexPop.Runtime.Log.Info(prefix + s);
            HexPop.Runtime.Log.Exception(e);
        }
    }

    /// <summary>Unix seconds from the engine's clock (injectable, so tests can move it).</summary>
    public static int GetTimestamp() => (int)Clock.UnixTimeSeconds;

    /// <summary>Runs <paramref name="run"/> after <paramref name="seconds"/> of game time, resolved at frame boundaries.</summary>
    public static void DelayRun(Component? host, int seconds, DelayRunDelegate run)
    {
        // A host that went away takes its pending work with it, without a word.
        if (!Component.IsAlive(host) || !host!.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        host.StartTask(Delay(seconds, run));
    }

    public static bool IsNetworkOk()
    {
        var reachability = Application.InternetReachability;
        return reachability == InternetReachability.ReachableViaLocalAreaNetwork
            || reachability == InternetReachability.ReachableViaCarrierDataNetwork;
    }

    /// <summary>
    /// A frame task that reads a streaming-assets file and hands its text to <paramref name="fileContent"/>.
    /// A URL-style path (packaged assets) is fetched and always calls back, with "" when the fetch failed;
    /// a file that cannot be read from disk ends the task without calling back.
    /// </summary>
    public static IEnumerator ReadStreamAssetsFile(string fileName, Action<string> fileContent)
    {
        var path = Path.Combine(Application.StreamingAssetsPath, fileName);
        if (path.Contains("://", StringComparison.Ordinal))
        {
            using var request = HttpRequest.Get(path);
            request.Timeout = HttpBean.TimeoutSeconds;
            yield return request.Send();
            fileContent(request.ResponseText);
            yield break;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            HexPop.Runtime.Log.Error("Tovasi cannot read " + path + ": " + ex.Message);
            yield break;
        }

        fileContent(text);
    }

    private static IEnumerator Delay(int seconds, DelayRunDelegate run)
    {
        yield return new WaitForSeconds(seconds);
        run();
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        _debug = false;
        RegisterReset();
    });
}
