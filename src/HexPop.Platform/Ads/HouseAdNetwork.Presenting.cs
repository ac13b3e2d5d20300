using HexPop.Runtime;

namespace HexPop.Platform.Ads;

/// <summary>Showing: full-screen ads and banners, handed to the presenter on the main thread.</summary>
internal sealed partial class HouseAdNetwork
{
    /// <summary>Puts a loaded rewarded video or interstitial on screen, or reports why it cannot.</summary>
    public void ShowFullScreen(AdFormat format, string? placementId)
    {
        placementId ??= string.Empty;
        string? code = null;
        string? message = null;
        lock (_gate)
        {
            if (!_initialized)
            {
                (code, message) = (AdErrorCodes.NotInitialised, AdErrorCodes.NotInitialisedMessage);
            }
            else if (!_placements.TryGetValue((format, placementId), out var p) || !p.Ready)
            {
                (code, message) = (AdErrorCodes.NotReady, AdErrorCodes.NotReadyMessage);
            }
            else if (_fullScreenOn)
            {
                (code, message) = (AdErrorCodes.AlreadyShowing, AdErrorCodes.AlreadyShowingMessage);
            }
            else if (!Component.IsAlive(_presenter))
            {
                (code, message) = (AdErrorCodes.CannotPresent, AdErrorCodes.CannotPresentMessage);
            }
            else
            {
                p.Ready = false;
                _fullScreenOn = true;
                Post(new PresentRequest(PresentKind.FullScreen, format, placementId, p.Info, string.Empty, default));
            }
        }

        if (code != null)
        {
            Trace("show " + format + " " + placementId + " failed: " + message);
            PostShowFail(format, placementId, code, message!);
        }
    }

    public void ShowBanner(string? placementId, string? position)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return;
        }

        lock (_gate)
        {
            if (!_initialized || !_placements.TryGetValue((AdFormat.Banner, placementId), out var p) || !p.Ready)
            {
                Trace("banner " + placementId + " is not loaded; nothing to show");
                return;
            }

            p.Position = position == BannerPosition.Top ? BannerPosition.Top : BannerPosition.Bottom;
            Post(new PresentRequest(PresentKind.ShowBanner, AdFormat.Banner, placementId, p.Info, p.Position, p.Size));
        }
    }

    /// <summary>Shows a hidden banner again where it last was.</summary>
    public void ReshowBanner(string? placementId)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return;
        }

        lock (_gate)
        {
            if (!_initialized || !_placements.TryGetValue((AdFormat.Banner, placementId), out var p) || !p.Ready)
            {
                return;
            }

            Post(new PresentRequest(PresentKind.ReshowBanner, AdFormat.Banner, placementId, p.Info, p.Position, p.Size));
        }
    }

    public void HideBanner(string? placementId)
    {
        if (!string.IsNullOrEmpty(placementId))
        {
            Post(new PresentRequest(PresentKind.HideBanner, AdFormat.Banner, placementId, null, string.Empty, default));
        }
    }

    /// <summary>Throws the banner away; a new load is needed before it can show again.</summary>
    public void CleanBanner(string? placementId)
    {
        if (string.IsNullOrEmpty(placementId))
        {
            return;
        }

        lock (_gate)
        {
            if (_placements.TryGetValue((AdFormat.Banner, placementId), out var p))
            {
                p.Ready = false;
                p.Info = null;
            }
        }

        Post(new PresentRequest(PresentKind.RemoveBanner, AdFormat.Banner, placementId, null, string.Empty, default));
    }

    /// <summary>Main thread: the presenter takes the next screen change, if any.</summary>
    internal bool TryTakeRequest(out PresentRequest request) => _requests.TryDequeue(out request);

    internal bool HasRequests => !_requests.IsEmpty;

    /// <summary>Queues a request for the presenter; the mediation side may post from any thread, so the loop is woken.</summary>
    private void Post(PresentRequest request)
    {
        _requests.Enqueue(request);
        LoopWake.Request();
    }

    /// <summary>Main thread: the full-screen ad has gone (closed or could not be built).</summary>
    internal void EndFullScreen()
    {
        // Skipping this after a failed build would leave the flag set, and every later show of a
        // loaded ad would end in 4004.
        lock (_gate)
        {
            _fullScreenOn = false;
        }
    }
}
