using HexPop.Framework.Currency;
using HexPop.Framework.Persistence;
using HexPop.Game;
using HexPop.Runtime;

namespace HexPop.Player;

/// <summary>
/// Starts the player's progress over: level, merges, multiplier, gold, the lowest-number booster's effect,
/// the first-merge offer and the records. Settings, play time and active days, the sign-in record, the
/// device id and everything the SDKs keep (the cash balance among it) stay.
/// </summary>
public static class ProgressReset
{
    /// <summary>What the confirmation says goes (and what stays).</summary>
    public const string WhatIsLost = "Your level, gold, merges, boosters\nand records will be lost.\nSettings, play time and cash rewards stay.";

    /// <summary>Every stored key of the game's progress; nothing else is touched.</summary>
    public static readonly string[] ProgressKeys =
    {
        GameMgr.LevelKey,
        GameMgr.MergeCountKey,
        GameMgr.AllMergeCountKey,
        GameMgr.ScoreTimeKey,
        CurrencyMgr.GOLD,
        CurrencyMgr.DiamondKey,
        BubbleMgr.BaseBubbleValueKey,
        BubbleMgr.FIRST_MERGE_KEY,
    };

    public static void Run()
    {
        // Through the managers first, so every view hears of the change; then the keys go, so a fresh start
        // reads the defaults exactly as on a first start.
        var game = GameMgr.Instance;
        game.MergeCountCurLevel = 0d;
        game.AllMergeCount = 0d;
        game.ScoreTimes = 1;
        game.Level = 1;
        var currency = CurrencyMgr.Instance;
        currency.Gold = 0d;
        currency.Diamond = 0;
        var bubbles = BubbleMgr.Instance;
        bubbles.BaseBubbleValue = 0;
        bubbles.FirstMerge = true;
        for (var i = 0; i < ProgressKeys.Length; i++)
        {
            LocalDataBuffer.DeleteKey(ProgressKeys[i]);
        }

        PlayerStats.Clear();
        LocalDataBuffer.SaveAll();
        Log.Info("progress reset");
    }
}
