/*
 * Builds the reward UI in code and returns its root object. Build makes the root with its canvas,
 * has the entry icon, the cash-out centre and the collect panel attached below it, and then hands
 * their references to a PelioUIImpl on the root. The collect panel carries two components:
 * PelioCollectPanel, whose methods its buttons call, and UICollectAnim, which flies the coins.
 * References are passed by assignment, so a part added here has to be assigned as well before a
 * component can use it.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>
/// The SDK's reward UI as a scene-object tree under "PelioUI": its own canvas, the entry icon, the
/// cash-out centre and the collect panel. The buttons are bound to their handlers here, as a scene
/// binds them; the panels bind nothing themselves.
/// </summary>
public static partial class PelioUITemplate
{
    /// <summary>Drawn over the game's modal windows and under its tips.</summary>
    public const int SortingOrder = 15;

    /// <param name="withEnterIcon">A host with an entry button of its own leaves the SDK's icon out.</param>
    public static SceneObject Build(CenterCanvasType type = CenterCanvasType.MulitTarget, bool withEnterIcon = true)
    {
        var root = new SceneObject(PelioUIImpl.ObjectName);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;

        // Stays null when the host brings its own entry button, so whatever reads pelioEnterIcon
        // has to accept null.
        SceneObject? icon = null;
        if (withEnterIcon)
        {
            icon = BuildEnterIcon(root.Transform);
        }

        var center = BuildCenter(root.Transform);
        var collect = BuildCollect(root.Transform);

        // The fields are filled right after AddComponent returns; code that runs inside that call
        // still finds them unset.
        var ui = root.AddComponent<PelioUIImpl>();
        ui.pelioEnterIcon = icon;
        ui.centerCanvasType = type;
        ui.pelioCenterCanvas = center;
        ui.pelioCollectPanel = collect;
        return root;
    }

    private static SceneObject BuildEnterIcon(Transform parent)
    {
        // Under the game's top bar, at the left: a green pill with the "$" badge and the balance.
        var rt = PelioUIKit.Node("PelioEnterIcon", parent, new Vector2(-250f, 430f), 190f, 64f);
        PelioUIKit.Image(rt, SpriteNames.Pill, PelioUIKit.Cash, raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        // With offsets taken from centre to centre, the icon spans -88 to -36 and the amount -36
        // to 84, so the two meet without overlapping inside the 190 wide pill.
        PelioUIKit.Image(PelioUIKit.Node("Icon", rt.Transform, new Vector2(-62f, 0f), 52f, 52f), SpriteNames.IconCash, Color.White);
        PelioUIKit.Text(PelioUIKit.Node("Amount", rt.Transform, new Vector2(24f, 0f), 120f, 56f), "$0.00", 30, Color.White);
        rt.SceneObject.AddComponent<PelioCenterIcon>();
        return rt.SceneObject;
    }

    private static PelioCollectPanel BuildCollect(Transform parent)
    {
        var canvas = PelioUIKit.Stretched(PelioUIImpl.CollectCanvasName, parent);
        PelioUIKit.Dim(canvas.Transform);
        var panel = PelioUIKit.Panel("Panel", canvas.Transform, new Vector2(0f, 40f), 580f, 640f);
        var p = panel.Transform;
        PelioUIKit.Label("Title", p, new Vector2(0f, 250f), 520f, 70f, "CollectCanvas_TopText", 44, PelioUIKit.Gold);
        PelioUIKit.Image(PelioUIKit.Node("Icon", p, new Vector2(0f, 110f), 150f, 150f), SpriteNames.IconCash, Color.White);
        var amount = PelioUIKit.Text(PelioUIKit.Node("AmountText", p, new Vector2(0f, -20f), 520f, 90f), "$0.00", 72, PelioUIKit.Cash);

        // Added before the buttons because their listeners are methods of this very instance.
        var panelObj = canvas.SceneObject.AddComponent<PelioCollectPanel>();
        // Sits on the stretched canvas node, not on the panel: UICollectAnim parents its coin
        // holder to its own transform and anchors it at the lower-left corner, so on a smaller
        // node the canvas pixels it is given would be shifted.
        var anim = canvas.SceneObject.AddComponent<UICollectAnim>();

        // Shares its position and height with DoubleGroup below, so the two overlap while both are
        // active. Nothing here hides either one; the panel receives both.
        var group = PelioUIKit.Node("ClickOrThank", p, new Vector2(0f, -190f), 520f, 220f);
        var collect = PelioUIKit.PillOf("CollectButton", group.Transform, new Vector2(0f, 50f), 360f, "CollectCanvas_Adbutton", primary: true);
        var badge = PelioUIKit.AdBadge("AdImage", collect.Transform, new Vector2(150f, 30f));
        collect.OnClick.AddListener(panelObj.ClickButton);
        var noThanks = PelioUIKit.PillOf("NoThanks", group.Transform, new Vector2(0f, -60f), 300f, "CollectCanvas_NoThanks", primary: false, height: 64f);
        noThanks.OnClick.AddListener(panelObj.ClickNoThink);

        var doubles = PelioUIKit.Node("DoubleGroup", p, new Vector2(0f, -190f), 540f, 220f);
        // Two pills 250 wide at -135 and 135 span -260 to -10 and 10 to 260, which leaves a gap of
        // 20 and fits the 540 wide group.
        var one = PelioUIKit.PillOf("DoubleCollectButton", doubles.Transform, new Vector2(-135f, 20f), 250f, "CollectCanvas_Adbutton", primary: false);
        one.OnClick.AddListener(panelObj.ClickDoubleCollectButtion);
        var two = PelioUIKit.Pill("DoubleAdButton", doubles.Transform, new Vector2(135f, 20f), 250f, "x2", primary: true);
        PelioUIKit.AdBadge("AdImage", two.Transform, new Vector2(100f, 30f));
        two.OnClick.AddListener(panelObj.ClickDoubleAdButtion);

        // The model for the flying coins. UICollectAnim hides it in Start and copies only its
        // name, size, sprite, colour, so a child added here would not show up in the burst.
        var coin = PelioUIKit.Node("Coin", canvas.Transform, Vector2.Zero, 44f, 44f);
        PelioUIKit.Image(coin, SpriteNames.IconCoin, Color.White);

        panelObj.collectButton = collect.SceneObject;
        panelObj.amountText = amount;
        panelObj.clickOrThankGroups = group.SceneObject;
        panelObj.clickOrThankAdImage = badge.SceneObject;
        panelObj.doubleButtonGroups = doubles.SceneObject;
        panelObj.collectAnim = anim;
        // Left unset, the burst would show no coins but still take its full time and call its
        // finish action.
        anim.coinTemplate = coin.SceneObject;
        return panelObj;
    }
}
