using System.Globalization;
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Platform.Ads.Overlay;

/// <summary>
/// A full-screen house ad on the top layer of the user interface: a countdown, a skip button that turns
/// into a close button at the end, a "Reward earned" line when a rewarded video has played through,
/// and a call-to-action that counts as a click. Closing before the end earns nothing. Progress is
/// reported through the network, which delivers it to the listeners on its callback thread.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every window and the banner, so nothing of the game can be touched while an ad plays.</summary>
    public const int SortingOrder = 32000;

    /// <summary>Countdown texts kept once made: an ad of up to two minutes counts down without allocating.</summary>
    private const int CachedCountdowns = 120;

    private static readonly string?[] RewardCountdowns = new string?[CachedCountdowns + 1];
    private static readonly string?[] AdCountdowns = new string?[CachedCountdowns + 1];
    private static int cachedVersion;

    private HouseAdNetwork? _network;
    private AdCallbackInfo _info = new();
    private Text? _countdown;
    private Text? _closeLabel;
    private Image? _progress;
    private SceneObject? _rewardBadge;
    private int _shownSeconds = -1;


    public AdFormat Format { get; private set; }

    public string PlacementId { get; private set; } = string.Empty;

    /// <summary>Seconds the ad plays before it counts as watched.</summary>
    public float Length { get; private set; }

    public float Elapsed { get; private set; }

    public float SecondsLeft => MathF.Max(0f, Length - Elapsed);

    /// <summary>The ad has played to its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>A rewarded video that has played to its end: closing it now earns the reward.</summary>
    public bool RewardEarned => IsFinished && Format == AdFormat.RewardedVideo;

    public bool IsClosed { get; private set; }

    public Button? CloseButton { get; private set; }

    public Button? ActionButton { get; private set; }

    /// <summary>The "Reward earned" line is on screen.</summary>
    public bool IsRewardBadgeVisible => _rewardBadge != null && _rewardBadge.ActiveSelf;

    internal static AdOverlay Create(HouseAdNetwork network, Transform parent, AdFormat format, string placementId, AdCallbackInfo info, float length)
    {
        var root = new SceneObject("AdOverlay", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var overlay = root.AddComponent<AdOverlay>();
        overlay._network = network;
        overlay._info = info;
        overlay.Format = format;
        overlay.PlacementId = placementId;
        overlay.Length = length;
        for (var s = (int)MathF.Min(MathF.Ceiling(length), CachedCountdowns); s >= 0; s--)
        {
            _ = CountdownText(format == AdFormat.RewardedVideo, s);
        }

        overlay.Build(root.Transform);
        overlay.ReportStart();
        return overlay;
    }

    /// <summary>Closes the ad, with the reward if it has played to the end; what the close button does.</summary>
    public void Close()
    {
        if (IsClosed)
        {
            return;
        }

        IsClosed = true;
        ReportClose();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The player tapped the ad's call-to-action.</summary>
    public void Click()
    {
        if (IsClosed || _network == null)
        {
            return;
        }

        var id = PlacementId;
        var info = _info;
        if (Format == AdFormat.RewardedVideo)
        {
            _network.PostReward(l => l.onRewardedVideoAdPlayClicked(id, info));
        }
        else
        {
            _network.PostInter(l => l.onInterstitialAdClick(id, info));
        }
    }

    /// <summary>Busy while open (its progress bar moves every frame); at rest once closed.</summary>
    protected override double NextWorkIn => IsClosed ? double.PositiveInfinity : 0;

    protected override void Update()
    {
        if (IsClosed)
        {
            return;
        }

        Elapsed += Time.UnscaledDeltaTime;
        if (!IsFinished && Elapsed >= Length)
        {
            Finish();
            return;
        }

        if (_progress != null)
        {
            _progress.FillAmount = Length <= 0f ? 1f : Math.Clamp(Elapsed / Length, 0f, 1f);
        }

        // The text changes once a second, not every frame.
        var seconds = (int)MathF.Ceiling(SecondsLeft);
        if (!IsFinished && seconds != _shownSeconds && _countdown != null)
        {
            _shownSeconds = seconds;
            _countdown.Content = CountdownText(Format == AdFormat.RewardedVideo, seconds);
        }
    }

    protected override void OnDestroy()
    {
        // Taken down by something other than the close button (a scene reset): the network must not
        // think an ad is still on screen, and the game must hear that it ended, without a reward.
        if (!IsClosed)
        {
            IsClosed = true;
            ReportClose(forceNoReward: true);
        }
    }

    private void Finish()
    {
        IsFinished = true;
        if (_progress != null)
        {
            _progress.FillAmount = 1f;
        }

        if (_countdown != null)
        {
            _countdown.Content = string.Empty;
        }

        if (_closeLabel != null)
        {
            _closeLabel.Content = OverlayText.Get("Close");
        }

        var id = PlacementId;
        var info = _info;
        if (Format == AdFormat.RewardedVideo)
        {
            _rewardBadge?.SetActive(true);
            _network?.PostReward(l =>
            {
                l.onRewardedVideoAdPlayEnd(id, info);
                l.onReward(id, info);
            });
        }
        else
        {
            _network?.PostInter(l => l.onInterstitialAdEndPlayingVideo(id, info));
        }

        if (AdNetworkSettings.AutoClose)
        {
            Close();
        }
    }

    private void ReportStart()
    {
        var id = PlacementId;
        var info = _info;
        if (Format == AdFormat.RewardedVideo)
        {
            _network?.PostReward(l => l.onRewardedVideoAdPlayStart(id, info));
        }
        else
        {
            _network?.PostInter(l =>
            {
                l.onInterstitialAdShow(id, info);
                l.onInterstitialAdStartPlayingVideo(id, info);
            });
        }
    }

    private void ReportClose(bool forceNoReward = false)
    {
        if (_network == null)
        {
            return;
        }

        _network.EndFullScreen();
        var id = PlacementId;
        var info = _info;
        var earned = RewardEarned && !forceNoReward;
        _network.Trace("closed " + Format + " " + id + (earned ? " with reward" : string.Empty));
        if (Format == AdFormat.RewardedVideo)
        {
            _network.PostReward(l => l.onRewardedVideoAdPlayClosed(id, earned, info));
        }
        else
        {
            _network.PostInter(l => l.onInterstitialAdClose(id, info));
        }
    }

    private void Build(Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        // One opaque image over the whole canvas: nothing of the game shows through, the renderer can skip
        // what lies under it, and it catches every touch so the game cannot be played through the ad.
        // No sprite: a plain rectangle, filled edge to edge (the stretched white sprite's filtered edges fade out).
        var backdrop = OverlayUi.AddImage(OverlayUi.Stretch("Backdrop", root), SpriteNames.White, OverlayUi.Backdrop, raycast: true);
        backdrop.Sprite = null;

        var badge = OverlayUi.Node("AdBadge", root, new Vector2(0f, 1f), new Vector2(70f, -60f), new Vector2(80f, 46f));
        OverlayUi.AddImage(badge, SpriteNames.Pill, OverlayUi.Gold, sliced: true);
        OverlayUi.AddText(OverlayUi.Stretch("Label", badge.Transform), OverlayText.Get("AD"), 26, true, OverlayUi.TextDark);

        _countdown = OverlayUi.AddText(OverlayUi.Node("Countdown", root, top, new Vector2(0f, -60f), new Vector2(360f, 60f)), string.Empty, 30, true, OverlayUi.TextSecondary);

        CloseButton = OverlayUi.PillButton("CloseButton", root, new Vector2(1f, 1f), new Vector2(-110f, -60f), new Vector2(180f, 80f), OverlayUi.Secondary, OverlayText.Get("Skip"), OverlayUi.TextMain, out var closeLabel);
        _closeLabel = closeLabel;
        CloseButton.OnClick.AddListener(Close);

        var card = OverlayUi.Node("Card", root, centre, new Vector2(0f, 40f), new Vector2(600f, 760f));
        OverlayUi.AddImage(OverlayUi.Node("Shadow", card.Transform, centre, new Vector2(0f, -12f), new Vector2(640f, 800f)), SpriteNames.Shadow, new Color(0f, 0f, 0f, 0.5f), sliced: true);
        OverlayUi.AddImage(OverlayUi.Stretch("Panel", card.Transform), SpriteNames.RoundRect, OverlayUi.Panel, sliced: true);
        BuildArtwork(card.Transform);
        OverlayUi.AddText(OverlayUi.Node("Title", card.Transform, centre, new Vector2(0f, 20f), new Vector2(540f, 60f)), "HexPop Deluxe", 44, true, OverlayUi.TextMain);
        OverlayUi.AddText(
            OverlayUi.Node("Body", card.Transform, centre, new Vector2(0f, -80f), new Vector2(520f, 120f)),
            OverlayText.Get("Merge bigger numbers and chain longer combos in the deluxe edition."),
            26,
            false,
            OverlayUi.TextSecondary);
        ActionButton = OverlayUi.PillButton("ActionButton", card.Transform, centre, new Vector2(0f, -260f), new Vector2(360f, 88f), OverlayUi.Primary, OverlayText.Get("Play now"), OverlayUi.TextDark, out _);
        ActionButton.OnClick.AddListener(Click);

        // A plain status line, not a pill: the only things to press are Close and the call-to-action.
        var reward = OverlayUi.Node("RewardEarned", root, centre, new Vector2(0f, -460f), new Vector2(480f, 60f));
        OverlayUi.AddText(OverlayUi.Stretch("Label", reward.Transform), "\u2713 " + OverlayText.Get("Reward earned"), 34, true, OverlayUi.Cash);
        _rewardBadge = reward.SceneObject;
        _rewardBadge.SetActive(false);

        var bar = OverlayUi.Node("Progress", root, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(720f, 12f));
        _progress = OverlayUi.AddImage(bar, SpriteNames.White, OverlayUi.Primary);
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = 0f;
    }

    private static void BuildArtwork(Transform card)
    {
        string[] numbers = { "2", "4", "16", "32", "128" };
        for (var i = 0; i < numbers.Length; i++)
        {
            // A gentle arc of bubbles, the middle one highest.
            var x = (i - 2) * 100f;
            var y = 230f - (MathF.Abs(i - 2) * 24f);
            var bubble = OverlayUi.Node("Bubble" + numbers[i], card, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(92f, 92f));
            OverlayUi.AddImage(bubble, SpriteNames.Bubble, OverlayUi.BubbleColors[i]);
            OverlayUi.AddText(OverlayUi.Stretch("Number", bubble.Transform), numbers[i], numbers[i].Length > 2 ? 30 : 38, true, OverlayUi.TextMain);
        }
    }

    /// <summary>
    /// The countdown's text for a number of seconds, made once per process for the first two minutes (and
    /// made up front when an ad opens), so an ad on screen allocates nothing as it counts down.
    /// </summary>
    private static string CountdownText(bool reward, int seconds)
    {
        if ((uint)seconds > CachedCountdowns)
        {
            return MakeCountdown(reward, seconds);
        }

        // Made in another language: made again.
        if (cachedVersion != OverlayText.Version)
        {
            cachedVersion = OverlayText.Version;
            Array.Clear(RewardCountdowns);
            Array.Clear(AdCountdowns);
        }

        var cache = reward ? RewardCountdowns : AdCountdowns;
        return cache[seconds] ??= MakeCountdown(reward, seconds);
    }

    private static string MakeCountdown(bool reward, int seconds)
    {
        var n = seconds.ToString(CultureInfo.InvariantCulture);
        return OverlayText.Format(reward ? "Reward in {0} s" : "Ad ends in {0} s", n);
    }
}
