using System.Numerics;
using HexPop.Framework.Currency;
using HexPop.Framework.Pool;
using HexPop.Framework.Tables;
using HexPop.Framework.Timers;
using HexPop.Game;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Benchmarks.Game;

/// <summary>A headless field built the way start-up builds it, for the game benchmarks.</summary>
public static class GameBenchField
{
    public const float Frame = 1f / 60f;

    public static World Build()
    {
        SingletonRegistry.ResetAll();
        Log.SetConsole(false);
        Settings.Use(new MemorySettingsStore());
        GameRandom.SetSeed(7);
        var world = new World();
        RefDataMgr.Instance.InitBasic();
        _ = TimerUpdate.Instance;
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(2.25f, 2.45f, -10f);
        camera.AddComponent<Camera>();
        ObjectPool.Instance.Init();
        CurrencyMgr.Instance.Init();
        GridMgr.Instance.Init();
        BubbleMgr.Instance.Init();
        GameMgr.Instance.Init();
        InputMgr.Instance.Init();
        world.Step(Frame);
        return world;
    }

    /// <summary>Takes every bubble off the field without effects or score.</summary>
    public static void Clear()
    {
        var all = new List<Bubble>(BubbleMgr.Instance.AllBubbleList);
        foreach (var b in all)
        {
            b.DestroySelf(0f, false);
        }
    }

    /// <summary>Fills every cell of the rows from <paramref name="fromRow"/> up, with numbers that never form a group.</summary>
    public static void Fill(int fromRow)
    {
        Clear();
        var grid = GridMgr.Instance;
        for (var row = fromRow; row <= grid.MaxRowIndex; row++)
        {
            for (var col = 0; col < GameCont.MaxCol; col++)
            {
                Place(row, col, 20 + (row * GameCont.MaxCol) + col);
            }
        }
    }

    public static Bubble Place(int row, int col, int num)
    {
        var cell = GridMgr.Instance.GetBubblePos(row, col) ?? throw new InvalidOperationException("no cell " + row + "," + col);
        var b = new Bubble(num, cell);
        BubbleMgr.Instance.AddBubble(b);
        return b;
    }
}
