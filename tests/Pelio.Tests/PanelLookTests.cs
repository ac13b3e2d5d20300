/*
 * Checks the look of the built panel tree by geometry, colours and sprite names, and checks modal
 * layers with simulated pointer presses. xUnit makes a new instance for each case, so every case
 * gets its own tree from the constructor and may hide layers or change texts freely. For the
 * layout test, Show brings up one screen, Content picks what a player reads or presses on its top
 * layer, and Footprint estimates the area each item draws on. The other tests go straight to nodes
 * by path through Find.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio.Tests;

/// <summary>
/// What a player sees of each screen of the SDK's panels: every control and text on screen and clear of
/// the others, the main action in the primary colour, the icons where they belong, and modal layers that
/// keep presses from what lies under them.
/// </summary>
public sealed class PanelLookTests : PelioTest
{
    private static readonly Color Primary = Color.FromBytes(0xFF, 0xB0, 0x20);
    private static readonly Color Secondary = Color.FromBytes(0x3A, 0x4A, 0x7A);
    private static readonly Color OnPrimary = Color.FromBytes(0x1B, 0x24, 0x40);

    private readonly SceneObject _root;

    public PanelLookTests()
    {
        _root = new Template(PelioUIImpl.ObjectName, () => PelioUITemplate.Build(CenterCanvasType.MulitTarget)).Instantiate();
        Step();
    }

    /// <summary>
    /// The first value only labels failure messages. Layers are listed from the outermost inwards,
    /// because Show hides the child layers of each entry before it turns to the next; the last
    /// entry is the one measured.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { "offer", ["PelioCollectCanvas", "PelioCollectCanvas/Panel/ClickOrThank"] },
        { "halved offer", ["PelioCollectCanvas", "PelioCollectCanvas/Panel/DoubleGroup"] },
        { "balance", ["PelioCenterCanvas", "PelioCenterCanvas/MulitTarget"] },
        { "item", ["PelioCenterCanvas", "PelioCenterCanvas/MulitTarget", "PelioCenterCanvas/MulitTarget/ItemDetailPanel"] },
        { "single target", ["PelioCenterCanvas", "PelioCenterCanvas/AmountTarget"] },
        { "rules", ["PelioCenterCanvas", "PelioCenterCanvas/AmountTarget", "PelioCenterCanvas/AmountTarget/RulePanel"] },
        { "form", ["PelioCenterCanvas", "PelioCenterCanvas/PelioPanel"] },
        { "success", ["PelioCenterCanvas", "PelioCenterCanvas/SuccessPanel"] },
        { "failure", ["PelioCenterCanvas", "PelioCenterCanvas/FailPanel"] },
    };

    private SceneObject Find(string path) =>
        _root.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("no " + path);

    /// <summary>Shows the layers of one screen, the last on top, every other layer of the SDK hidden.</summary>
    private SceneObject Show(string[] layers)
    {
        // Both canvases go off first, so a canvas that is not in the list stays hidden.
        foreach (var path in new[] { "PelioCollectCanvas", "PelioCenterCanvas" })
        {
            Find(path).SetActive(false);
        }

        foreach (var path in layers)
        {
            var layer = Find(path);
            // Child layers are hidden before the next path switches one of them on again. For
            // "item", the first pass hides MulitTarget, the second shows it and hides
            // ItemDetailPanel, and the third shows that panel and hides UnClickButton. Listing a
            // child before its parent would leave the child hidden.
            for (var i = 0; i < layer.Transform.ChildCount; i++)
            {
                var child = layer.Transform.GetChild(i).SceneObject;
                // Balance views are known by their component, the other layers by name.
                // UnClickButton counts as a layer because it is the locked twin of ClickButton:
                // with both active, Content would collect both as if a player saw them together.
                var isLayer = child.GetComponent<PelioCenterCanvasInterface>() != null || child.Name is "PelioPanel" or "WaitPanel" or "SuccessPanel" or "FailPanel" or "ItemDetailPanel" or "RulePanel" or "ClickOrThank" or "DoubleGroup" or "UnClickButton";
                if (isLayer)
                {
                    child.SetActive(false);
                }
            }

            layer.SetActive(true);
        }

        // Content skips empty texts, and the failure title and message are filled only when a
        // failure is shown. A one-letter filler makes them count in the layout check.
        foreach (var text in Under(_root.Transform.Find("PelioCenterCanvas/FailPanel")!.SceneObject).OfType<Text>())
        {
            text.Content = "x";
        }

        // The condition rows get the same filler, since they too are filled at run time, when an
        // item is opened.
        foreach (var row in Under(Find("PelioCenterCanvas/MulitTarget/ItemDetailPanel/ConditionCenter")).OfType<Text>())
        {
            row.Content = "x";
        }

        Step();
        // Only the top layer is returned, so controls of the layers it covers are not measured
        // against it.
        return Find(layers[^1]);
    }

    /// <summary>
    /// Inactive components are included, which lets the sprite tests inspect panels that are not
    /// showing. Callers that want only what is visible must filter, as Content does.
    /// </summary>
    private static List<Component> Under(SceneObject root)
    {
        var all = new List<Component>();
        root.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    /// <summary>What a player reads or presses on a layer: its buttons, its texts outside buttons and its icons outside buttons.</summary>
    private static List<RectTransform> Content(SceneObject layer)
    {
        var content = new List<RectTransform>();
        foreach (var c in Under(layer))
        {
            // && binds tighter than ||: a component is skipped when it is inactive, or when it
            // sits inside a button on another object. The button itself stays, while its label and
            // icon drop out, as they are meant to lie on it.
            if (!c.SceneObject.ActiveInHierarchy || c.SceneObject.GetComponentInParent<Button>() is { } b && b.SceneObject != c.SceneObject)
            {
                continue;
            }

            // An image counts only if its sprite name starts with "icon/", so backgrounds and
            // pills are left out. With no sprite the comparison is null == true, which is false.
            var shown = c switch
            {
                Button => true,
                Text t => t.Content.Length > 0,
                Image i => i.Sprite?.Name.StartsWith("icon/", StringComparison.Ordinal) == true,
                _ => false,
            };
            // Several components can share one object, such as a button and its image, so each
            // RectTransform is added once.
            if (shown && c.GetComponent<RectTransform>() is { } rt && !content.Contains(rt))
            {
                content.Add(rt);
            }
        }

        return content;
    }

    /// <summary>Where a control draws: a text's words take about 0.6 of its size per letter, placed as it is aligned, not its whole box.</summary>
    private static Rect Footprint(RectTransform rt)
    {
        var box = rt.CanvasRect;
        if (rt.SceneObject.GetComponent<Text>() is not { } text)
        {
            return box;
        }

        var lines = text.Content.Split('\n');
        // The longest line sets the width and the number of '\n' lines the height, both capped by
        // the box. "Redeem" at size 34 takes 6 * 34 * 0.6 = 122.4 by 34 * 1.3 = 44.2.
        var width = MathF.Min(box.Width, lines.Max(l => l.Length) * text.FontSize * 0.6f);
        var height = MathF.Min(box.Height, lines.Length * text.FontSize * 1.3f);
        // In a box starting at 100 and 300 wide, words 120 wide start at 100 when left-aligned, at
        // 280 when right-aligned and at 190 otherwise. Only the horizontal part of the anchor is
        // used; the height is centred below for every anchor.
        var x = text.Alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft => box.XMin,
            TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight => box.XMax - width,
            _ => box.X + ((box.Width - width) / 2f),
        };
        return new Rect(x, box.Y + ((box.Height - height) / 2f), width, height);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_and_text_of_a_screen_lies_on_screen_and_none_sits_on_another(string screen, string[] layers)
    {
        var content = Content(Show(layers));
        // With an empty list the loops below would pass without checking anything.
        Assert.NotEmpty(content);

        foreach (var a in content)
        {
            // The screen check takes the whole box, not the footprint, so a text's empty margins
            // must be on screen too. Touching the edge is allowed.
            var r = a.CanvasRect;
            Assert.True(r.XMin >= 0f && r.YMin >= 0f && r.XMax <= Canvas.TargetWidth && r.YMax <= Canvas.TargetHeight, screen + ": " + a.SceneObject.Name + " leaves the screen at " + r);
            foreach (var b in content.Where(b => b != a))
            {
                // One item sits on another when its centre falls within the other's footprint;
                // edges that merely cross are accepted. The loops visit every pair in both orders,
                // so a small item on a large one is caught whichever comes first. The "is var"
                // patterns always match and only name the two values.
                var inside = Footprint(b) is var f && a.CanvasCenter is var c && c.X >= f.XMin && c.X <= f.XMax && c.Y >= f.YMin && c.Y <= f.YMax;
                Assert.False(inside, screen + ": " + a.SceneObject.Name + " sits on " + b.SceneObject.Name);
            }
        }
    }

    /// <summary>
    /// The flag picks the pill colour and the label colour together: dark text on primary, white on
    /// secondary. In the offer, collecting is the main action, but in the double choice the video
    /// button takes that place and collecting becomes secondary.
    /// </summary>
    [Theory]
    [InlineData("PelioCollectCanvas/Panel/ClickOrThank/CollectButton", true, 34)]
    [InlineData("PelioCollectCanvas/Panel/ClickOrThank/NoThanks", false, 26)]
    [InlineData("PelioCollectCanvas/Panel/DoubleGroup/DoubleCollectButton", false, 34)]
    [InlineData("PelioCollectCanvas/Panel/DoubleGroup/DoubleAdButton", true, 34)]
    [InlineData("PelioCenterCanvas/AmountTarget/CashOutPanel/PaypalCashOutButton", true, 34)]
    [InlineData("PelioCenterCanvas/AmountTarget/CashOutPanel/AwsCashOutButton", false, 34)]
    [InlineData("PelioCenterCanvas/AmountTarget/CashOutPanel/QuestionButton", false, 26)]
    [InlineData("PelioCenterCanvas/MulitTarget/ItemDetailPanel/ClickButton", true, 34)]
    [InlineData("PelioCenterCanvas/MulitTarget/ItemDetailPanel/UnClickButton", false, 34)]
    [InlineData("PelioCenterCanvas/PelioPanel/SubmitButton", true, 34)]
    [InlineData("PelioCenterCanvas/SuccessPanel/OkButton", true, 34)]
    public void The_main_action_of_a_panel_is_the_primary_pill_and_the_others_are_secondary(string path, bool primary, int labelSize)
    {
        var pill = Find(path);
        var label = pill.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;

        Assert.Equal(primary ? Primary : Secondary, pill.GetComponent<Image>()!.Color);
        Assert.Equal(primary ? OnPrimary : Color.White, label.Color);
        Assert.Equal(labelSize, label.FontSize);
        Assert.True(label.Bold);
        // A label that took raycasts would lie between the pointer and its pill.
        Assert.False(label.RaycastTarget);
        Assert.Equal(0.95f, pill.GetComponent<Button>()!.PressedScale);
    }

    [Theory]
    [InlineData("PelioCollectCanvas/Panel/ClickOrThank/CollectButton")]
    [InlineData("PelioCollectCanvas/Panel/DoubleGroup/DoubleAdButton")]
    public void A_button_that_plays_a_video_wears_the_play_badge_on_its_corner(string path)
    {
        var button = Find(path).GetComponent<RectTransform>()!;
        var badge = Find(path + "/AdImage").GetComponent<RectTransform>()!;
        var icons = Under(badge.SceneObject).OfType<Image>().Select(i => i.Sprite!.Name).ToList();

        // The exact list is compared, so a missing disc, an extra image or the reverse order
        // fails.
        Assert.Equal([SpriteNames.Circle, SpriteNames.IconPlay], icons);
        // Y grows upwards on the canvas, so a larger X and Y together mean up and to the right.
        Assert.True(badge.CanvasCenter.X > button.CanvasCenter.X && badge.CanvasCenter.Y > button.CanvasCenter.Y, "the badge is not at the top right");
        // The plain collect button of the double choice plays no video, so it must not carry the
        // badge.
        Assert.DoesNotContain(Under(Find("PelioCollectCanvas/Panel/DoubleGroup/DoubleCollectButton")).OfType<Image>(), i => i.Sprite!.Name == SpriteNames.IconPlay);
    }

    [Theory]
    [InlineData("PelioCollectCanvas/Panel")]
    [InlineData("PelioCenterCanvas/AmountTarget/CashOutPanel/MiddleImage")]
    [InlineData("PelioCenterCanvas/MulitTarget/Middle")]
    [InlineData("PelioCenterCanvas/MulitTarget/buttons/g0")]
    [InlineData("PelioEnterIcon")]
    public void Each_amount_stands_beside_the_cash_icon(string path)
    {
        // Sprite names are read without a null check, so every image under the path needs a
        // sprite. Other sprites may stand beside the cash icon; only its presence is required.
        var sprites = Under(Find(path)).OfType<Image>().Select(i => i.Sprite!.Name).ToList();

        Assert.Contains(SpriteNames.IconCash, sprites);
    }

    [Theory]
    [InlineData("PelioCenterCanvas/MulitTarget/Top/ReturnButton")]
    [InlineData("PelioCenterCanvas/PelioPanel/ExitButton")]
    [InlineData("PelioCenterCanvas/MulitTarget/ItemDetailPanel/ExitButton")]
    public void A_close_button_shows_its_cross(string path)
    {
        var sprites = Under(Find(path)).OfType<Image>().Select(i => i.Sprite!.Name).ToList();

        Assert.Equal([SpriteNames.Circle, SpriteNames.IconClose], sprites);
    }

    [Theory]
    [InlineData("PelioCenterCanvas/WaitPanel", "PelioCenterCanvas/PelioPanel", "SubmitButton")]
    [InlineData("PelioCenterCanvas/FailPanel", "PelioCenterCanvas/PelioPanel", "ExitButton")]
    [InlineData("PelioCenterCanvas/SuccessPanel", "PelioCenterCanvas/PelioPanel", "ExitButton")]
    [InlineData("PelioCenterCanvas/PelioPanel", "PelioCenterCanvas/MulitTarget", "Top/ReturnButton")]
    [InlineData("PelioCenterCanvas/MulitTarget/ItemDetailPanel", "PelioCenterCanvas/MulitTarget", "Top/ReturnButton")]
    [InlineData("PelioCenterCanvas/AmountTarget/RulePanel", "PelioCenterCanvas/AmountTarget", "CashOutPanel/ReturnButton")]
    [InlineData("PelioCenterCanvas/MulitTarget", "PelioEnterIcon", "")]
    [InlineData("PelioCenterCanvas", "PelioEnterIcon", "")]
    public void A_layer_on_top_keeps_presses_from_the_control_under_it(string top, string under, string control)
    {
        // The control is a path relative to the layer beneath; when it is empty, that layer is
        // itself the button, as with PelioEnterIcon.
        var below = control.Length == 0 ? Find(under) : Find(under + "/" + control);
        var pressed = 0;
        below.GetComponent<Button>()!.OnClick.AddListener(() => pressed++);
        Find("PelioEnterIcon").SetActive(true);
        Find("PelioCenterCanvas").SetActive(true);
        Find(under).SetActive(true);
        foreach (var sibling in new[] { "WaitPanel", "FailPanel", "SuccessPanel", "PelioPanel", "MulitTarget", "AmountTarget" })
        {
            var layer = Find("PelioCenterCanvas/" + sibling);
            // A sibling stays on only if it is the layer beneath or lies on the path of the top
            // one. For ItemDetailPanel over MulitTarget, just MulitTarget remains. For the bare
            // canvas over the enter icon none does, so the canvas alone has to stop the press.
            layer.SetActive(under.EndsWith(sibling, StringComparison.Ordinal) || top.StartsWith("PelioCenterCanvas/" + sibling, StringComparison.Ordinal));
        }

        // Nested layers such as RulePanel and ItemDetailPanel are not among the siblings above, so
        // the top one is switched on explicitly.
        Find(top).SetActive(true);
        if (top == "PelioCenterCanvas")
        {
            Find("PelioCenterCanvas/MulitTarget").SetActive(false);
        }

        Step();

        var at = below.GetComponent<RectTransform>()!.CanvasCenter;
        // A click takes two frames, pointer down and then up at the same point, the centre of the
        // covered button. Without a layer in the way this would run the listener.
        HexPop.Runtime.Input.Input.State.SetPointer(at, true);
        Step();
        HexPop.Runtime.Input.Input.State.SetPointer(at, false);
        Step();

        Assert.Equal(0, pressed);
    }
}
