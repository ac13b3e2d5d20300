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

    // Null: attempts and waits are frame tasks on mono.
    private readonly IRetryScheduler? scheduler;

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

    internal HttpRetryManager(
        IRetryScheduler scheduler,
        Component? mono,
        HttpBean httpBean,
        int retryTimes,
        int retryInterval,
        RetrySuccessDelegate success,
        RetryFailDelegate fail,
        LastRun last)
        : this(mono, httpBean, retryTimes, retryInterval, success, fail, last)
    {
        this.scheduler = scheduler;
    }

    /// <summary>Judges a response text; true accepts it.</summary>
    public delegate bool RetrySuccessDelegate(string result);

    public delegate void RetryFailDelegate(long code, string errorMsg);

    public delegate void LastRun(bool isSuccess);

    /// <summary>One attempt. The count is taken first, so an attempt that fails at once still counts.</summary>
    public void Send()
    {
        retryTimes--;
        if (scheduler != null)
        {
            scheduler.Send(httpBean, RetrySuccess, RetryFail);
            return;
        }

        TovasiBase.HttpSend(mono, httpBean, RetrySuccess, RetryFail);
    }

    private void SendLater()
    {
        if (scheduler != null)
        {
            scheduler.DelayRun(retryInterval, Send);
            return;
        }

        TovasiBase.DelayRun(mono, retryInterval, Send);
    }

    private void RetrySuccess(string result)
    {
        if (success(result))
        {
            last(true);
            return;
        }

        if (retryTimes >= 1)
        {
            SendLater();
            return;
        }

        fail(-1, "http is success but parse erorr and retry time is limited");
        last(false);
    }

    private void RetryFail(long code, string message)
    {
        if (retryTimes >= 1)
        {
            SendLater();
            return;
        }

        fail(-1, "retry time is limited " + code.ToString(CultureInfo.InvariantCulture) + " " + message);
        last(false);
    }
}
