/*
 * Builds the form and lays three full-screen layers over it: waiting, success and failure. All
 * three are created inactive, so the form alone shows until other code activates a layer. Both
 * result cards come from Result, which makes the veil, card, title and OK pill; Build then adds
 * the texts that differ. A layer takes presses even when it is transparent, which is what keeps
 * the form untouched while one is up.
 */
using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Components;
using HexPop.Framework.Windows;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.Content.Templates.Reward;

/// <summary>The cash-out form with its two address inputs, a spinner while the server answers, and the success and failure cards.</summary>
public static class PelioCashOutWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(PelioCashOutWindow);

    /// <summary>
    /// Moves the failure card down far enough to clear the inputs: its centre goes from 40 to -290,
    /// so its top edge is at -60, while the Email field ends at -15. A smaller drop would start to
    /// cover that field.
    /// </summary>
    private const float FailDrop = -330f;

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<PelioCashOutWindow>(WindowType.Modal, OpenAnimType.ScaleAndAlpha, OpenAnimType.Alpha, info => info.mask = true);
        var r = root.Transform;

        var form = UiKit.Stretched("PelioPanel", r);
        UiKit.Panel("Card", form.Transform, 620f, 580f, new Vector2(0f, 90f));
        var f = form.Transform;
        var title = GameUi.Centred("Title", f, new Vector2(0f, 315f), 440f, 64f);
        RewardText.On(GameUi.Label(title, PelioLanguage.GetText("CenterCanvas_PelioPanel_Title"), 44, Color.White), "CenterCanvas_PelioPanel_Title");
        RewardUi.Label("Text", f, new Vector2(0f, 235f), 540f, 70f, "CenterCanvas_PelioPanel_Text", 26, UiPalette.Secondary, bold: false);
        // Both inputs come from the same helper, so Account gets the same e-mail content type and
        // 254-character limit as Email.
        RewardUi.Input("Account", f, new Vector2(0f, 135f), 540f, "CenterCanvas_PelioPanel_Account_Placeholder");
        RewardUi.Input("Email", f, new Vector2(0f, 25f), 540f, "CenterCanvas_PelioPanel_Email_Placeholder");
        RewardUi.PillOf("SubmitButton", f, "CenterCanvas_PelioPanel_SubmitButton", 420f, new Vector2(0f, -130f), primary: true);
        RewardUi.Close("ExitButton", f, new Vector2(255f, 315f));

        // Not dimmed, yet its invisible image still takes presses, so the form cannot be edited or
        // submitted again while this layer is active.
        var wait = RewardUi.Layer("WaitPanel", r, dim: false);
        var spinner = GameUi.Centred("Spinner", wait.Transform, new Vector2(0f, 60f), 130f, 130f);
        var ring = UiKit.AddImage(spinner, SpriteNames.Ring, UiPalette.ButtonPrimary, raycastTarget: false);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // The missing quarter makes the rotation visible; a full ring would look the same at every
        // angle.
        ring.FillAmount = 0.75f;
        spinner.SceneObject.AddComponent<RotateSelfProxy>().Speed = -300;
        MenuRows.Localized(RewardUi.Text("Text", wait.Transform, new Vector2(0f, -60f), 500f, 50f, "Sending...", 30, UiPalette.Secondary));
        wait.SceneObject.SetActive(false);

        var success = Result(r, "SuccessPanel", UiPalette.Cash, "CenterCanvas_SuccessPanel_Title", 0f);
        RewardUi.Label("Text", success.Transform, new Vector2(0f, 120f), 520f, 60f, "CenterCanvas_SuccessPanel_Text", 26, UiPalette.Secondary, bold: false);
        RewardUi.Text("ReviewId", success.Transform, new Vector2(0f, 30f), 520f, 60f, string.Empty, 30, Color.White);

        // Low on the screen, so the fields it is about stay in sight above it.
        var fail = Result(r, "FailPanel", UiPalette.Error, null, FailDrop);
        // Result shifts only the nodes it makes itself, so a text added here must add FailDrop
        // too: 70 becomes -260, between the title at -130 and the OK pill at -430.
        RewardUi.Text("Text", fail.Transform, new Vector2(0f, 70f + FailDrop), 520f, 140f, string.Empty, 28, UiPalette.Secondary, bold: false);
        return root.SceneObject;
    }

    // A centred result card with its title and OK pill; the form stays visible behind the failure card.
    private static RectTransform Result(Transform parent, string name, Color titleColour, string? titleId, float drop)
    {
        var layer = RewardUi.Layer(name, parent, dim: true);
        // The drop also selects the veil: zero keeps the normal mask colour, anything else means
        // the form must remain readable.
        if (drop != 0f)
        {
            // A lighter veil: the fields stay readable, and still take no press until OK.
            layer.SceneObject.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.25f);
        }

        UiKit.Panel("Card", layer.Transform, 580f, 460f, new Vector2(0f, 40f + drop));
        var title = GameUi.Centred("Title", layer.Transform, new Vector2(0f, 200f + drop), 500f, 64f);
        var text = GameUi.Label(title, titleId == null ? string.Empty : PelioLanguage.GetText(titleId), 44, titleColour);
        if (titleId != null)
        {
            RewardText.On(text, titleId);
        }

        text.RaycastTarget = false;
        RewardUi.PillLocal("OkButton", layer.Transform, "OK", 300f, new Vector2(0f, -100f + drop), primary: true);
        // Callers add their own texts after this, to a layer that is already inactive.
        layer.SceneObject.SetActive(false);
        return layer;
    }
}
