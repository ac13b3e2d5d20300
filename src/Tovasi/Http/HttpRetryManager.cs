using System.Globalization;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>
/// Sends one request with a bounded number of attempts, waiting <see cref="retryInterval"/> seconds of
/// game time after each failed one. Lives from its first <see cref="Send"/> until <see cref="last"/>.
/// </summary>
public sealed class HttpRetryManager
{
    public Component? mono;
    public HttpBean httpBean;
    public int retryTimes;
    public int retryInterval;
    public RetrySuccessDelegate success;
    public RetryFailDelegate fail;
    public LastRun last;

    /// <summary>Where the attempts and waits run; null: frame tasks on <see cref="mono"/>.</summary>
    internal IRetryScheduler? Scheduler { get; init; }

    public HttpRetryManager(
        Component? mono,
        HttpBean httpBean,
        int retryTimes,
        int retryInterval,
        RetrySuccessDelegate success,
        RetryFailDelegate fail,
        LastRun last)
    {
        this.mono = mono;
        this.httpBean = httpBean;
        this.retryTimes = retryTimes;
        this.retryInterval = retryInterval;
        this.success = success;
        this.fail = fail;
        this.last = last;
    }

    /// <summary>Judges a response text; true accepts it.</summary>
    public delegate bool RetrySuccessDelegate(string result);

    public delegate void RetryFailDelegate(long code, string errorMsg);

    public delegate void LastRun(bool isSuccess);

    /// <summary>One attempt. The count is taken first, so an attempt that fails at once still counts.</summary>
    public void Send()
    {
        retryTimes--;
        if (Scheduler != null)
        {
            Scheduler.Send(httpBean, RetrySuccess, RetryFail);
            return;
        }

        TovasiBase.HttpSend(mono, httpBean, RetrySuccess, RetryFail);
    }

    private void SendLater()
    {
        if (Scheduler != null)
        {
            Scheduler.DelayRun(retryInterval, Send);
            return;
        }

        TovasiBase.DelayRun(mono, retryInterval, Send);
    }

    private void RetrySuccess(string result)
    {
        bool accepted;
        try
        {
            accepted = success(result);
        }
        catch (Exception ex)
        {
            // A judge that breaks has not accepted the answer; the attempts and the end go on as for a rejection.
            Log.Error("Tovasi: judging an answer failed: " + ex.Message);
            accepted = false;
        }

        if (accepted)
        {
            End(true);
            return;
        }

        if (retryTimes >= 1)
        {
            SendLater();
            return;
        }

        GiveUp(-1, "http is success but parse erorr and retry time is limited");
    }

    private void RetryFail(long code, string message)
    {
        if (retryTimes >= 1)
        {
            SendLater();
            return;
        }

        GiveUp(-1, "retry time is limited " + code.ToString(CultureInfo.InvariantCulture) + " " + message);
    }

    // The host's callbacks may fail; the last-run callback is still told, so whoever waits on it is freed.
    private void GiveUp(long code, string message)
    {
        try
        {
            fail(code, message);
        }
        catch (Exception ex)
        {
            Log.Error("Tovasi: a failure callback failed: " + ex.Message);
        }

        End(false);
    }

    private void End(bool isSuccess)
    {
        try
        {
            last(isSuccess);
        }
        catch (Exception ex)
        {
            Log.Error("Tovasi: a last-run callback failed: " + ex.Message);
        }
    }
}
