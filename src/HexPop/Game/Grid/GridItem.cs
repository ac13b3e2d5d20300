using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.Physics;
using HexPop.Runtime.Tweening;

namespace HexPop.Game;

/// <summary>
/// One cell of the hexagonal field: its row and column, its neighbours, the bubble it holds, the collider the
/// aiming looks for while it is empty, and the target marker.
/// </summary>
public sealed class GridItem : Component
{
    /// <summary>Neighbour offsets (row, column) for odd rows, in the order the number draw and merge search rely on.</summary>
    private static readonly (int Row, int Col)[] OddRowAround = { (-1, 0), (-1, 1), (0, -1), (0, 1), (1, 1), (1, 0) };

    /// <summary>The same for even rows, which sit half a cell to the left.</summary>
    private static readonly (int Row, int Col)[] EvenRowAround = { (-1, -1), (-1, 0), (0, -1), (0, 1), (1, -1), (1, 0) };

    /// <summary>Alpha of the target marker's tint (107/255).</summary>
    private const float MarkerAlpha = 107f / 255f;

    private const float MarkerTime = 0.2f;

    /// <summary>Row number; rows grow upward and go negative after upward scrolls.</summary>
    public int X;

    /// <summary>Column, 0 to 5.</summary>
    public int Y;

    /// <summary>The row number again; always equals <see cref="X"/>.</summary>
    public int RowIndex;

    public List<GridItem> AroundPos = new(6);

    public Bubble? CurBubble;

    private Vector3 curPos;
    private CircleCollider2D? collider;
    private SceneObject? tip;
    private SpriteRenderer? tipRenderer;
    private Tween? t;

    // Made once so that marker animations do not allocate a callback each time the target moves.
    private Action? onShown;
    private Action? onHidden;

    /// <summary>The cell's local position inside the grid.</summary>
    public Vector3 CurPos => curPos;

    /// <summary>The cell's collider; enabled exactly while the cell is empty.</summary>
    public CircleCollider2D? Collider => collider;

    /// <summary>The target marker object (child "tip").</summary>
    public SceneObject? Tip => tip;

    public SpriteRenderer? TipRenderer => tipRenderer;

    public void Init()
    {
        collider = SceneObject.GetComponent<CircleCollider2D>();
        if (collider != null)
        {
            collider.Enabled = true;
        }

        tip = Transform.Find("tip")?.SceneObject;
        tipRenderer = tip?.GetComponent<SpriteRenderer>();
        onShown ??= OnMarkerShown;
        onHidden ??= OnMarkerHidden;

        // A recycled cell may still be animating the marker of its previous row.
        t?.Kill();
        t = null;
        if (tip != null)
        {
            tip.Transform.LocalScale = Vector3.Zero;
            tip.SetActive(false);
        }
    }

    public void SetPos(int x, int y, int row)
    {
        X = x;
        Y = y;
        RowIndex = row;
        var horizontal = IsLeftPos() ? Y - GameCont.BubbleRadius : Y * 2f * GameCont.BubbleRadius;
        curPos = new Vector3(horizontal, X * GameCont.BubbleRadius * MathF.Sqrt(3f), 0f);
        Transform.LocalPosition = curPos;
    }

    /// <summary>True for even rows, the ones shifted left.</summary>
    public bool IsLeftPos() => (RowIndex & 1) == 0;

    public void RefreshAroundPos()
    {
        AroundPos.Clear();
        var offsets = IsLeftPos() ? EvenRowAround : OddRowAround;
        for (var i = 0; i < offsets.Length; i++)
        {
            AddAroundPos(X + offsets[i].Row, Y + offsets[i].Col);
        }
    }

    public void AddAroundPos(int x, int y)
    {
        var cell = GridMgr.Instance.GetBubblePos(x, y);
        if (cell != null)
        {
            AroundPos.Add(cell);
        }
    }

    public void SetBubble(Bubble b)
    {
        if (CurBubble != null)
        {
            Log.Error("curBubble is not null");
            return;
        }

        CurBubble = b;
        var view = b.Entity;
        if (view != null)
        {
            view.Trans.SetParent(Transform, true);
            view.Trans.LocalPosition = Vector3.Zero;
            view.SetColliderEnable(true);
        }

        if (collider != null)
        {
            collider.Enabled = false;
        }
    }

    public void RemoveBubble()
    {
        if (CurBubble == null)
        {
            return;
        }

        CurBubble.Entity?.SetColliderEnable(false);
        CurBubble = null;
        if (collider != null)
        {
            collider.Enabled = true;
        }
    }

    public void HighLight()
    {
        if (tip == null)
        {
            return;
        }

        EndMarkerAnimation();
        tip.SetActive(true);
        tip.Transform.LocalScale = Vector3.Zero;
        t = tip.Transform.DoScale(1f, MarkerTime).OnComplete(onShown);
        if (tipRenderer != null)
        {
            tipRenderer.Color = InputMgr.ReadyBubbleColor().WithAlpha(MarkerAlpha);
        }
    }

    public void CloseLight()
    {
        if (tip == null)
        {
            return;
        }

        EndMarkerAnimation();
        tip.SetActive(true);
        tip.Transform.LocalScale = Vector3.One;
        t = tip.Transform.DoScale(0f, MarkerTime).OnComplete(onHidden);
    }

    /// <summary>A marker animation still running is ended at once, jumping to its end state.</summary>
    private void EndMarkerAnimation()
    {
        if (t != null && t.IsActive)
        {
            t.Complete();
        }

        t = null;
    }

    private void OnMarkerShown()
    {
        if (tip != null)
        {
            tip.Transform.LocalScale = Vector3.One;
        }
    }

    private void OnMarkerHidden()
    {
        if (tip != null)
        {
            tip.Transform.LocalScale = Vector3.Zero;
        }
    }
}
