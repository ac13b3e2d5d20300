using HexPop.Content.Templates.Game;
using HexPop.Framework.Helpers;
using HexPop.Framework.Pool;
using HexPop.Framework.Tables;
using HexPop.Framework.Timers;
using HexPop.Game.Views;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Game;

/// <summary>
/// The model of one numbered bubble: its exponent, its cell, whether it is a bomb and whether it is still in
/// play. Its look is a pooled <see cref="BubbleEntity"/> that follows <see cref="NumIndexChange"/>.
/// </summary>
public sealed class Bubble
{

    /// <summary>The cell the bubble sits in; null for the two shot bubbles and once the bubble has left the field.</summary>
    public GridItem? Pos;

    /// <summary>Result of the last connectivity search: the bubble hangs, through neighbours, from the top row.</summary>
    public bool ConnectRoot;

    /// <summary>The bubble's view, or null once released.</summary>
    public BubbleEntity? Entity;

    private int numIndex;
    private CalculateConnectState calculateState;
    private bool isBoom;

    /// <summary>A shot bubble, not yet in a cell.</summary>
    public Bubble(int num) => Begin(num, null);

    /// <summary>A bubble placed straight into a cell.</summary>
    public Bubble(int num, GridItem pos) => Begin(num, pos);

    /// <summary>Listeners for number changes; the view attaches here.</summary>
    public event Action<int>? NumIndexChange;

    /// <summary>The exponent N: the bubble stands for 2^N.</summary>
    /// <summary>Seconds a merge effect plays before it goes back to the pool.</summary>
    public const float EffectLifetime = 1f;

    internal static readonly Action<object> RecycleEffect = static effect => ObjectPool.Instance.Recycle((SceneObject)effect, true);
    private static readonly Action<object> ClearView = static bubble => ((Bubble)bubble).Clear();

    public int NumIndex
    {
        get => numIndex;
        private set
        {
            numIndex = value;
            NumIndexChange?.Invoke(value);
        }
    }

    public CalculateConnectState CalculateState => calculateState;

    public bool IsBoom => isBoom;

    /// <summary>True from construction until the bubble leaves the field (merged, dropped, bombed or destroyed).</summary>
    public bool IsAlive { get; private set; }

    /// <summary>
    /// The value of exponent <paramref name="n"/> as it is displayed and scored: 2^(n mod 10) times 1000 for every
    /// time 2^n can be divided by 1000 (so 10 is worth 1000, not 1024).
    /// </summary>
    public static double ValueOf(int n)
    {
        var v = ToolMgr.GetPowerOfTwo(n);
        var units = 0;
        while (v >= 1000d && !double.IsInfinity(v))
        {
            v /= 1000d;
            units++;
        }

        return n < 0 ? 0d : ToolMgr.Pow(2d, n % 10) * ToolMgr.Pow(1000d, units);
    }

    /// <summary>
    /// Depth-first search of the group of equal bubbles around <paramref name="target"/> that hang from the top
    /// row. The result lists the target first, then the others in visiting order.
    /// </summary>
    public static void GetTheSameNumConnectedBubble(Bubble? target, List<Bubble> res)
    {
        if (target == null || !target.IsAlive)
        {
            Log.Error("not valid: target: " + target);
            return;
        }

        if (!res.Contains(target))
        {
            res.Add(target);
        }

        var around = target.Pos?.AroundPos;
        if (around == null)
        {
            return;
        }

        for (var i = 0; i < around.Count; i++)
        {
            var b = around[i].CurBubble;
            if (b != null && b.numIndex == target.numIndex && b.IsAlive && b.ConnectRoot && !res.Contains(b))
            {
                GetTheSameNumConnectedBubble(b, res);
            }
        }
    }

    public void SetInfo(GridItem pos)
    {
        if (pos.CurBubble != null && pos.CurBubble != this)
        {
            // The cell refuses and logs; the bubble must not believe it sits there.
            pos.SetBubble(this);
            return;
        }

        Pos = pos;
        pos.SetBubble(this);
    }

    public void ClearInfo()
    {
        if (Pos != null && Pos.CurBubble == this)
        {
            Pos.RemoveBubble();
        }

        Pos = null;
    }

    public List<Bubble> GetAroundBubble()
    {
        var res = new List<Bubble>(6);
        GetAroundBubble(res);
        return res;
    }

    public void GetAroundBubble(List<Bubble> res)
    {
        res.Clear();
        var around = Pos?.AroundPos;
        if (around == null)
        {
            return;
        }

        for (var i = 0; i < around.Count; i++)
        {
            var b = around[i].CurBubble;
            if (b != null)
            {
                res.Add(b);
            }
        }
    }

    /// <summary>Occupied neighbour cells; the merge survivor is the member with the most.</summary>
    public int CountAroundBubbles()
    {
        var around = Pos?.AroundPos;
        if (around == null)
        {
            return 0;
        }

        var n = 0;
        for (var i = 0; i < around.Count; i++)
        {
            if (around[i].CurBubble != null)
            {
                n++;
            }
        }

        return n;
    }

    public void ResetCalculateState()
    {
        calculateState = CalculateConnectState.Ready;
        ConnectRoot = false;
    }

    /// <summary>One step of the connectivity search from the top row, depth first.</summary>
    public void SetConnect(bool isConnect)
    {
        if (calculateState == CalculateConnectState.End)
        {
            return;
        }

        ConnectRoot = isConnect;
        calculateState = CalculateConnectState.End;
        if (!isConnect)
        {
            return;
        }

        var around = Pos?.AroundPos;
        if (around == null)
        {
            return;
        }

        for (var i = 0; i < around.Count; i++)
        {
            around[i].CurBubble?.SetConnect(true);
        }
    }

    /// <summary>
    /// Merges this member of a group of <paramref name="count"/> into <paramref name="targetBubble"/>: the survivor
    /// counts up by count - 1, every other member slides into it and leaves the field.
    /// </summary>
    public void Merge(Bubble targetBubble, int count)
    {
        if (targetBubble == this)
        {
            NumIndex = numIndex + count - 1;
            return;
        }

        if (Entity != null && targetBubble.Entity != null)
        {
            Entity.SlideTo(targetBubble.Entity.Trans.Position, GameCont.MergeTime);
        }

        DestroySelf(GameCont.MergeTime, true);
    }

    /// <summary>Leaves the field and falls; the view is released once it has fallen to the shooter's height.</summary>
    public void Drop()
    {
        if (!IsAlive)
        {
            return;
        }

        LeaveField();
        if (Entity == null)
        {
            return;
        }

        DetachView();
        Entity.Drop(OnFallen);
    }

    /// <summary>Leaves the field, with the merge effect when <paramref name="animate"/>, releasing the view after <paramref name="delay"/>.</summary>
    public void DestroySelf(float delay, bool animate)
    {
        // A bubble leaves the field once: a second exit would release its view twice, the second time
        // perhaps after the model came back as a new bubble.
        if (!IsAlive)
        {
            return;
        }

        LeaveField();
        if (animate)
        {
            PlayMergeEffect();
        }

        if (delay > 0f && Entity != null)
        {
            DetachView();
            PooledDelay.Run(delay, ClearView, this);
        }
        else
        {
            Clear();
        }
    }

    /// <summary>Releases the view back to the pool.</summary>
    public void Clear()
    {
        var view = Entity;
        if (view == null)
        {
            return;
        }

        Entity = null;
        view.Clear();

        // A slide still running must not carry on moving the object once another bubble has it.
        view.StopMotion();
        ObjectPool.Instance.Recycle(view.SceneObject, true);
        if (!IsAlive)
        {
            BubbleMgr.Instance.Retire(this);
        }
    }

    public double GetDropScore() => ValueOf(numIndex);

    public double GetMergeScore() => ValueOf(numIndex);

    public bool IsGridOnTop() => Pos != null && Pos.RowIndex == GridMgr.Instance.MaxRowIndex;

    /// <summary>Raises the bubble one step if it is below the lowest value; never more than one step.</summary>
    public void RemoveLowestValue()
    {
        if (numIndex < BubbleMgr.Instance.GetLowestValue())
        {
            NumIndex = numIndex + 1;
        }
    }

    public void SetAsBoom(bool isPP)
    {
        isBoom = true;
        Entity?.EnableBoom(true);
        Entity?.EnablePP(isPP);
    }

    /// <summary>
    /// A retired model (out of play, its view released) comes back as a new bubble, keeping nothing of its
    /// last life; the manager keeps retired ones so a reload or a new row makes no garbage.
    /// </summary>
    internal void Revive(int num, GridItem? pos)
    {
        if (IsAlive || Entity != null)
        {
            throw new InvalidOperationException("Only a retired bubble comes back: " + this);
        }

        NumIndexChange = null;
        ConnectRoot = false;
        calculateState = default;
        isBoom = false;
        Begin(num, pos);
    }

    public override string ToString() =>
        Pos == null ? "Bubble " + numIndex : "Bubble " + numIndex + " at (" + Pos.X + ", " + Pos.Y + ")";

    private void Begin(int num, GridItem? pos)
    {
        NumIndex = num;
        Pos = pos;
        CreateView();
        pos?.SetBubble(this);
        IsAlive = true;
    }

    private void CreateView()
    {
        Clear();
        var obj = ObjectPool.Instance.Get(string.Empty, GameTemplates.Bubble, false);
        if (obj == null)
        {
            return;
        }

        Entity = obj.GetOrAddComponent<BubbleEntity>();
        Entity.Init();
        Entity.SetData(this);
    }

    private void LeaveField()
    {
        BubbleMgr.Instance.RemoveBubble(this);
        if (Pos != null)
        {
            if (Pos.CurBubble == this)
            {
                Pos.RemoveBubble();
            }

            Pos = null;
        }

        IsAlive = false;
    }

    /// <summary>
    /// A view that outlives its place in the field (sliding, falling) moves under the pool's root, so a cell
    /// that scrolls away and is recycled meanwhile does not take it along.
    /// </summary>
    private void DetachView()
    {
        var root = ObjectPool.Instance.GetTrans();
        if (Entity != null && root != null)
        {
            Entity.Trans.SetParent(root, true);
        }
    }

    private void OnFallen()
    {
        PlayMergeEffect();
        Clear();
    }

    private void PlayMergeEffect()
    {
        if (Entity == null)
        {
            return;
        }

        var pool = ObjectPool.Instance;
        var effect = pool.Get(string.Empty, GameTemplates.MergeEffect, Entity.Trans.Position, 0f);
        if (effect == null)
        {
            return;
        }

        var burst = effect.GetComponent<ParticleBurst>();
        if (burst != null)
        {
            burst.Color = RefBubble.GetColor(numIndex);
            burst.Play();
        }

        PooledDelay.Run(EffectLifetime, RecycleEffect, effect);
    }
}
