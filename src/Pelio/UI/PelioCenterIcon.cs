using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>The SDK's entry icon: its child "Amount" shows the balance as "$" and dollars.</summary>
public sealed class PelioCenterIcon : Component
{
    public Text? amount;

    // The text is rebuilt only when the balance moved, so a still icon costs nothing per frame.
    private int _shown = int.MinValue;

    protected override void Awake()
    {
        amount = Transform.Find("Amount")?.SceneObject.GetComponent<Text>();
    }

    protected override void Update()
    {
        var cash = PelioSdk.GetAchievementManager()?.GetCash() ?? 0;
        if (cash == _shown || amount == null)
        {
            return;
        }

        _shown = cash;
        amount.Content = "$" + PelioBase.CentToString(cash);
    }
}
