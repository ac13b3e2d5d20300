using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>
/// The SDK's offer: the amount, a collect button (with an ad badge when the offer needs a video) and
/// "No, thanks", or for a halved offer the two buttons collect-now and double-with-an-ad. A collect
/// credits once, plays the coin burst and hides the panel.
/// </summary>
public sealed class PelioCollectPanel : Component
{
    public SceneObject? collectButton;
    public Text? amountText;
    public SceneObject? clickOrThankGroups;
    public SceneObject? clickOrThankAdImage;
    public SceneObject? doubleButtonGroups;
    public PelioCallbackManager? pelioCallbackManager;
    public string currentEvent = string.Empty;
    public CanShowResult? canShowResult;
    public Vector3 worldFromPos;
    public bool hasCollect;

    /// <summary>An ad was asked for this offer and has not reported yet; its value is what it earns.</summary>
    public bool adPending;

    public int adValue;

    public UICollectAnim? collectAnim;

    public void SetPelioCallbackManager(PelioCallbackManager manager) => pelioCallbackManager = manager;

    public void ShowCollectPanel(string eventName, CanShowResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        PelioTextId.RefreshUnder(SceneObject);
        hasCollect = false;
        adPending = false;
        adValue = 0;
        currentEvent = eventName;
        canShowResult = result;
        SceneObject.SetActive(true);
        if (amountText != null)
        {
            amountText.Content = "$" + PelioBase.CentToString(result.value);
        }

        var isDouble = result.pickCondition == PickCondition.doubleRule;
        doubleButtonGroups?.SetActive(isDouble);
        clickOrThankGroups?.SetActive(!isDouble);
        clickOrThankAdImage?.SetActive(!isDouble && result.pickCondition == PickCondition.ad);
    }

    public void ClickButton()
    {
        if (hasCollect || canShowResult == null)
        {
            return;
        }

        if (canShowResult.pickCondition == PickCondition.ad)
        {
            AskForAd(canShowResult.value);
            return;
        }

        ShowCollectAnim();
    }

    /// <summary>The halved offer as it stands, without an ad.</summary>
    public void ClickDoubleCollectButtion()
    {
        if (hasCollect || adPending)
        {
            return;
        }

        ShowCollectAnim();
    }

    /// <summary>Twice the offer, earned by the ad: the doubled value is only ever credited when the ad succeeds.</summary>
    public void ClickDoubleAdButtion()
    {
        if (hasCollect || canShowResult == null)
        {
            return;
        }

        AskForAd(canShowResult.value * 2);
    }

    public void ClickNoThink()
    {
        HexPop.Runtime.Log.Info("click no think" + (hasCollect ? "True" : "False"));
        if (!hasCollect)
        {
            HexPop.Runtime.Log.Info("click no think and CloseCollectPanel " + "False");
            adPending = false;
            CloseCollectPanel();
        }
    }

    /// <summary>The ad did not finish: nothing is earned, and the offer can be tried again.</summary>
    public void AdFailed() => adPending = false;

    public void ShowCollectAnim()
    {
        if (hasCollect || canShowResult == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // An ad offer is earned by its video only: a success with no video asked for pays nothing.
        var needsAd = canShowResult.pickCondition == PickCondition.ad;
        if (needsAd && !adPending)
        {
            return;
        }

        var value = adPending ? adValue : canShowResult.value;
        adPending = false;
        hasCollect = true;
        pelioCallbackManager?.CollectCash(value);
        var to = new Vector3(worldFromPos.X, Canvas.TargetHeight, 0f);
        if (collectAnim != null)
        {
            collectAnim.BoombToCollectCurrency(worldFromPos, to, 20, CloseCollectPanel);
        }
        else
        {
            CloseCollectPanel();
        }
    }

    public void CloseCollectPanel() => SceneObject.SetActive(false);

    protected override void Start()
    {
        var rt = collectButton?.GetComponent<RectTransform>();
        if (rt != null)
        {
            var centre = rt.CanvasCenter;
            worldFromPos = new Vector3(centre.X, centre.Y, 0f);
        }
    }

    private void AskForAd(int value)
    {
        if (adPending)
        {
            return;
        }

        adPending = true;
        adValue = value;
        pelioCallbackManager?.TryToPlayAd(currentEvent);
    }
}
