/*
 * Turns the network's queued requests into overlay and banner objects. Update drains the queue and
 * hands each request to Apply, which creates, shows, hides or destroys the matching view. Banners
 * are kept by placement id and reused while alive; a full-screen ad gets a new AdOverlay per
 * request, which reports its own progress and close to the network.
 */
using HexPop.Runtime;

namespace HexPop.Platform.Ads.Overlay;

/// <summary>
/// The house network's hands on the main thread: each frame it carries out the screen changes queued
/// from any thread, putting full-screen ads and banners up and taking them down. Lives on its own
/// object that survives scene changes, like the network it serves.
/// </summary>
public sealed class AdPresenter : Component
{
    public const string ObjectName = "HouseAds";

    private readonly Dictionary<string, AdBannerView> _banners = new(StringComparer.Ordinal);
    private HouseAdNetwork? _network;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? CurrentOverlay { get; private set; }

    /// <summary>
    /// An entry can outlast its destroyed view, so a dead one counts as missing and ShowBanner
    /// builds a replacement.
    /// </summary>
    public AdBannerView? GetBanner(string placementId) =>
        _banners.TryGetValue(placementId, out var view) && IsAlive(view) ? view : null;

    internal static AdPresenter Create(HouseAdNetwork network)
    {
        var obj = new SceneObject(ObjectName);
        var presenter = obj.AddComponent<AdPresenter>();
        presenter._network = network;
        // Ads are created under this object's Transform, so they persist with it.
        SceneObject.DontDestroyOnLoad(obj);
        return presenter;
    }

    /// <summary>Busy only while requests wait; posting one wakes the loop.</summary>
    protected override double NextWorkIn => _network == null || !_network.HasRequests ? double.PositiveInfinity : 0;

    protected override void Update()
    {
        var network = _network;
        if (network == null)
        {
            return;
        }

        while (network.TryTakeRequest(out var request))
        {
            // Caught per request, so one that fails does not stop those still waiting.
            try
            {
                Apply(network, request);
            }
            catch (Exception ex)
            {
                Log.Error("House ads: could not present " + request.Kind + " " + request.PlacementId + ": " + ex);
                if (request.Kind == PresentKind.FullScreen)
                {
                    // No overlay is left to report its close, so the network is told here that the
                    // full-screen ad is over, and the listener hears a show failure. A failed
                    // banner request is just logged.
                    network.EndFullScreen();
                    network.PostShowFail(request.Format, request.PlacementId, AdErrorCodes.CannotPresent, AdErrorCodes.CannotPresentMessage);
                }
            }
        }
    }

    private void Apply(HouseAdNetwork network, PresentRequest request)
    {
        switch (request.Kind)
        {
            case PresentKind.FullScreen:
                CurrentOverlay = AdOverlay.Create(network, Transform, request.Format, request.PlacementId, request.Info ?? AdCallbackInfo.House(request.PlacementId, request.Format), (float)AdNetworkSettings.AdLengthSeconds);
                break;
            case PresentKind.ShowBanner:
            case PresentKind.ReshowBanner:
                var view = GetBanner(request.PlacementId);
                if (view == null)
                {
                    view = AdBannerView.Create(network, Transform, request.PlacementId, request.Info ?? AdCallbackInfo.House(request.PlacementId, AdFormat.Banner), request.Size);
                    _banners[request.PlacementId] = view;
                }

                // A reshow keeps the view's own position: a banner hidden at the top returns to
                // the top, while a view newly built for a reshow starts at the bottom.
                view.Show(request.Kind == PresentKind.ShowBanner ? request.Position : view.Position);
                break;
            case PresentKind.HideBanner:
                GetBanner(request.PlacementId)?.Hide();
                break;
            case PresentKind.RemoveBanner:
                var removed = GetBanner(request.PlacementId);
                // The entry goes even when its view is already dead, which is why the lookup comes
                // first.
                _banners.Remove(request.PlacementId);
                if (removed != null)
                {
                    SceneObject.Destroy(removed.SceneObject);
                }

                break;
        }
    }
}
