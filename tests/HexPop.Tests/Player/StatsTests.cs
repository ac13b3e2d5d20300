/*
 * Checks the records that StatsTracker gathers into PlayerStats from the running game, first over
 * 500 shots played by a bot and then over hand-made changes of gold and level. The tracker must
 * have begun before play, since it only counts what happens while it listens.
 */
using HexPop.Framework.Bus;
using HexPop.Framework.Currency;
using HexPop.Framework.Persistence;
using HexPop.Game;
using HexPop.Game.Bot;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Storage;
using HexPop.Tests.Game;

namespace HexPop.Tests.Player;

public sealed class StatsTests : GameTest
{
    [Fact]
    public void Five_hundred_bot_shots_fill_the_records_and_a_restart_keeps_them()
    {
        var store = (MemorySettingsStore)Settings.Store;
        var goldAtLevelStart = Gold;
        // The gold at the start of the current level is followed here independently of the
        // tracker, to be compared with its level gold after the run.
        Send.RegisterMsg(SendType.GameLevelChange, _ => goldAtLevelStart = Gold);
        new SceneObject("Stats").AddComponent<StatsTracker>().Begin();

        var summary = GameBot.Play(World, 500, 0.05f, 500 * 400);
        Assert.Equal(500, summary.Shots);
        Assert.Equal(500d, PlayerStats.Shots);
        Assert.Equal(summary.Merges, PlayerStats.Merges);
        Assert.True(PlayerStats.LongestChain >= 2, "500 shots without a chain of two: " + PlayerStats.LongestChain);
        Assert.True(PlayerStats.LongestChain <= PlayerStats.Merges);

        // Made by merges: above the lowest number the draws give.
        Assert.True(PlayerStats.BiggestNumber > BubbleMgr.Instance.GetLowestValue(), "biggest " + PlayerStats.BiggestNumber);
        Assert.True(PlayerStats.BestLevelGold > 0d && PlayerStats.BestLevelGold <= summary.Gold);
        Assert.True(summary.Level > 1, "the bot never left level 1");
        Assert.Equal(Gold - goldAtLevelStart, PlayerStats.LevelGold, 6);

        LocalDataBuffer.SaveAll();
        var before = (PlayerStats.BiggestNumber, PlayerStats.Merges, PlayerStats.LongestChain, PlayerStats.Shots, PlayerStats.BestLevelGold, PlayerStats.LevelGold);

        SingletonRegistry.ResetAll();
        Settings.Use(store);
        // Zero shots here prove that the reset emptied the memory, so the values compared below
        // can only come from the store.
        Assert.Equal(0d, PlayerStats.Shots);
        PlayerStats.Load();

        Assert.Equal(before, (PlayerStats.BiggestNumber, PlayerStats.Merges, PlayerStats.LongestChain, PlayerStats.Shots, PlayerStats.BestLevelGold, PlayerStats.LevelGold));
    }

    [Fact]
    public void A_level_up_starts_the_level_gold_afresh_and_the_best_level_stays()
    {
        new SceneObject("Stats").AddComponent<StatsTracker>().Begin();
        CurrencyMgr.Instance.Gold += 500;
        CurrencyMgr.Instance.Gold -= 200;
        // Level gold adds up what is earned and ignores what is spent: 500 in and 200 out still
        // count as 500.
        Assert.Equal(500d, PlayerStats.LevelGold);

        Levels.Level += 1;
        CurrencyMgr.Instance.Gold += 120;

        // The new level counts from zero, so only the 120 shows; being less than 500, it leaves
        // the best level as it was.
        Assert.Equal(120d, PlayerStats.LevelGold);
        Assert.Equal(500d, PlayerStats.BestLevelGold);
    }
}
