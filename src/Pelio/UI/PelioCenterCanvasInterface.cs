using HexPop.Runtime;

namespace Pelio;

/// <summary>A balance view of the cash-out centre: one target or several items.</summary>
public abstract class PelioCenterCanvasInterface : Component
{
    public abstract void Init(PelioCenterCanvas canvas, PelioConfig config);

    /// <summary>Runs just before the PayPal form opens over the view.</summary>
    public abstract void BeforeShowPelioPanel();

    /// <summary>The item a cash-out from this view asks for.</summary>
    public abstract PelioItem GetSubmitItem();

    /// <summary>Shows the balance as it is now.</summary>
    public abstract void UpdateAmount();

    /// <summary>The SDK's balance in cents; 0 before the SDK exists.</summary>
    protected static int Cash() => PelioSdk.GetAchievementManager()?.GetCash() ?? 0;

    protected static void Show(SceneObject? obj, bool shown) => obj?.SetActive(shown);

    protected static void SetText(HexPop.Runtime.UI.Text? text, string value)
    {
        if (text != null)
        {
            text.Content = value;
        }
    }
}
