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

    /// <summary>At rest while it shows the balance; a new balance arrives in a frame of its own (an answer, a reward).</summary>
    protected override double NextWorkIn => (PelioSdk.GetAchievementManager()?.GetCash() ?? 0) == _shown || amount == null ? double.PositiveInfinity : 0;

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
