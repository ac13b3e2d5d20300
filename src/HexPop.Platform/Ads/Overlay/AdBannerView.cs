/*
 * Puts one house banner on its own canvas and reports what happens to it. Create stores the
 * network and ad info and has Build lay out the strip; Show then anchors it, activates the object
 * and, the first time, posts an impression. Taps reach Click through the strip's button. Both
 * reports go through the network's PostBanner instead of calling a listener directly.
 */
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Platform.Ads.Overlay;

/// <summary>
/// A house banner strip at the top or bottom of the screen, over the game but under a full-screen ad.
/// The first time it is on screen after a load it reports an impression; a tap reports a click.
/// </summary>
public sealed class AdBannerView : Component
{
    public const int SortingOrder = 31000;

    private HouseAdNetwork? _network;
    private AdCallbackInfo _info = new();
    private RectTransform? _strip;

    public string PlacementId { get; private set; } = string.Empty;

    /// <summary>"top" or "bottom".</summary>
    public string Position { get; private set; } = BannerPosition.Bottom;

    /// <summary>
    /// Set by the first Show that has a network and not cleared by Hide, so hiding and reshowing
    /// the same view posts no second impression. A newly created view starts at false.
    /// </summary>
    public bool HasImpressed { get; private set; }

    public bool IsVisible => SceneObject.ActiveSelf;

    public Button? Button { get; private set; }

    internal static AdBannerView Create(HouseAdNetwork network, Transform parent, string placementId, AdCallbackInfo info, AdSize size)
    {
        var root = new SceneObject("AdBanner " + placementId, parent);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var view = root.AddComponent<AdBannerView>();
        view._network = network;
        view._info = info;
        view.PlacementId = placementId;
        view.Build(root.Transform, size);
        return view;
    }

    internal void Show(string position)
    {
        // Unknown position strings fall back to the bottom.
        Position = position == BannerPosition.Top ? BannerPosition.Top : BannerPosition.Bottom;
        if (_strip != null)
        {
            // Anchors and pivot share y, so the strip lies inside the edge it is fixed to: at 1
            // its top meets the canvas top, at 0 its bottom meets the canvas bottom.
            var y = Position == BannerPosition.Top ? 1f : 0f;
            _strip.AnchorMin = new Vector2(0.5f, y);
            _strip.AnchorMax = new Vector2(0.5f, y);
            _strip.Pivot = new Vector2(0.5f, y);
        }

        SceneObject.SetActive(true);
        if (!HasImpressed && _network != null)
        {
            HasImpressed = true;
            // Locals let the posted callback carry the values without holding on to this view.
            var id = PlacementId;
            var info = _info;
            _network.PostBanner(l => l.onAdImpress(id, info));
        }
    }

    internal void Hide() => SceneObject.SetActive(false);

    /// <summary>The player tapped the banner.</summary>
    public void Click()
    {
        // Click is public, so code can call it while the banner is hidden; that reports nothing.
        if (_network == null || !IsVisible)
        {
            return;
        }

        var id = PlacementId;
        var info = _info;
        _network.PostBanner(l => l.onAdClick(id, info));
    }

    private void Build(Transform root, AdSize size)
    {
        // Sizes are device pixels; the reference canvas is as wide as the phone screens this targets.
        var width = Math.Clamp(size.Width, 120, (int)Canvas.TargetWidth);
        // Out-of-range sizes are pulled to the nearest limit: a height of 20 becomes 40, and 300
        // becomes 240.
        var height = Math.Clamp(size.Height, 40, 240);
        _strip = OverlayUi.Node("Strip", root, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(width, height));
        _strip.Pivot = new Vector2(0.5f, 0f);
        OverlayUi.AddImage(_strip, SpriteNames.RoundRect, OverlayUi.Panel, sliced: true, raycast: true);
        Button = _strip.SceneObject.AddComponent<Button>();
        Button.OnClick.AddListener(Click);

        var badge = OverlayUi.Node("AdBadge", _strip.Transform, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(60f, 34f));
        OverlayUi.AddImage(badge, SpriteNames.Pill, OverlayUi.Gold, sliced: true);
        OverlayUi.AddText(OverlayUi.Stretch("Label", badge.Transform), OverlayText.Get("AD"), 20, true, OverlayUi.TextDark);

        var label = OverlayUi.Stretch("Label", _strip.Transform);
        label.OffsetMin = new Vector2(90f, 0f);
        OverlayUi.AddText(label, OverlayText.Get("HexPop Deluxe: tap to play"), 26, true, OverlayUi.TextMain, TextAnchor.MiddleLeft);
    }
}
