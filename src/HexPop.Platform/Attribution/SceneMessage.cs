using HexPop.Runtime;

namespace HexPop.Platform.Attribution;

/// <summary>
/// Delivers a native SDK's message to a scene object by its name, the way the engine's bridge does: the
/// object is looked up by name and the method is chosen by name among the callbacks its components
/// implement. Only the known callback names are accepted, so no arbitrary method can be reached.
/// </summary>
public static class SceneMessage
{
    public const string ConversionDataSuccess = "onConversionDataSuccess";
    public const string ConversionDataFail = "onConversionDataFail";
    public const string AppOpenAttribution = "onAppOpenAttribution";
    public const string AppOpenAttributionFailure = "onAppOpenAttributionFailure";

    /// <summary>Main thread: true when some component of the object took the message.</summary>
    public static bool Send(string objectName, string methodName, string argument)
    {
        var target = World.HasCurrent ? SceneObject.Find(objectName) : null;
        if (target == null)
        {
            Log.Warning("SendMessage: no object named " + objectName + " for " + methodName);
            return false;
        }

        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IAppsFlyerConversionData receiver && !components[i].IsDestroyed)
            {
                try
                {
                    handled |= Invoke(receiver, methodName, argument);
                }
                catch (Exception ex)
                {
                    // The bridge reports a failing receiver and carries on, as the engine does.
                    Log.Error("SendMessage " + methodName + " to " + objectName + " failed: " + ex);
                    handled = true;
                }
            }
        }

        if (!handled)
        {
            Log.Warning("SendMessage " + methodName + " has no receiver on " + objectName);
        }

        return handled;
    }

    private static bool Invoke(IAppsFlyerConversionData receiver, string methodName, string argument)
    {
        switch (methodName)
        {
            case ConversionDataSuccess:
                receiver.onConversionDataSuccess(argument);
                return true;
            case ConversionDataFail:
                receiver.onConversionDataFail(argument);
                return true;
            case AppOpenAttribution:
                receiver.onAppOpenAttribution(argument);
                return true;
            case AppOpenAttributionFailure:
                receiver.onAppOpenAttributionFailure(argument);
                return true;
            default:
                return false;
        }
    }
}
