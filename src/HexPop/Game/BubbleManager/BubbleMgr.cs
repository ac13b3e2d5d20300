using HexPop.Framework;
using HexPop.Framework.Currency;
using HexPop.Framework.Persistence;
using HexPop.Framework.Timers;
using HexPop.Game.Views;
using HexPop.Runtime;
using Timer = HexPop.Framework.Timers.Timer;

namespace HexPop.Game;

/// <summary>
/// Runs the game: fills the field, draws every new number, keeps the ready and the waiting shot bubble, fires,
/// resolves the landing (merge chain or bomb, drops, gold, merge counts), scrolls the field, reloads, and
/// decides the reward event at the end of each shot. The boosters and the swap act here too.
/// </summary>
public sealed partial class BubbleMgr : SingletonComponent<BubbleMgr>
{
    public const string BaseBubbleValueKey = "BaseBubbleValueKey";
    public const string FIRST_MERGE_KEY = "FirstMerge";

    /// <summary>No shot in progress. Static, as the aiming asks it without holding the manager.</summary>
    private static bool canFire = true;

    /// <summary>The ready bubble, at the shooter at scale 1; null from its landing until the reload brings the next one up.</summary>
    public Bubble? FireBubble;

    /// <summary>The waiting bubble, beside the shooter at the waiting scale.</summary>
    public Bubble? FireBubbleNext;

    private readonly List<Bubble> allBubbleList = new(GameCont.MaxCol * GameCont.MaxRow);

    // Retired models for reloads and new rows, a whole field and the two shot bubbles at most. The one retired
    // longest comes back first, so a model is not back in play in the moment it left.
    private const int RetiredCapacity = (GameCont.MaxCol * GameCont.MaxRow) + 2;
    private readonly Queue<Bubble> retired = new(RetiredCapacity);
    private readonly List<int> tempAroundValue = new(6);
    private readonly List<Bubble> dropList = new(GameCont.MaxCol * GameCont.MaxRow);
    private int baseBubbleValue;
    private bool m_firstMerge = true;
    private int mergeNumCount = 1;
    private int dropNumCount;
    private double maxMergeNum;

    // The biggest number a merge of this shot left behind (its survivor's), for the player's records.
    private int biggestSurvivor;
    private int shotBallCount;
    private bool isPPBoom;
    private int notMergeCount;

    static BubbleMgr()
    {
        SingletonRegistry.Register(static () => canFire = true);
    }

    public static bool CanFire => canFire;

    /// <summary>Every live bubble in the field, in the order it was added; the shot bubbles are not in it.</summary>
    public IReadOnlyList<Bubble> AllBubbleList => allBubbleList;

    public int BaseBubbleValue
    {
        get => baseBubbleValue;
        set
        {
            baseBubbleValue = value;
            LocalDataBuffer.SetInt(BaseBubbleValueKey, value);
        }
    }

    /// <summary>No reward has been offered yet for a first merge; stored at once.</summary>
    public bool FirstMerge
    {
        get => m_firstMerge;
        set
        {
            m_firstMerge = value;
            LocalSave.SetBool(FIRST_MERGE_KEY, value);
        }
    }

    internal int MergeNumCount => mergeNumCount;

    internal int DropNumCount => dropNumCount;

    internal double MaxMergeNum => maxMergeNum;

    /// <summary>The exponent of the biggest survivor of this shot's merges; 0 before its first merge.</summary>
    internal int BiggestSurvivor => biggestSurvivor;

    internal int ShotBallCount => shotBallCount;

    internal bool IsPPBoom => isPPBoom;

    internal int NotMergeCount => notMergeCount;

    /// <summary>Sets the current shot's counters as a shot would have left them (tests of the reward check).</summary>
    internal void SetShotCounters(int mergeNum, int dropNum, double maxMerge)
    {
        mergeNumCount = mergeNum;
        dropNumCount = dropNum;
        maxMergeNum = maxMerge;
    }

    public void Init()
    {
        baseBubbleValue = LocalDataBuffer.GetInt(BaseBubbleValueKey, 0);
        m_firstMerge = LocalSave.GetBool(FIRST_MERGE_KEY, true);
        var grid = GridMgr.Instance;
        for (var row = 5; row < GameCont.MaxRow; row++)
        {
            for (var col = 0; col < GameCont.MaxCol; col++)
            {
                var cell = grid.GetBubblePos(row, col);
                if (cell != null)
                {
                    AddBubble(Spawn(GetRandomNum(cell), cell));
                }
            }
        }

        FireBubble = Spawn(GetRandomNum(null));
        FireBubbleNext = Spawn(GetRandomNum(null));
        PlaceReady(FireBubble);
        PlaceWaiting(FireBubbleNext);
        CheckConnect();
    }

    /// <summary>The lowest number a random draw can give: the stored base plus one per five levels, plus one.</summary>
    public int GetLowestValue() => baseBubbleValue + (GameMgr.Instance.Level / 5) + 1;

    /// <summary>
    /// Draws a number for <paramref name="item"/> (or, when null, for a shot bubble): sometimes a copy of a
    /// neighbour's number, counted once per neighbour that has it; otherwise one of five numbers from the lowest.
    /// </summary>
    public int GetRandomNum(GridItem? item)
    {
        if (item != null)
        {
            tempAroundValue.Clear();
            var around = item.AroundPos;
            for (var i = 0; i < around.Count; i++)
            {
                var b = around[i].CurBubble;
                if (b != null)
                {
                    tempAroundValue.Add(b.NumIndex);
                }
            }

            var roll = GameRandom.Range(0f, 1f);
            if (roll >= 1f - GameCont.TheSameValueProbability && tempAroundValue.Count > 0)
            {
                return tempAroundValue[GameRandom.Range(0, tempAroundValue.Count)];
            }
        }

        var lowest = GetLowestValue();
        return GameRandom.Range(lowest, lowest + GameCont.ColorAppearRange);
    }

    public void AddBubble(Bubble b)
    {
        if (!allBubbleList.Contains(b))
        {
            allBubbleList.Add(b);
        }
    }

    public void RemoveBubble(Bubble b) => allBubbleList.Remove(b);

    /// <summary>A bubble for the field or the shooter, a retired model brought back when there is one.</summary>
    public Bubble Spawn(int num, GridItem? pos = null)
    {
        if (retired.TryDequeue(out var b))
        {
            b.Revive(num, pos);
            return b;
        }

        return pos == null ? new Bubble(num) : new Bubble(num, pos);
    }

    /// <summary>A model out of play with its view released, kept for <see cref="Spawn"/> (up to a field's worth).</summary>
    internal void Retire(Bubble b)
    {
        if (retired.Count < RetiredCapacity && !retired.Contains(b))
        {
            retired.Enqueue(b);
        }
    }

    /// <summary>The bubble in the lowest row, the first such in list order; null when the field is empty.</summary>
    public Bubble? GetBottomBubble()
    {
        Bubble? bottom = null;
        for (var i = 0; i < allBubbleList.Count; i++)
        {
            var b = allBubbleList[i];
            if (b.Pos != null && (bottom == null || b.Pos.X < bottom.Pos!.X))
            {
                bottom = b;
            }
        }

        return bottom;
    }

    /// <summary>Marks what hangs from the top row; everything else drops and pays its value times the multiplier.</summary>
    public void CheckConnect()
    {
        for (var i = 0; i < allBubbleList.Count; i++)
        {
            allBubbleList[i].ResetCalculateState();
        }

        for (var i = 0; i < allBubbleList.Count; i++)
        {
            var b = allBubbleList[i];
            if (b.IsGridOnTop())
            {
                b.SetConnect(true);
            }
        }

        // dropList is empty here: it is emptied once its bubbles have dropped.
        for (var i = 0; i < allBubbleList.Count; i++)
        {
            if (!allBubbleList[i].ConnectRoot)
            {
                dropList.Add(allBubbleList[i]);
            }
        }

        if (dropList.Count == 0)
        {
            return;
        }

        dropNumCount += dropList.Count;
        ShotFeedback.Dropped();
        var sum = 0d;
        for (var i = 0; i < dropList.Count; i++)
        {
            var b = dropList[i];
            b.Drop();
            sum += b.GetDropScore();
        }

        dropList.Clear();
        if (sum > 0d)
        {
            CurrencyMgr.Instance.Gold += sum * GameMgr.Instance.ScoreTimes;
        }
    }

    /// <summary>
    /// Keeps the lowest bubble in the second or third row from the bottom: one row per check, two (0.2 s apart)
    /// when nothing sits below the top row.
    /// </summary>
    public void CheckBubbleCount()
    {
        var lowest = int.MaxValue;
        for (var i = 0; i < allBubbleList.Count; i++)
        {
            var pos = allBubbleList[i].Pos;
            if (pos != null && pos.X < lowest)
            {
                lowest = pos.X;
            }
        }

        var grid = GridMgr.Instance;
        var min = grid.MinRowIndex;
        if (lowest >= min + GameCont.BubbleMaxRow)
        {
            grid.MoveGrid(true);
            TimerUpdate.Instance.AddTimer(new Timer(GameCont.MergeTime, static () => GridMgr.Instance.MoveGrid(true)));
        }
        else if (lowest < min + GameCont.BubbleMinRow)
        {
            grid.MoveGrid(false);
        }
        else if (lowest > min + 2)
        {
            grid.MoveGrid(true);
        }
    }

    /// <summary>Resets the per-shot counters; <see cref="Fire"/> does the same itself.</summary>
    public void ResetPP()
    {
        mergeNumCount = 1;
        dropNumCount = 0;
        maxMergeNum = 0;
    }

    private static void PlaceReady(Bubble? b)
    {
        if (b?.Entity != null)
        {
            b.Entity.Trans.Position = GameCont.FirePos;
            b.Entity.Trans.LocalScale = System.Numerics.Vector3.One;
        }
    }

    private static void PlaceWaiting(Bubble? b)
    {
        if (b?.Entity != null)
        {
            b.Entity.Trans.Position = GameCont.FirePosNext;
            b.Entity.Trans.LocalScale = GameCont.WaitScale;
        }
    }
}
