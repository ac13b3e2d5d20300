using System.Collections;
using System.Numerics;
using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.RewardIntegration;

/// <summary>
/// The flying reward: a "$" bubble that flies in, wanders over the upper field on a wavy path (4 s
/// moves, 3 s rests, mirrored left and right) for 30 seconds and flies out again. A tap opens the
/// collect window with the reward it carries. Its motion runs in a small world of its own around
/// (0, 100), which <see cref="ToCanvas"/> maps onto the screen.
/// </summary>
public sealed partial class FlyRewardProxy : Component
{
    public const float ANIM_TIME = 4.0f;
    public const float WAIT_TIME = 3.0f;
    public const float EntryTime = 2f;
    public const float ExitTime = 2f;
    public const int PathPoints = 5;

    /// <summary>Added once to every point of the bubble's world when the component is created.</summary>
    public static readonly Vector3 offsetPos = new(0f, 100f, 0f);

    public SceneObject? fly;
    public int dir = 1;
    public float startTime;
    public Button? btnReward;
    public Text? txtReward;
    public Vector3 spawnPos = new(4f, 0f, 100f);
    public Vector3 repePos = new(2f, 3f, 100f);
    public Tween? moveTW;
    public Tween? repeTW;
    public bool isRecycle;
    public float REWARD_DISAPPEAR_TIME = 30f;
    public readonly List<Vector3> posList = new() { new(2f, 3f, 0f), new(0f, 0f, 0f), new(2f, -3f, 0f) };
    public FrameTask? coDelay;
    public bool canShowPP;
    public string eventName = PELIOManager.FlyPP;
    public Image? imgCoin;
    public Image? imgPP;
    public CanShowResult? result;

    /// <summary>The bubble's position in its own world; the button on screen follows it.</summary>
    public Transform? track;

    private static FlyRewardProxy? live;

    private RectTransform? _flyRect;
    private Vector2 _placed = new(float.NaN);
    private Action<PointerEventData>? onPressed;

    /// <summary>
    /// A reward sent now would be shown: the bubble's window is open and in front, and no bubble is up.
    /// The reward manager asks for a flying reward only then, so no question is spent on a bubble that
    /// is not there.
    /// </summary>
    public static bool CanShowBubble =>
        Component.IsAlive(live) && live!.SceneObject.ActiveInHierarchy && live.fly != null && !live.fly.ActiveSelf;

    /// <summary>Where a point of the bubble's world lands on the game screen, relative to the screen's centre.</summary>
    public static Vector2 ToCanvas(Vector3 world) =>
        new(world.X * PixelsPerUnit, ((world.Y - offsetPos.Y) * PixelsPerUnit) + CentreAboveMiddle);

    public void OnBtnRewardClick()
    {
        StopAllMotion();
        fly?.SetActive(false);
        Send.SendMsg(SendType.HideFlyBtn, Array.Empty<object>());
        var offered = result;
        var allowed = canShowPP;

        // One tap, one window: the reward is handed over and gone from the bubble.
        canShowPP = false;
        result = null;
        if (allowed && offered != null)
        {
            PELIOManager.Instance.ShowCollectWindow(PELIOManager.FlyPP, offered);
        }
    }

    protected override void Awake()
    {
        fly = Transform.Find("fly")?.SceneObject;
        btnReward = fly?.GetComponent<Button>();
        txtReward = Util.GetChildControl<Text>(SceneObject, "fly/txtReward");
        imgCoin = Util.GetChildControl<Image>(SceneObject, "fly/txtReward/Image");
        imgPP = Util.GetChildControl<Image>(SceneObject, "fly/imgPP");
        _flyRect = fly?.GetComponent<RectTransform>();
        fly?.SetActive(false);

        spawnPos += offsetPos;
        repePos += offsetPos;
        for (var i = 0; i < posList.Count; i++)
        {
            posList[i] += offsetPos;
        }

        track = new SceneObject("FlyRewardTrack").Transform;
        btnReward?.OnClick.AddListener(OnBtnRewardClick);

        // Taken at the press, not the release: a moving bubble has slid from under the finger by then, and
        // the press must never reach the field behind it as an aim.
        if (fly != null)
        {
            onPressed ??= _ => OnBtnRewardClick();
            Util.AddListener(fly.GetOrAddComponent<EventTrigger>(), EventTriggerType.PointerDown, onPressed);
        }

        Send.RegisterMsg(SendType.ShowFlyBtn, OnShowFlyBtn);
        live = this;
        SingletonRegistry.Register(ForgetLive);
    }

    protected override void OnDestroy()
    {
        btnReward?.OnClick.RemoveListener(OnBtnRewardClick);
        Send.UnregisterMsg(SendType.ShowFlyBtn, OnShowFlyBtn);
        StopAllMotion();
        if (track != null)
        {
            SceneObject.Destroy(track.SceneObject);
        }

        if (ReferenceEquals(live, this))
        {
            live = null;
        }

        // A bubble that goes with its window still goes: the reward manager must hear it, or it never asks again.
        if (fly != null && fly.ActiveSelf)
        {
            Send.SendMsg(SendType.HideFlyBtn, Array.Empty<object>());
        }
    }

    protected override void OnDisable()
    {
        if (coDelay == null)
        {
            return;
        }

        fly?.SetActive(false);
        CoDelegator.Stop(coDelay);
        coDelay = null;
        Send.SendMsg(SendType.HideFlyBtn, Array.Empty<object>());
    }

    /// <summary>Due when a shown reward's time is up; its flight keeps the loop awake by its own tweens.</summary>
    protected override double NextWorkIn =>
        fly == null || !fly.ActiveSelf || track == null || isRecycle
            ? double.PositiveInfinity
            : World.RealSecondsFor(REWARD_DISAPPEAR_TIME - (Time.TimeSinceStart - startTime));

    protected override void Update()
    {
        if (fly == null || !fly.ActiveSelf || track == null)
        {
            return;
        }

        if (!isRecycle && Time.TimeSinceStart - startTime >= REWARD_DISAPPEAR_TIME)
        {
            isRecycle = true;
            StopAllMotion();
            var end = new Vector3(spawnPos.X * dir, spawnPos.Y, spawnPos.Z);
            repeTW = track.DoPath(BuildPath(track.Position, end), ExitTime, PathType.CatmullRom, 10)
                .SetEase(Ease.InOutQuad)
                .OnComplete(OnExitDone);
        }
    }

    protected override void LateUpdate() => Place();

    private static void ForgetLive() => live = null;

    private void OnShowFlyBtn(object[] args)
    {
        if (args.Length == 0 || args[0] is not CanShowResult r)
        {
            return;
        }

        result = r;
        ResetMotion();
        canShowPP = true;
        if (txtReward != null)
        {
            txtReward.Content = "$" + PelioBase.CentToString(r.value);
        }

        fly?.SetActive(true);
        Place();
    }

    private void ResetMotion()
    {
        StopAllMotion();
        ChooseRest();
        if (track == null)
        {
            return;
        }

        track.Position = spawnPos;
        isRecycle = false;
        startTime = Time.TimeSinceStart;
        dir = 1;
        moveTW = track.DoMove(repePos, EntryTime).SetEase(Ease.InOutQuad).OnComplete(Wander);
    }

    private void Wander()
    {
        if (track == null)
        {
            return;
        }

        ChooseRest();
        dir = -dir;
        var end = new Vector3(repePos.X * dir, repePos.Y, repePos.Z);
        repeTW = track.DoPath(BuildPath(track.Position, end), ANIM_TIME, PathType.CatmullRom, 10).SetEase(Ease.InOutQuad);
        coDelay = CoDelegator.Run(RestThenWander());
    }

    private IEnumerator RestThenWander()
    {
        yield return new WaitForSeconds(ANIM_TIME + WAIT_TIME);
        coDelay = null;
        Wander();
    }

    private void OnExitDone()
    {
        fly?.SetActive(false);
        Send.SendMsg(SendType.HideFlyBtn, Array.Empty<object>());
    }

    /// <summary>Kills both tweens without their completions and drops the pending rest.</summary>
    private void StopAllMotion()
    {
        moveTW?.Kill();
        moveTW = null;
        repeTW?.Kill();
        repeTW = null;
        if (coDelay != null)
        {
            CoDelegator.Stop(coDelay);
            coDelay = null;
        }
    }

    // The button follows the track, and is only moved when the track moved.
    private void Place()
    {
        if (_flyRect == null || track == null || fly == null || !fly.ActiveSelf)
        {
            return;
        }

        var at = KeepInField(ToCanvas(track.Position), _flyRect.SizeDelta);
        if (at != _placed)
        {
            _placed = at;
            _flyRect.AnchoredPosition = at;
        }
    }
}
