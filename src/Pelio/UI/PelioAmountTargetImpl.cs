/*
 * Compares the balance with the price of the configuration's first item and sets up the tips and
 * cash-out buttons from the result. Init has to run first, because it stores the canvas and config
 * and sets canCash, which ClickCashOut checks before it opens the form. UpdateAmount rewrites the
 * balance text alone, so tips and buttons keep the state of the last Init.
 */
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>The single-target balance view: the balance, how much is missing to the first item, the rule page and two cash-out buttons.</summary>
public sealed class PelioAmountTargetImpl : PelioCenterCanvasInterface
{
    public SceneObject? rulePanel;
    public Text? amountText;
    public Text? middleTips;
    public Text? tipsAmountText;
    public Button? paypalCashOutButton;
    public Button? awsCashOutButton;
    public PelioConfig? pelioConfig;
    public bool canCash;
    public PelioCenterCanvas? pelioCenterCanvas;

    public override void Init(PelioCenterCanvas canvas, PelioConfig config)
    {
        pelioCenterCanvas = canvas;
        SceneObject.SetActive(true);
        pelioConfig = config;
        // With a balance of 300 and a target of 1000, CanCash is false and the tip is built from
        // the missing 700 cents; a balance equal to the target passes.
        var state = PelioTargetState.For(Cash(), config.GetPelioItemByIndex(0).value);
        canCash = state.CanCash;
        if (paypalCashOutButton != null)
        {
            paypalCashOutButton.Interactable = canCash;
        }

        if (awsCashOutButton != null)
        {
            awsCashOutButton.Interactable = canCash;
        }

        Show(middleTips?.SceneObject, state.MiddleTips != null);
        SetText(middleTips, state.MiddleTips ?? string.Empty);
        SetText(tipsAmountText, state.TipsAmount);
    }

    public override void UpdateAmount() => SetText(amountText, PelioBase.CentToString(Cash()));

    public void ClickCashOut()
    {
        if (canCash)
        {
            pelioCenterCanvas?.ShowPelioPanel();
        }
    }

    public void OpenRule() => Show(rulePanel, true);

    public void CloseRule() => Show(rulePanel, false);

    public override void BeforeShowPelioPanel()
    {
    }

    public override PelioItem GetSubmitItem() => pelioConfig?.GetPelioItemByIndex(0) ?? default;
}
