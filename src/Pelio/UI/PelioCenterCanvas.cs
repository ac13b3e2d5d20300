using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>
/// The SDK's cash-out centre: one of the two balance views, the PayPal form, and the waiting, success
/// and failure panels. Each opening resets every sub-panel; a cash-out goes through the callback
/// manager, which debits the balance once the server accepts.
/// </summary>
public sealed class PelioCenterCanvas : Component
{
    public const string InputErrorId = "CenterCanvas_FailPanel_InputError";
    public const string EmailErrorId = "CenterCanvas_FailPanel_EmailFormatError";
    public const string PayPalErrorId = "CenterCanvas_FailPanel_PayPalFormatError";
    public const string SubmitErrorId = "CenterCanvas_FailPanel_SubmitError_Title";
    public const string NoResponseId = "CenterCanvas_FailPanel_ServerNoResponse";

    public PelioAmountTargetImpl? amountTarget;
    public PelioMulitTargetImpl? mulitTarget;
    public SceneObject? pelioPanel;
    public InputField? emailInput;
    public InputField? accountInput;
    public SceneObject? waitPanel;
    public SceneObject? successPanel;
    public SceneObject? failPanel;
    public PelioCallbackManager? pelioCallbackManager;
    public PelioCenterCanvasInterface? currentInterface;
    public PelioConfig? pelioConfig;

    /// <summary>True from a sent cash-out until its answer (or its wait) ends: a second press sends nothing.</summary>
    public bool reviewPending;

    public void ShowCenter(CenterCanvasType type, PelioConfig config, PelioCallbackManager callbackManager)
    {
        PelioTextId.RefreshUnder(SceneObject);
        Show(amountTarget?.SceneObject, false);
        Show(mulitTarget?.SceneObject, false);
        Show(pelioPanel, false);
        Show(waitPanel, false);
        Show(successPanel, false);
        Show(failPanel, false);
        pelioCallbackManager = callbackManager;
        pelioConfig = config;

        currentInterface = type switch
        {
            CenterCanvasType.AmountTarget => amountTarget,
            CenterCanvasType.MulitTarget => mulitTarget,
            _ => null,
        };
        if (currentInterface == null)
        {
            HexPop.Runtime.Log.Error("pelio: no centre view for " + type);
            return;
        }

        currentInterface.Init(this, config);
        currentInterface.UpdateAmount();
        SceneObject.SetActive(true);

        // An answer still on its way belongs on screen, not behind a fresh form.
        if (reviewPending)
        {
            Show(waitPanel, true);
        }
    }

    public void CloseCenter() => SceneObject.SetActive(false);

    /// <summary>Hides the parent of the button that was pressed: how the panels' close buttons close their panel.</summary>
    public void CloseParent(SceneObject pressed)
    {
        ArgumentNullException.ThrowIfNull(pressed);
        pressed.Transform.Parent?.SceneObject.SetActive(false);
    }

    public void ShowPelioPanel()
    {
        if (currentInterface == null || reviewPending)
        {
            return;
        }

        currentInterface.BeforeShowPelioPanel();
        Show(pelioPanel, true);
    }

    public void SubmitInfo()
    {
        if (currentInterface == null || reviewPending || pelioCallbackManager == null)
        {
            return;
        }

        var item = currentInterface.GetSubmitItem();
        var email = emailInput?.Text ?? string.Empty;
        var account = accountInput?.Text ?? string.Empty;
        if (!PelioBase.CheckEmail(email))
        {
            ShowFail(InputErrorId, EmailErrorId);
            return;
        }

        if (!PelioBase.CheckEmail(account))
        {
            ShowFail(InputErrorId, PayPalErrorId);
            return;
        }

        reviewPending = true;
        Show(pelioPanel, false);
        Show(waitPanel, true);

        // The SDK's own component carries the request: it lives for the run, so closing this canvas
        // cannot end a review the server may already have accepted.
        Component host = PelioSdk.instance != null ? PelioSdk.instance : this;
        pelioCallbackManager.SendReview(host, email, account, item, SubmitSuccess, SubmitFail);
    }

    public void SubmitSuccess(string reviewId)
    {
        reviewPending = false;
        Show(waitPanel, false);
        var id = successPanel?.Transform.Find("ReviewId")?.SceneObject.GetComponent<Text>();
        if (id != null)
        {
            id.Content = reviewId;
        }

        currentInterface?.UpdateAmount();
        Show(successPanel, true);
    }

    public void SubmitFail(long code, string error)
    {
        reviewPending = false;
        Show(waitPanel, false);
        HexPop.Runtime.Log.Info("submit faile " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + error);
        ShowFail(SubmitErrorId, NoResponseId);
    }

    public void ShowFail(string titleId, string textId)
    {
        if (failPanel == null)
        {
            return;
        }

        var title = failPanel.Transform.Find("Title")?.SceneObject.GetComponent<Text>();
        var text = failPanel.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (title != null)
        {
            title.Content = PelioLanguage.GetText(titleId);
        }

        if (text != null)
        {
            text.Content = PelioLanguage.GetText(textId);
        }

        failPanel.SetActive(true);
    }

    private static void Show(SceneObject? obj, bool shown) => obj?.SetActive(shown);
}
