using System.Numerics;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Game;

public sealed partial class BubbleMgr
{
    public const string EventFreePP = "FreePP";
    public const string EventPPBall = "PPBall";
    public const string EventComboRv = "ComboRv";
    public const string EventMerge = "Merge";
    public const string EventBigNumber = "BigNumber";

    // Top row first, column 0 first within a row.
    private static readonly Comparison<GridItem> TopLeftFirst = static (a, b) =>
    {
        var byRow = b.RowIndex.CompareTo(a.RowIndex);
        return byRow != 0 ? byRow : a.Y.CompareTo(b.Y);
    };

    private static readonly Comparison<Bubble> HighestFirst = static (a, b) => b.NumIndex.CompareTo(a.NumIndex);

    // Where each view stood before a rearrange, kept between presses so the booster allocates once.
    private readonly List<Vector3> rearrangeFrom = new();

    // A bomb bought while the landed bubble resolves waits for the next ready bubble.
    private bool pendingBoom;
    private bool pendingBoomIsPP;

    /// <summary>True while a bomb is waiting to be loaded into the next ready bubble.</summary>
    public bool HasPendingBoom => pendingBoom;

    /// <summary>
    /// Rearrange booster: packs the field from the top left, highest numbers first. Nothing else runs, so equal
    /// numbers that end up side by side stay apart until a shot lands next to them. The field is final at once;
    /// only the views travel to their new cells.
    /// </summary>
    public void Rearrange()
    {
        var cells = GridMgr.Instance.AllBubblePos;
        cells.Sort(TopLeftFirst);
        for (var i = 0; i < allBubbleList.Count; i++)
        {
            allBubbleList[i].ClearInfo();
        }

        allBubbleList.Sort(HighestFirst);
        rearrangeFrom.Clear();
        for (var i = 0; i < allBubbleList.Count; i++)
        {
            rearrangeFrom.Add(allBubbleList[i].Entity?.Trans.Position ?? Vector3.Zero);
        }

        for (var i = 0; i < allBubbleList.Count && i < cells.Count; i++)
        {
            var b = allBubbleList[i];
            b.SetInfo(cells[i]);
            if (b.Entity != null && b.Pos == cells[i])
            {
                b.Entity.TravelFrom(rearrangeFrom[i]);
            }
        }
    }

    /// <summary>
    /// Bomb booster (<paramref name="isPP"/> false) or reward bomb (true): the ready bubble becomes a bomb. While a
    /// landed bubble resolves there is no ready bubble, so the bomb goes into the one the reload brings up.
    /// </summary>
    public void AddBoom(bool isPP)
    {
        if (FireBubble == null)
        {
            if (!pendingBoom)
            {
                pendingBoom = true;
                pendingBoomIsPP = isPP;
            }

            return;
        }

        if (!FireBubble.IsBoom)
        {
            FireBubble.SetAsBoom(isPP);
        }
    }

    /// <summary>
    /// Lowest-number booster: raises the base and lifts every bubble below the new lowest value one step; the
    /// bubbles it changes pop and flash.
    /// </summary>
    public void AddBaseBubbleValue(int count)
    {
        BaseBubbleValue += count;
        for (var i = 0; i < allBubbleList.Count; i++)
        {
            LiftLowest(allBubbleList[i], Vector3.One);
        }

        LiftLowest(FireBubble, Vector3.One);
        LiftLowest(FireBubbleNext, GameCont.WaitScale);
    }

    /// <summary>
    /// Swaps the ready and the waiting bubble. Allowed during a flight (the landing then places the bubble that is
    /// ready when it lands); ignored while a landed bubble resolves, as there is no ready bubble to swap with.
    /// </summary>
    public void ChangeBubble()
    {
        var ready = FireBubble;
        var next = FireBubbleNext;
        if (ready == null || next == null)
        {
            return;
        }

        if (ready.Entity != null)
        {
            // Stops a flight too: the flown bubble goes back to wait, and the landing clock places the other one.
            ready.Entity.StopMotion();
            ready.Entity.MoveAndScale(GameCont.FirePosNext, GameCont.WaitScale, GameCont.BubbleChangeTime);
        }

        if (next.Entity != null)
        {
            next.Entity.StopMotion();
            next.Entity.MoveAndScale(GameCont.FirePos, Vector3.One, GameCont.BubbleChangeTime);
        }

        FireBubble = next;
        FireBubbleNext = ready;
    }

    /// <summary>
    /// The reward event of the shot that just ended, sent to the reward manager; returns its name, or null when
    /// none was sent (rewards off, nothing earned, or a reward bomb loaded for the next shot).
    /// </summary>
    public string? CheckPP()
    {
        var rewards = PELIOManager.Instance;
        if (!rewards.CanShowPPEnter)
        {
            return null;
        }

        string eventName;
        if (m_firstMerge && mergeNumCount > 1)
        {
            shotBallCount = 0;
            FirstMerge = false;
            eventName = EventFreePP;
        }
        else if (isPPBoom)
        {
            isPPBoom = false;
            eventName = EventPPBall;
        }
        else if (mergeNumCount > 9 || dropNumCount > 9)
        {
            shotBallCount = 0;
            eventName = EventComboRv;
        }
        else if (mergeNumCount >= 3)
        {
            shotBallCount = 0;
            eventName = EventMerge;
        }
        else if (Math.Pow(2d, maxMergeNum) >= 256d)
        {
            shotBallCount = 0;
            eventName = EventBigNumber;
        }
        else if (shotBallCount >= 5)
        {
            // The reward bomb's event follows at the end of the next shot.
            shotBallCount = 0;
            isPPBoom = true;
            AddBoom(true);
            return null;
        }
        else
        {
            return null;
        }

        rewards.ShowCollect(eventName, null);
        return eventName;
    }

    private static void LiftLowest(Bubble? b, Vector3 restScale)
    {
        if (b == null)
        {
            return;
        }

        var before = b.NumIndex;
        b.RemoveLowestValue();
        if (b.NumIndex != before && b.Entity != null)
        {
            b.Entity.StopMotion();
            b.Entity.Pop(restScale);
        }
    }

    private void ApplyPendingBoom()
    {
        if (!pendingBoom)
        {
            return;
        }

        pendingBoom = false;
        AddBoom(pendingBoomIsPP);
    }
}
