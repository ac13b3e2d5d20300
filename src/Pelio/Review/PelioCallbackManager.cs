using HexPop.Runtime;
using HexPop.Runtime.Json;

namespace Pelio;

/// <summary>
/// What a reward UI calls when the player acts: collect a reward, ask for an ad, send a cash-out for
/// review. The balance changes only when the server accepts a review, and each accepted review is
/// debited exactly once, by the price of the item that review asked for.
/// </summary>
public sealed partial class PelioCallbackManager
{
    public const string NotPassText = "review is not pass right now.";
    public const string TimedOutText = "review answer timed out";
    public const string UnreadableText = "review answer unreadable";

    /// <summary>
    /// How long the UI waits for a review answer, in seconds of the wall clock: longer than the request's
    /// own time-out, so a request that gets no answer ends with that time-out's code 0 and error text, and
    /// the form stays locked until then. This wait is only a backstop for a request that never ends; an
    /// acceptance after it is still debited once and reported through <see cref="lateReviewAccepted"/>.
    /// </summary>
    public const float ReviewWaitSeconds = PelioBase.PostTimeoutSeconds + 5f;

    /// <summary>The code of a review that got no answer, as for a request that got no response.</summary>
    public const long NoAnswerCode = 0;

    /// <summary>Reported for an answer that cannot be read: a code that no HTTP status or server refusal uses.</summary>
    public const long LocalFailureCode = -1;

    public PelioSdk pelioSdk;
    public PelioBase.SuccessDelegate? uiSuccess;
    public PelioBase.FailDelegate? uiFail;
    public PelioItem reviewItem;

    /// <summary>The review id of an acceptance that came after its UI had been told the wait timed out.</summary>
    public Action<string>? lateReviewAccepted;

    private Review? _pending;

    public PelioCallbackManager(PelioSdk pelioSdk)
    {
        this.pelioSdk = pelioSdk;
    }

    /// <summary>Credits a collected reward and flushes at once, so a collected reward survives a crash.</summary>
    public void CollectCash(int value)
    {
        pelioSdk.achievementManager?
            .AddCash(value)
            .AddAchievement(PelioAchievementManager.TODAY_GET_CASH_NUMBER, 1)
            .AddAchievement(PelioAchievementManager.GET_CASH_NUMBER, 1)
            .Save();
    }

    public void TryToPlayAd(string eventName) => pelioSdk.TryToPlayAd(eventName);

    /// <summary>
    /// Sends the cash-out of <paramref name="item"/>; exactly one of the callbacks runs: success with the
    /// review id once accepted and debited (an id already debited is not debited again), or fail with a
    /// code and a text.
    /// </summary>
    public void SendReview(Component host, string email, string account, PelioItem item, PelioBase.SuccessDelegate success, PelioBase.FailDelegate fail)
    {
        uiSuccess = success;
        uiFail = fail;
        reviewItem = item;

        // Each request keeps its own item and callbacks: an answer to an earlier request must debit the
        // price of what it asked for, not of whatever was asked last.
        var review = new Review(item, success, fail);
        _pending = review;

        var body = BuildReviewBody(email, account, item, redact: false);
        PelioBase.Log(PelioSdk.CASH_URL + " : " + BuildReviewBody(email, account, item, redact: true));
        PelioBase.HttpPostJson(host, PelioSdk.CASH_URL, body, PelioSdk.SECRET, text => Answer(review, text), (code, error) => Failed(review, code, error));
        if (!review.reported && Component.IsAlive(host) && host.SceneObject.ActiveInHierarchy)
        {
            host.StartTask(WaitForAnswer(review));
        }
    }

    /// <summary>Handles an answer for the pending review.</summary>
    public void SendReviewSuccess(string text)
    {
        if (_pending != null)
        {
            Answer(_pending, text);
        }
    }

    public void SendReviewFail(long code, string error)
    {
        if (_pending != null)
        {
            Failed(_pending, code, error);
        }
        else
        {
            uiFail?.Invoke(code, error);
        }
    }

    /// <summary>The review request; with <paramref name="redact"/> the PayPal account and e-mail are masked, for the log.</summary>
    public string BuildReviewBody(string email, string account, PelioItem item, bool redact)
    {
        var info = pelioSdk.initInfo;
        var achievements = pelioSdk.achievementManager;
        var snapshot = new JsonObject();
        if (achievements != null)
        {
            foreach (var (key, value) in achievements.GetAllAchievement())
            {
                snapshot[key] = value;
            }
        }

        var body = new JsonObject
        {
            ["game_id"] = info.gameId,
            ["pn"] = Application.Identifier,
            ["device_id"] = info.deviceId,
            ["cash_info"] = new JsonObject
            {
                ["amount"] = achievements?.GetCash() ?? 0,
                ["paypal_account"] = redact ? Redacted : account,
                ["email"] = redact ? Redacted : email,
                ["item_name"] = item.name,
                ["item_value"] = item.value,
            },
            ["condition_info"] = new JsonObject
            {
                ["config_version"] = pelioSdk.pelioConfig?.configVersion,
                ["achievement"] = snapshot,
            },
        };
        return Json.Serialize(body);
    }
}
