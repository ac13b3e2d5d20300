using HexPop.Framework.Bus;
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Player;

/// <summary>
/// Feeds the records from what the game already announces: a chain's merges on <c>MergeCountChange</c> (with
/// the shot's biggest survivor), gold won on <c>GoldChange</c>, a new level on <c>GameLevelChange</c>, and a
/// shot each time one leaves the shooter. Nothing in the game's own logic knows it is there.
/// </summary>
public sealed class StatsTracker : Component
{
    private readonly BroadcastCallBack onMergeCount;
    private readonly BroadcastCallBack onGold;
    private readonly BroadcastCallBack onLevel;
    private bool listening;
    private bool wasFlying;
    private int level;

    public StatsTracker()
    {
        onMergeCount = OnMergeCount;
        onGold = OnGold;
        onLevel = _ => OnLevel();
    }

    /// <summary>Starts listening; the game's managers are initialised by now.</summary>
    public void Begin()
    {
        if (listening)
        {
            return;
        }

        listening = true;
        level = GameMgr.Instance.Level;
        wasFlying = BubbleMgr.Instance.IsFlying;
        Send.RegisterMsg(SendType.MergeCountChange, onMergeCount);
        Send.RegisterMsg(SendType.GoldChange, onGold);
        Send.RegisterMsg(SendType.GameLevelChange, onLevel);
    }

    /// <summary>Due only when a shot starts flying, which happens in frames the shot keeps awake anyway.</summary>
    protected override double NextWorkIn => !listening || BubbleMgr.Instance.IsFlying == wasFlying ? double.PositiveInfinity : 0;

    protected override void Update()
    {
        if (!listening)
        {
            return;
        }

        var flying = BubbleMgr.Instance.IsFlying;
        if (flying && !wasFlying)
        {
            PlayerStats.AddShot();
        }

        wasFlying = flying;
    }

    protected override void OnDestroy()
    {
        if (!listening)
        {
            return;
        }

        Send.UnregisterMsg(SendType.MergeCountChange, onMergeCount);
        Send.UnregisterMsg(SendType.GoldChange, onGold);
        Send.UnregisterMsg(SendType.GameLevelChange, onLevel);
    }

    private static void OnMergeCount(object[] objs)
    {
        if (objs.Length > 0 && objs[0] is int steps)
        {
            PlayerStats.AddChain(steps, BubbleMgr.Instance.BiggestSurvivor);
        }
    }

    /// <summary>Payload [0] is the change, [1] the new total; only gold won counts.</summary>
    private static void OnGold(object[] objs)
    {
        if (objs.Length > 0 && objs[0] is double delta)
        {
            PlayerStats.AddLevelGold(delta);
        }
    }

    private void OnLevel()
    {
        var now = GameMgr.Instance.Level;
        if (now != level)
        {
            level = now;
            PlayerStats.StartLevel();
        }
    }
}
