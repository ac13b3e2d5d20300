namespace TovasiNS;

/// <summary>
/// Where a <see cref="HttpRetryManager"/> runs its attempts and waits when they are not frame tasks on
/// its host: the analytics upload keeps them off the main thread.
/// </summary>
internal interface IRetryScheduler
{
    /// <summary>One attempt; exactly one of the callbacks runs, on any thread.</summary>
    void Send(HttpBean bean, TovasiBase.SuccessDelegate success, TovasiBase.FailDelegate fail);

    /// <summary>Runs <paramref name="run"/> once <paramref name="seconds"/> of game time have passed.</summary>
    void DelayRun(int seconds, TovasiBase.DelayRunDelegate run);
}
