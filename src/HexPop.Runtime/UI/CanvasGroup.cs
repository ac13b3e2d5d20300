namespace HexPop.Runtime.UI;

/// <summary>
/// One opacity and interaction switch for an object and everything below it (windows fade through it).
/// Groups nest: the effective alpha is the product of the enabled groups up the hierarchy, and any group
/// that turns interaction or raycasts off turns them off for its whole subtree.
/// </summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 to 1; values outside are clamped. A group at 0 still catches the pointer unless <see cref="BlocksRaycasts"/> is off.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Controls below ignore presses while false (they still block the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>While false the pointer passes through every graphic below to what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of the enabled groups at and above an object.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                a *= g._alpha;
            }
        }

        return a;
    }

    /// <summary>False when an enabled group at or above the object turns interaction off.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }

        return true;
    }
}
