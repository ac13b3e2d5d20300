using System.Collections;
using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework;
using HexPop.Framework.Currency;
using HexPop.Framework.Pool;
using HexPop.Framework.Timers;
using HexPop.Game.Views;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Game;

public sealed partial class BubbleMgr
{
    /// <summary>World units of straight flight that take <see cref="GameCont.BubbleMoveTime"/>.</summary>
    private const float FlightUnits = 7.5f;

    private const float BoomSeconds = 0.2f;
    private const float ReloadSeconds = 0.2f;

    private static readonly WaitForSeconds BoomWait = new(BoomSeconds);

    // The shot's steps follow each other on pooled timers with these callbacks, made once: a frame task or a
    // tween per step would be a new object for every shot.
    private static readonly Action<object> LandShot = static m => ((BubbleMgr)m).Land();
    private static readonly Action<object> NextChainStep = static m => ((BubbleMgr)m).AfterChainStep();
    private static readonly Action<object> ReloadDone = static m => ((BubbleMgr)m).FinishReload();

    // Survivor order: the member with more occupied neighbour cells first, then the one in the higher row.
    private static readonly Comparison<Bubble> SurvivorOrder = CompareBubble;

    private readonly List<Bubble> mergeGroup = new(GameCont.MaxCol * GameCont.MaxRow);
    private GridItem? landingTarget;

    // The target's row when fired: a cell scrolled away mid-flight may already serve another row from the pool.
    private int landingRow;
    private bool landingPending;
    private Bubble? chainBubble;
    private int chainMerges;
    private double chainScore;

    /// <summary>True from the moment a shot leaves the shooter until it lands.</summary>
    public bool IsFlying => landingPending;

    /// <summary>
    /// Fires the ready bubble at <paramref name="targetGrid"/> along <paramref name="path"/> (the aim line's points,
    /// whose last point becomes the cell's centre). Refused for a missing or occupied target, an empty path or
    /// while a shot is in progress; the per-shot counters are reset even then.
    /// </summary>
    public void Fire(GridItem? targetGrid, List<Vector3>? path)
    {
        if (FireBubble != null && !FireBubble.IsBoom)
        {
            shotBallCount++;
        }

        maxMergeNum = 0;
        biggestSurvivor = 0;
        mergeNumCount = 1;
        dropNumCount = 0;
        if (targetGrid == null || path == null || path.Count == 0 || targetGrid.CurBubble != null || !canFire)
        {
            return;
        }

        var shot = FireBubble;
        if (shot?.Entity == null)
        {
            return;
        }

        canFire = false;
        notMergeCount++;
        ShotFeedback.Fired();
        var targetPos = targetGrid.Transform.Position;
        if (path.Count >= 2)
        {
            path[^1] = targetPos;
        }

        var duration = Vector3.Distance(GameCont.FirePos, targetPos) / FlightUnits * GameCont.BubbleMoveTime;
        shot.Entity.StopMotion();
        shot.Entity.FlyAlong(path, duration, Ease.InSine);

        // The landing keeps its own clock, so a swap that takes the flying bubble back to the waiting place
        // (stopping its flight) still lands the shot on time.
        landingTarget = targetGrid;
        landingRow = targetGrid.RowIndex;
        landingPending = true;
        PooledDelay.Run(duration, LandShot, this);
    }

    /// <summary>Survivor order of a merge group: more occupied neighbours first, then the higher row.</summary>
    public static int CompareBubble(Bubble x, Bubble y)
    {
        var byNeighbours = y.CountAroundBubbles().CompareTo(x.CountAroundBubbles());
        if (byNeighbours != 0)
        {
            return byNeighbours;
        }

        var rowX = x.Pos?.X ?? int.MinValue;
        var rowY = y.Pos?.X ?? int.MinValue;
        return rowY.CompareTo(rowX);
    }

    /// <summary>One merge step from <paramref name="b"/>: merges its group into the survivor and returns it, or null.</summary>
    public Bubble? CheckMergeRecursive(Bubble b)
    {
        if (!b.IsAlive)
        {
            return null;
        }

        // The search appends, so the list is emptied first; a finished group stays in it until the next step.
        mergeGroup.Clear();
        Bubble.GetTheSameNumConnectedBubble(b, mergeGroup);
        mergeNumCount += mergeGroup.Count - 1;
        if (mergeGroup.Count < 2)
        {
            return null;
        }

        mergeGroup.Sort(SurvivorOrder);
        var survivor = mergeGroup[0];
        var count = mergeGroup.Count;
        for (var i = 0; i < count; i++)
        {
            if (mergeGroup[i] != survivor)
            {
                mergeGroup[i].Entity?.SlideUnder();
            }

            mergeGroup[i].Merge(survivor, count);
        }

        // b's number now: its new one when it survived, its old one otherwise.
        if (maxMergeNum < b.NumIndex)
        {
            maxMergeNum = survivor.NumIndex;
        }

        return survivor;
    }

    private void Land()
    {
        if (!landingPending)
        {
            return;
        }

        landingPending = false;
        var target = landingTarget;
        landingTarget = null;

        // Whatever is ready at this moment is what lands; it has left the shooter until the reload.
        var shot = FireBubble;
        FireBubble = null;
        if (shot == null)
        {
            Reload();
            return;
        }

        if (shot.Entity != null)
        {
            // A swap may have set the bubble moving back towards the shooter; it lands now.
            shot.Entity.StopMotion();
            shot.Entity.Trans.LocalScale = Vector3.One;
        }

        if (shot.IsBoom)
        {
            shot.DestroySelf(0f, false);
            var centre = StillInGrid(target) ? target! : NearestCell(target, shot, false);
            if (centre == null)
            {
                Reload();
            }
            else
            {
                CoDelegator.Run(Boom(centre));
            }

            return;
        }

        var cell = StillInGrid(target) && target!.CurBubble == null ? target : NearestCell(target, shot, true);
        if (cell == null)
        {
            // Every cell is taken: there is nowhere to land, so the bubble is spent.
            Log.Warning("BubbleMgr: no empty cell to land in");
            shot.DestroySelf(0f, false);
            Reload();
            return;
        }

        if (cell != target)
        {
            Log.Warning("BubbleMgr: target cell taken during the flight, landing beside it");
        }

        shot.SetInfo(cell);
        AddBubble(shot);
        ShotFeedback.Landed(cell);
        CheckConnect();
        chainBubble = shot;
        chainMerges = 0;
        chainScore = 0d;
        ChainStep();
    }

    /// <summary>Whether the cell fired at is still that cell of the grid, not gone nor recycled into a new row.</summary>
    private bool StillInGrid(GridItem? cell) =>
        cell != null && cell.RowIndex == landingRow && GridMgr.Instance.AllBubblePos.Contains(cell);

    /// <summary>The cell nearest to where the shot came down (empty ones only when asked).</summary>
    private static GridItem? NearestCell(GridItem? target, Bubble shot, bool emptyOnly)
    {
        var from = shot.Entity?.Trans.Position ?? target?.Transform.Position ?? GameCont.FirePos;
        GridItem? best = null;
        var bestDistance = float.PositiveInfinity;
        var cells = GridMgr.Instance.AllBubblePos;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (emptyOnly && cell.CurBubble != null)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(cell.Transform.Position, from);
            if (d < bestDistance)
            {
                best = cell;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>
    /// One step of the merge chain from <see cref="chainBubble"/>: merges its group, and the survivor goes on
    /// after the merge time; when nothing merges the chain pays out and the shooter reloads.
    /// </summary>
    private void ChainStep()
    {
        var survivor = chainBubble == null ? null : CheckMergeRecursive(chainBubble);
        if (survivor == null)
        {
            EndChain();
            return;
        }

        chainMerges++;
        biggestSurvivor = Math.Max(biggestSurvivor, survivor.NumIndex);
        ShotFeedback.Merged(chainMerges);
        chainScore += survivor.GetMergeScore();
        chainBubble = survivor;
        PooledDelay.Run(GameCont.MergeTime, NextChainStep, this);
    }

    private void AfterChainStep()
    {
        CheckConnect();
        ChainStep();
    }

    private void EndChain()
    {
        chainBubble = null;
        var mergeCount = chainMerges;
        var score = chainScore;
        if (score > 0d || mergeCount > 0)
        {
            var levels = GameMgr.Instance;
            CurrencyMgr.Instance.Gold += score * (levels.ScoreTimes + mergeCount);
            levels.AddMergeCount(mergeCount);
            notMergeCount = 0;
            if (mergeCount >= 6)
            {
                levels.AddScoreTimes(1);
            }
        }

        CheckBubbleCount();
        Reload();
    }

    private IEnumerator Boom(GridItem grid)
    {
        var centre = grid.Transform.Position;
        PlayEffect(GameTemplates.BoomEffect, centre);
        ShotFeedback.Exploded(grid);
        var sum = 0d;
        for (var i = allBubbleList.Count - 1; i >= 0; i--)
        {
            var b = allBubbleList[i];
            if (b.Pos == null || Vector3.Distance(b.Pos.Transform.Position, centre) > GameCont.BoomRadius)
            {
                continue;
            }

            sum += b.GetMergeScore();
            b.DestroySelf(0f, true);
            dropNumCount++;
        }

        if (sum > 0d)
        {
            CurrencyMgr.Instance.Gold += sum * GameMgr.Instance.ScoreTimes;
            GameMgr.Instance.AddMergeCount(1);
        }

        yield return BoomWait;
        CheckConnect();
        CheckBubbleCount();
        notMergeCount = 0;
        Reload();
    }

    /// <summary>The waiting bubble comes up to the shooter and a new one waits; the shooter is ready shortly after.</summary>
    private void Reload()
    {
        var next = FireBubbleNext ?? Spawn(GetRandomNum(null));
        if (next.Entity != null)
        {
            next.Entity.StopMotion();
            next.Entity.MoveAndScale(GameCont.FirePos, Vector3.One, GameCont.BubbleChangeTime);
        }

        FireBubble = next;
        int num;
        if (notMergeCount >= 2)
        {
            // The helping draw: after two shots without a merge or bomb the next bubble matches the lowest one.
            notMergeCount = 0;
            num = GetBottomBubble()?.NumIndex ?? GetRandomNum(null);
        }
        else
        {
            num = GetRandomNum(null);
        }

        FireBubbleNext = Spawn(num);
        PlaceWaiting(FireBubbleNext);

        // The new waiting bubble shows only once the old one has left for the shooter.
        FireBubbleNext.Entity?.PopIn(GameCont.WaitScale, GameCont.BubbleChangeTime);
        ApplyPendingBoom();
        PooledDelay.Run(ReloadSeconds, ReloadDone, this);
    }

    private void FinishReload()
    {
        canFire = true;
        CheckPP();
    }

    private static void PlayEffect(string template, Vector3 position)
    {
        var pool = ObjectPool.Instance;
        var effect = pool.Get(string.Empty, template, position, 0f);
        if (effect == null)
        {
            return;
        }

        effect.GetComponent<ParticleBurst>()?.Play();
        PooledDelay.Run(Bubble.EffectLifetime, Bubble.RecycleEffect, effect);
    }
}
