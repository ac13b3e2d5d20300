using System.Numerics;
using HexPop.Framework.Helpers;
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.Runtime.Physics;
using HexPop.Runtime.Tweening;

namespace HexPop.Game.Views;

/// <summary>
/// The scene view of one bubble: the tinted sprite, the number with its thousands and millions marks, the bomb
/// look and reward mark, the collider the aiming rays hit and the body it falls with. A pooled view is fully
/// reset when it is bound to its next bubble.
/// </summary>
public sealed class BubbleEntity : Component
{
    /// <summary>Seconds a changed bubble takes to pop back to its size.</summary>
    public const float PopTime = 0.3f;

    /// <summary>Seconds a rearranged bubble takes to travel to its new cell.</summary>
    public const float TravelTime = 0.35f;

    /// <summary>The scale a popping bubble starts from, as a share of its resting scale.</summary>
    public const float PopStartScale = 0.6f;

    // A waiting bubble stays this small until its turn to pop in; not zero, so the transform stays invertible.
    private const float HiddenScale = 0.001f;

    private bool isInit;
    private int discOrder;
    private Tween? flashTween;
    private SpriteRenderer? renderer;
    private TextMesh? txtCount;
    private Bubble? curBubble;
    private CircleCollider2D? collider;
    private bool isDropping;
    private Rigidbody2D? rig;
    private SceneObject? goBoom;
    private SceneObject? goPP;
    private SceneObject? goAboutK;
    private SceneObject? goAboutM;
    private SpriteRenderer? mark;

    // Kept so that binding and unbinding never allocate a fresh callback.
    private Action<int>? numIndexChange;
    private Action? settingsChanged;

    // Slides, flights, reloads and pops run here instead of as tweens: see ViewMotion.
    private readonly ViewMotion motion = new();

    /// <summary>What to run once the fall has reached the shooter's height.</summary>
    public Action? OnDropComplete;

    /// <summary>The object's own transform; the model and the bubble manager move the view through it.</summary>
    public Transform Trans => Transform;

    public Bubble? CurBubble => curBubble;

    public bool IsDropping => isDropping;

    public CircleCollider2D? Collider => collider;

    public SpriteRenderer? Renderer => renderer;

    public TextMesh? TxtCount => txtCount;

    public SceneObject? GoBoom => goBoom;

    public SceneObject? GoPP => goPP;

    public SceneObject? GoAboutK => goAboutK;

    public SceneObject? GoAboutM => goAboutM;

    public Rigidbody2D? Rig => rig;

    public void Init()
    {
        if (isInit)
        {
            return;
        }

        isInit = true;
        renderer = GetComponent<SpriteRenderer>();
        txtCount = Transform.Find("TxtCount")?.SceneObject.GetComponent<TextMesh>();
        goBoom = Transform.Find("boom")?.SceneObject;
        goPP = Transform.Find("boom/PP")?.SceneObject;
        goAboutK = Transform.Find(UnitBadge.BadgeName)?.SceneObject;
        goAboutM = Transform.Find(UnitBadge.RingName)?.SceneObject;
        mark = Transform.Find(ColourMark.Name)?.SceneObject.GetComponent<SpriteRenderer>();
        collider = GetComponent<CircleCollider2D>();
        discOrder = renderer?.SortingOrder ?? 0;
        rig = SceneObject.GetOrAddComponent<Rigidbody2D>();
        rig.BodyType = RigidbodyType2D.Kinematic;
        numIndexChange = NumIndexChange;
        if (mark != null)
        {
            // The marks follow the setting at once, on the field as it stands.
            settingsChanged = () => ColourMark.Show(mark, curBubble?.NumIndex ?? 0);
            HexPop.Player.PlayerSettings.Changed += settingsChanged;
        }

        goBoom?.SetActive(false);
        goPP?.SetActive(false);
    }

    public void SetData(Bubble b)
    {
        Clear();
        curBubble = b;
        b.NumIndexChange += numIndexChange;
        NumIndexChange(b.NumIndex);
        SetColliderEnable(false);
        isDropping = false;
        OnDropComplete = null;
        StopBody();

        // A view from the pool may come back turned, shrunk to the waiting size, sunk under a merge or
        // wearing a bomb.
        motion.Stop();
        flashTween?.Kill();
        flashTween = null;
        if (renderer != null)
        {
            renderer.SortingOrder = discOrder;
        }

        Transform.LocalEulerZ = 0f;
        Transform.LocalScale = Vector3.One;
        EnableBoom(false);
        goPP?.SetActive(false);
    }

    public void Clear()
    {
        if (curBubble == null)
        {
            return;
        }

        curBubble.NumIndexChange -= numIndexChange;
        curBubble = null;
    }

    public void NumIndexChange(int n)
    {
        if (renderer != null)
        {
            renderer.Color = RefBubble.GetColor(n);
        }

        var units = 0;
        var near = 0d;
        var text = ToolMgr.GetNearPowerOfTwo(n, ref units, ref near);
        if (txtCount != null)
        {
            txtCount.Text = text;
        }

        UnitBadge.Show(goAboutK, goAboutM, units, units > 0 && RefUnits.cacheMap.TryGetValue(units - 1, out var unit) ? unit.Part : string.Empty);
        ColourMark.Show(mark, n);
    }

    protected override void OnDestroy()
    {
        if (settingsChanged != null)
        {
            HexPop.Player.PlayerSettings.Changed -= settingsChanged;
        }

        base.OnDestroy();
    }

    public void SetColliderEnable(bool enable)
    {
        if (collider != null)
        {
            collider.Enabled = enable;
        }
    }

    /// <summary>Bomb look on or off; the number shows exactly when the bomb look does not.</summary>
    public void EnableBoom(bool on)
    {
        goBoom?.SetActive(on);
        txtCount?.SceneObject.SetActive(!on);
    }

    public void EnablePP(bool on) => goPP?.SetActive(on);

    /// <summary>
    /// A merged bubble sliding into its survivor: the disc goes under every other bubble and the number and
    /// unit marks go, so nothing of it draws over the survivor's new number.
    /// </summary>
    public void SlideUnder()
    {
        if (renderer != null)
        {
            renderer.SortingOrder = discOrder - 1;
        }

        txtCount?.SceneObject.SetActive(false);
        goAboutK?.SetActive(false);
        goAboutM?.SetActive(false);
    }

    /// <summary>
    /// Moves the view to <paramref name="target"/> (world space) over <paramref name="seconds"/> of game time,
    /// easing out as a default tween does, from wherever it is when the next frame begins.
    /// </summary>
    public void SlideTo(Vector3 target, float seconds) => motion.MoveTo(target, seconds, Tween.DefaultEase, World.FrameCount);

    /// <summary>True while a move (a slide, a flight, a reload) is moving the view.</summary>
    public bool IsSliding => motion.IsMoving;

    /// <summary>
    /// The shot's flight: from where the view is when the next frame begins along a Catmull-Rom curve through
    /// <paramref name="path"/>'s points after the first (the shooter, where the view already is: repeating it
    /// would make the curve loop back on itself before it sets off).
    /// </summary>
    public void FlyAlong(List<Vector3> path, float seconds, Ease ease) =>
        motion.FlyAlong(path, path.Count >= 2 ? 1 : 0, seconds, ease, World.FrameCount);

    /// <summary>Moves to <paramref name="position"/> and scales to <paramref name="scale"/> together, easing out.</summary>
    public void MoveAndScale(Vector3 position, Vector3 scale, float seconds)
    {
        var frame = World.FrameCount;
        motion.MoveTo(position, seconds, Tween.DefaultEase, frame);
        motion.ScaleTo(scale, seconds, 0f, Tween.DefaultEase, frame);
    }

    /// <summary>Leaves the view where its moves, scales and tweens have brought it so far.</summary>
    public void StopMotion()
    {
        motion.Stop();
        Transform.DoKill();
    }

    /// <summary>Grows in from nothing to <paramref name="rest"/> after <paramref name="delay"/> seconds.</summary>
    public void PopIn(Vector3 rest, float delay)
    {
        Transform.LocalScale = new Vector3(HiddenScale);
        motion.ScaleTo(rest, PopTime, delay, Ease.OutBack, World.FrameCount);
    }

    /// <summary>A changed number: the bubble pops from smaller back to <paramref name="rest"/> and flashes white.</summary>
    public void Pop(Vector3 rest)
    {
        Transform.LocalScale = rest * PopStartScale;
        motion.ScaleTo(rest, PopTime, 0f, Ease.OutBack, World.FrameCount);
        if (renderer == null)
        {
            return;
        }

        flashTween?.Kill();
        var colour = renderer.Color;
        renderer.Color = Color.White;
        flashTween = renderer.DoColor(colour, PopTime);
    }

    /// <summary>Seen at <paramref name="from"/> still, the view travels to its cell's centre, easing in and out.</summary>
    public void TravelFrom(Vector3 from)
    {
        motion.StopMove();
        Transform.Position = from;
        Transform.DoLocalMove(Vector3.Zero, TravelTime).SetEase(Ease.InOutCubic);
    }

    public void Drop(Action? dropComplete)
    {
        // A fall replaces whatever move was running (a rearrange still travelling).
        StopMotion();
        Transform.LocalScale = Vector3.One;
        isDropping = true;
        OnDropComplete = dropComplete;
        if (rig != null)
        {
            rig.BodyType = RigidbodyType2D.Dynamic;
        }
    }

    /// <summary>Busy while it moves or drops; a bubble sitting in the field rests.</summary>
    protected override double NextWorkIn => motion.IsActive || isDropping ? 0 : double.PositiveInfinity;

    protected override void Update()
    {
        if (motion.IsActive)
        {
            motion.Step(Transform, World.FrameCount, World.DeltaTime);
        }

        if (!isDropping || Transform.Position.Y > GameCont.FirePos.Y)
        {
            return;
        }

        isDropping = false;
        StopBody();
        var done = OnDropComplete;
        OnDropComplete = null;
        done?.Invoke();
    }

    private void StopBody()
    {
        if (rig == null)
        {
            return;
        }

        rig.BodyType = RigidbodyType2D.Kinematic;

        // A kinematic body keeps moving at its velocity, so the fall's speed must go too.
        rig.Velocity = Vector2.Zero;
        rig.AngularVelocity = 0f;
    }
}
