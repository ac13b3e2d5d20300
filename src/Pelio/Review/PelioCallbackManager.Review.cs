using System.Collections;
using HexPop.Runtime;
using HexPop.Runtime.Json;

namespace Pelio;

public sealed partial class PelioCallbackManager
{
    private const string Redacted = "***";

    private IEnumerator WaitForAnswer(Review review)
    {
        // Counted on the wall clock, as the request's own deadline is: frames of a run that steps faster
        // than real time would end this wait first and unlock a form whose request is still out.
        var deadline = Clock.UtcNow.AddSeconds(ReviewWaitSeconds);
        yield return new WaitUntil(() => review.reported || Clock.UtcNow >= deadline);
        if (review.reported)
        {
            yield break;
        }

        review.reported = true;
        HexPop.Runtime.Log.Info("pelio: review answer not here after " + PelioBase.Num((long)ReviewWaitSeconds) + " s");
        review.fail(NoAnswerCode, TimedOutText);
    }

    private void Answer(Review review, string text)
    {
        if (!TryReadAnswer(text, out var code, out var reviewId))
        {
            // Nothing is known about the outcome, so nothing changes; the UI must not wait for ever.
            PelioBase.Log("review answer cannot be read " + text);
            Report(review, LocalFailureCode, UnreadableText);
            return;
        }

        if (code != 0)
        {
            Report(review, code, NotPassText);
            return;
        }

        // The id is what is paid for: a resent form, a repeated or a late answer that carries an id
        // already stored takes nothing more off the balance.
        var debited = pelioSdk.achievementManager?.DebitReview(reviewId, review.item.value) ?? false;
        if (!review.reported)
        {
            review.reported = true;
            review.success(reviewId);
            return;
        }

        if (!debited)
        {
            PelioBase.Log("review " + reviewId + " answered again; it was debited already");
            return;
        }

        HexPop.Runtime.Log.Info("pelio: review " + reviewId + " accepted after its wait timed out; the balance is debited");
        lateReviewAccepted?.Invoke(reviewId);
    }

    private static void Failed(Review review, long code, string error) => Report(review, code, error);

    private static void Report(Review review, long code, string error)
    {
        if (review.reported)
        {
            return;
        }

        review.reported = true;
        review.fail(code, error);
    }

    /// <summary>The answer's code as a 32-bit integer and, when it is 0, its review id.</summary>
    internal static bool TryReadAnswer(string text, out long code, out string reviewId)
    {
        code = 0;
        reviewId = string.Empty;
        if (!Json.TryDeserialize(text, out var value, out _)
            || value is not JsonObject answer
            || !answer.TryGet<JsonObject>("state", out var state)
            || !state.TryGet<long>("code", out var rawCode))
        {
            return false;
        }

        // Compared whole: a refusal code cut to 32 bits could read as 0, an acceptance.
        code = rawCode;
        if (code != 0)
        {
            return true;
        }

        // An id that "review_ids" cannot hold as one entry could never be told apart from others: unreadable.
        return answer.TryGet<JsonObject>("data", out var data)
            && data.TryGet("review_id", out reviewId!)
            && reviewId != null
            && PelioAchievementManager.CanKeepReviewID(reviewId);
    }

    private sealed class Review
    {
        public readonly PelioItem item;
        public readonly PelioBase.SuccessDelegate success;
        public readonly PelioBase.FailDelegate fail;
        public bool reported;

        public Review(PelioItem item, PelioBase.SuccessDelegate success, PelioBase.FailDelegate fail)
        {
            this.item = item;
            this.success = success;
            this.fail = fail;
        }
    }
}
