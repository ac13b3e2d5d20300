namespace HexPop.Runtime.Storage;

/// <summary>The saves that may wait, run on a worker: retries of failed saves, and saves queued behind a running one.</summary>
public sealed partial class SqliteSettingsStore
{
    /// <summary>Queues a failed save's retry on a worker once <see cref="RetryInterval"/> has passed; cheap to call every frame.</summary>
    public void RetryFailedSave()
    {
        // Called every frame, and all is well far more often than not.
        if (!Volatile.Read(ref failing) || Environment.TickCount64 < Volatile.Read(ref nextRetryAt))
            return;
        QueueBackgroundSave();
    }

    public double FailedSaveRetryIn =>
        Volatile.Read(ref failing) ? Math.Max(0, Volatile.Read(ref nextRetryAt) - Environment.TickCount64) / 1000.0 : double.PositiveInfinity;

    /// <summary>Waits until no save queued on a worker is left; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitForBackgroundSaves(TimeSpan timeout)
    {
        long until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Volatile.Read(ref backgroundQueued) != 0)
        {
            if (Environment.TickCount64 >= until)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void QueueBackgroundSave()
    {
        if (Interlocked.Exchange(ref backgroundQueued, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static store => store.RunBackgroundSave(), this, preferLocal: false);
            return;
        }

        // The save running on the worker took its snapshot before these changes: it goes round once more.
        // Should it have finished meanwhile, this one starts the next itself.
        Interlocked.Exchange(ref saveAgain, 1);
        if (Volatile.Read(ref backgroundQueued) == 0 && Interlocked.Exchange(ref backgroundQueued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static store => store.RunBackgroundSave(), this, preferLocal: false);
    }

    private void RunBackgroundSave()
    {
        while (true)
        {
            Interlocked.Exchange(ref saveAgain, 0);
            bool saved;
            try
            {
                saved = Save(RetryWaitBudget);
            }
            catch (ObjectDisposedException)
            {
                // Closed meanwhile (the game quitting): its owner made the last save.
                Interlocked.Exchange(ref backgroundQueued, 0);
                return;
            }

            // After a failure the retry schedule takes over; the changes stay pending.
            if (saved && Volatile.Read(ref saveAgain) != 0)
                continue;
            Interlocked.Exchange(ref backgroundQueued, 0);
            if (!saved)
                return;
            if (Volatile.Read(ref saveAgain) == 0 || Interlocked.Exchange(ref backgroundQueued, 1) != 0)
                return;
        }
    }
}
