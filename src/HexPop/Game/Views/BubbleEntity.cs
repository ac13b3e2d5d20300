using System.Numerics;
using HexPop.Framework.Helpers;
using HexPop.Framework.Tables;
using HexPop.Runtime;
using HexPop.Runtime.Physics;

namespace HexPop.Game.Views;

/// <summary>
/// The scene view of one bubble: the tinted sprite, the number with its thousands and millions marks, the bomb
/// look and reward mark, the collider the aiming rays hit and the body it falls with. A pooled view is fully
/// reset when it is bound to its next bubble.
/// </summary>
public sealed class BubbleEntity : Component
{
    private bool isInit;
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

    // Kept so that binding and unbinding never allocate a fresh callback.
    private Action<int>? numIndexChange;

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
        collider = GetComponent<CircleCollider2D>();
        rig = SceneObject.GetOrAddComponent<Rigidbody2D>();
        rig.BodyType = RigidbodyType2D.Kinematic;
        numIndexChange = NumIndexChange;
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

        // A view from the pool may come back turned, shrunk to the waiting size or wearing a bomb.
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

    public void Drop(Action? dropComplete)
    {
        isDropping = true;
        OnDropComplete = dropComplete;
        if (rig != null)
        {
            rig.BodyType = RigidbodyType2D.Dynamic;
        }
    }

    protected override void Update()
    {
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
