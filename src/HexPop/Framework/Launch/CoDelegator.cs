using System.Collections;
using HexPop.Runtime;

namespace HexPop.Framework;

/// <summary>
/// Runs frame tasks for code that is not a component. It lives on the Launch object, which survives scene
/// changes, so a task started here outlives the object that asked for it.
/// </summary>
public sealed class CoDelegator : SingletonComponent<CoDelegator>
{
    public static FrameTask Run(IEnumerator routine) => Instance.StartTask(routine);

    public static void Stop(IEnumerator routine) => Instance.StopTask(routine);

    public static void Stop(FrameTask? handle) => Instance.StopTask(handle);

    /// <summary>Stops the tasks started here whose routine method has this name.</summary>
    public static void Stop(string name) => Instance.StopTask(name);
}
