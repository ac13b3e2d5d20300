using System.Collections;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>
/// Brings work from the mediation network's threads to the main thread: the dispatcher starts a frame
/// task that waits one frame and then runs the work. Without a dispatcher in the scene the work is
/// dropped with an error, since there is no safe thread to run it on.
/// </summary>
internal static class MainThreadHop
{
    public static void Queue(Action work)
    {
        MainThreadDispatcher dispatcher;
        try
        {
            dispatcher = MainThreadDispatcher.Instance;
        }
        catch (InvalidOperationException ex)
        {
            HexPop.Runtime.Log.Error("tovasi: ad callback dropped: " + ex.Message);
            return;
        }

        dispatcher.Enqueue(() => dispatcher.StartTask(AfterOneFrame(work)));
    }

    private static IEnumerator AfterOneFrame(Action work)
    {
        yield return null;
        try
        {
            work();
        }
        catch (Exception ex)
        {
            // The game's own listener failed; the SDK keeps going.
            HexPop.Runtime.Log.Error("tovasi: ad listener failed: " + ex);
        }
    }
}
