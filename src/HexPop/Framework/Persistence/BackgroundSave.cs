using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Framework.Persistence;

/// <summary>
/// Makes the stored settings durable on a worker thread: the periodic save's disk write (a transaction and
/// its sync, and the store's own garbage) then never holds up a frame. The store serialises saves, so a save
/// on quit or pause that comes meanwhile simply waits for this one. One save at a time is queued. Values
/// whose text is made off the frame thread are formatted here first.
/// </summary>
internal sealed class BackgroundSave : IThreadPoolWorkItem
{
    private static readonly BackgroundSave Instance = new();

    /// <summary>Makes the save's state now (the first periodic save comes mid-play).</summary>
    public static void Prepare() => Volatile.Read(ref Instance.queued);
    private int queued;

    // The store of the moment the save was asked for: one made current meanwhile (a test's fresh store) never
    // receives values buffered for the one before.
    private ISettingsStore? target;

    public static void Queue()
    {
        if (Interlocked.Exchange(ref Instance.queued, 1) == 0)
        {
            Volatile.Write(ref Instance.target, Settings.Store);
            ThreadPool.UnsafeQueueUserWorkItem(Instance, preferLocal: false);
        }
    }

    /// <summary>
    /// Waits for a queued save to end. A reset calls it first, so a save taken from the old buffers never lands
    /// in the store that comes next (a test's fresh store, a restart on the same folder).
    /// </summary>
    public static void WaitUntilIdle()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref Instance.queued) != 0)
        {
            spin.SpinOnce();
        }
    }

    public void Execute()
    {
        try
        {
            var store = Volatile.Read(ref target) ?? Settings.Store;
            DeferredTexts.Flush(store);
            store.Save();
        }
        catch (ObjectDisposedException)
        {
            // The store was closed meanwhile (the game quitting, a test's store replaced): its owner saved it.
        }
        catch (Exception ex)
        {
            Log.Warning("Background save failed: " + ex.Message);
        }
        finally
        {
            Volatile.Write(ref target, null);
            Volatile.Write(ref queued, 0);
        }
    }
}
