using System.Globalization;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.RewardIntegration;

/// <summary>
/// The cash-out form: PayPal account and e-mail, checked here (the e-mail first), then sent for review.
/// A waiting panel stands while the server answers, then the review id or "Fail to submit". The request
/// is carried by the reward SDK's own component, which lives for the run: closing this window while a
/// review is pending loses nothing, and the answer updates the balance whenever it comes.
/// </summary>
public sealed class PelioCashOutWindow : BaseWindowWrapper<PelioCashOutWindow>
{
    public const string ClosePath = "PelioPanel/ExitButton";
    public const string FormPath = "PelioPanel";
    public const string WaitPath = "WaitPanel";
    public const string SuccessPath = "SuccessPanel";
    public const string FailPath = "FailPanel";
    public const string AccountPath = "PelioPanel/Account";
    public const string EmailPath = "PelioPanel/Email";
    public const string SubmitPath = "PelioPanel/SubmitButton";
    public const string SuccessOkPath = "SuccessPanel/OkButton";
    public const string FailOkPath = "FailPanel/OkButton";

    public Button? btnClose;
    public SceneObject? pelioPanel;
    public SceneObject? waitPanel;
    public SceneObject? successPanel;
    public SceneObject? failPanel;
    public InputField? accountInput;
    public InputField? emailInput;
    public Button? btnSubmit;
    public Button? btnCloseSuccess;
    public Button? btnCloseFail;
    public PelioConfig? pelioConfig;
    public int itemID;

    /// <summary>A review was sent and its answer has not been reported yet: nothing more is sent meanwhile.</summary>
    public bool reviewPending;

    /// <summary>The review id of the last accepted cash-out, shown or not.</summary>
    public string? lastReviewId;

    /// <summary>An acceptance that came while the window was closed: its id is shown at the next opening.</summary>
    public string? unshownReviewId;

    private readonly WindowButtons _buttons = new();

    public static void OpenWindow(int itemID)
    {
        var window = Instance;
        if (window == null)
        {
            return;
        }

        window.itemID = itemID;
        WindowMgr.Instance.OpenWindow<PelioCashOutWindow>();
    }

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(SceneObject, ClosePath);
        pelioPanel = Transform.Find(FormPath)?.SceneObject;
        waitPanel = Transform.Find(WaitPath)?.SceneObject;
        successPanel = Transform.Find(SuccessPath)?.SceneObject;
        failPanel = Transform.Find(FailPath)?.SceneObject;
        accountInput = Util.GetChildControl<InputField>(SceneObject, AccountPath);
        emailInput = Util.GetChildControl<InputField>(SceneObject, EmailPath);
        btnSubmit = Util.GetChildControl<Button>(SceneObject, SubmitPath);
        btnCloseSuccess = Util.GetChildControl<Button>(SceneObject, SuccessOkPath);
        btnCloseFail = Util.GetChildControl<Button>(SceneObject, FailOkPath);
        if (accountInput != null && emailInput != null)
        {
            accountInput.Next = emailInput;
            emailInput.Previous = accountInput;
        }

        _buttons.On(btnClose, CloseWindow).On(btnSubmit, Submit).On(btnCloseSuccess, FinishCashOut).On(btnCloseFail, BackToForm)
            .OnSubmit(accountInput, OnEnter).OnSubmit(emailInput, OnEnter);
    }

    public override void OnPreOpen()
    {
        // A review still on its way is shown as waiting, not as a fresh form that could send it twice.
        pelioPanel?.SetActive(!reviewPending);
        waitPanel?.SetActive(reviewPending);
        successPanel?.SetActive(false);
        failPanel?.SetActive(false);
        if (!reviewPending && unshownReviewId != null)
        {
            ShowAccepted(unshownReviewId);
        }
    }

    public override void OnOpen()
    {
        if (!reviewPending && accountInput != null && string.IsNullOrEmpty(accountInput.Text))
        {
            accountInput.ActivateInputField();
        }
    }

    public override void OnEscape() => CloseWindow();

    public override void InitMsg() => _buttons.Bind();

    public override void ClearMsg() => _buttons.Unbind();

    /// <summary>Checks the e-mail, then the account, and sends the review of the chosen item.</summary>
    public void Submit()
    {
        if (reviewPending || !hasOpen || pelioPanel == null || !pelioPanel.ActiveSelf)
        {
            return;
        }

        pelioConfig = PELIOManager.Instance.pelioConfig;
        var sdk = PelioSdk.instance;
        var callbacks = sdk?.pelioCallbackManager;
        var email = emailInput?.Text ?? string.Empty;
        var account = accountInput?.Text ?? string.Empty;
        if (!PelioBase.CheckEmail(email))
        {
            ShowFail(PelioCenterCanvas.InputErrorId, PelioCenterCanvas.EmailErrorId);
            return;
        }

        if (!PelioBase.CheckEmail(account))
        {
            ShowFail(PelioCenterCanvas.InputErrorId, PelioCenterCanvas.PayPalErrorId);
            return;
        }

        if (pelioConfig == null || sdk == null || callbacks == null)
        {
            // Rewards never came on: there is no server to send to.
            ShowFail(PelioCenterCanvas.SubmitErrorId, PelioCenterCanvas.NoResponseId);
            return;
        }

        reviewPending = true;
        callbacks.lateReviewAccepted = OnLateAccepted;
        pelioPanel.SetActive(false);
        waitPanel?.SetActive(true);
        callbacks.SendReview(sdk, email, account, pelioConfig.GetPelioItemByIndex(itemID), OnReviewSuccess, OnReviewFail);
    }

    public void OnReviewSuccess(string reviewId)
    {
        reviewPending = false;
        waitPanel?.SetActive(false);
        ShowAccepted(reviewId);
        Send.SendMsg(SendType.PayPalChange, Array.Empty<object>());
    }

    public void OnReviewFail(long code, string text)
    {
        reviewPending = false;
        waitPanel?.SetActive(false);
        Log.Info("submit faile " + code.ToString(CultureInfo.InvariantCulture) + " " + text);
        if (hasOpen)
        {
            ShowFail(PelioCenterCanvas.SubmitErrorId, PelioCenterCanvas.NoResponseId);
        }
    }

    public void ShowFail(string titleId, string textId)
    {
        Util.SetText(Util.GetChildControl<Text>(SceneObject, FailPath + "/Title"), PelioLanguage.GetText(titleId));
        Util.SetText(Util.GetChildControl<Text>(SceneObject, FailPath + "/Text"), PelioLanguage.GetText(textId));
        failPanel?.SetActive(true);
    }

    // An acceptance after the wait had given up: the SDK has debited it; the balance and this window catch up.
    private void OnLateAccepted(string reviewId)
    {
        Send.SendMsg(SendType.PayPalChange, Array.Empty<object>());
        ShowAccepted(reviewId);
    }

    // The review id on the success card; kept for the next opening while the window is closed.
    private void ShowAccepted(string reviewId)
    {
        lastReviewId = reviewId;
        if (!hasOpen)
        {
            unshownReviewId = reviewId;
            return;
        }

        unshownReviewId = null;
        failPanel?.SetActive(false);
        pelioPanel?.SetActive(false);
        Util.SetText(Util.GetChildControl<Text>(SceneObject, SuccessPath + "/ReviewId"), reviewId);
        successPanel?.SetActive(true);
    }

    private void OnEnter(string _) => Submit();

    // OK on an accepted cash-out ends the errand: the balance window it came from goes too, back to the field.
    private void FinishCashOut()
    {
        var windows = WindowMgr.Instance;
        windows.CloseOpen(nameof(PelioMulitTargetWindow));
        windows.CloseOpen(nameof(PelioAmountTargetWindow));
        CloseWindow();
    }

    // OK on a refusal goes back to the form to correct it; leaving the window empty would strand the player under its mask.
    private void BackToForm()
    {
        failPanel?.SetActive(false);
        if (!reviewPending)
        {
            pelioPanel?.SetActive(true);
        }
    }
}
