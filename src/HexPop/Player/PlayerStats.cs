using HexPop.Framework.Persistence;
using HexPop.Runtime;

namespace HexPop.Player;

/// <summary>
/// The player's records: the biggest number ever merged, all merges, the longest chain, shots fired and the
/// most gold won in one level. Kept in the buffered store under the game's own "HexPop.Stats." keys (they
/// change every shot; the buffer's saves keep them). Play time and active days are the play-time record's own.
/// </summary>
public static class PlayerStats
{
    public const string Prefix = "HexPop.Stats.";
    public const string BiggestNumberKey = Prefix + "BiggestNumber";
    public const string MergesKey = Prefix + "Merges";
    public const string LongestChainKey = Prefix + "LongestChain";
    public const string ShotsKey = Prefix + "Shots";
    public const string BestLevelGoldKey = Prefix + "BestLevelGold";
    public const string LevelGoldKey = Prefix + "LevelGold";

    public static readonly string[] Keys = { BiggestNumberKey, MergesKey, LongestChainKey, ShotsKey, BestLevelGoldKey, LevelGoldKey };

    private static int biggestNumber;
    private static double merges;
    private static int longestChain;
    private static double shots;
    private static double bestLevelGold;
    private static double levelGold;

    static PlayerStats() => RegisterReset();

    /// <summary>Told after a record changed (open windows refresh).</summary>
    public static event Action? Changed;

    /// <summary>The exponent of the biggest bubble ever made by a merge; 0 before the first merge.</summary>
    public static int BiggestNumber => biggestNumber;

    public static double Merges => merges;

    public static int LongestChain => longestChain;

    public static double Shots => shots;

    public static double BestLevelGold => bestLevelGold;

    /// <summary>Gold won so far in the level being played.</summary>
    public static double LevelGold => levelGold;

    public static void Load()
    {
        biggestNumber = StoredValues.AtLeast(BiggestNumberKey, 0, 0);
        merges = StoredValues.NonNegative(MergesKey);
        longestChain = StoredValues.AtLeast(LongestChainKey, 0, 0);
        shots = StoredValues.NonNegative(ShotsKey);
        bestLevelGold = StoredValues.NonNegative(BestLevelGoldKey);
        levelGold = StoredValues.NonNegative(LevelGoldKey);
        Changed?.Invoke();
    }

    public static void AddShot()
    {
        shots++;
        LocalDataBuffer.SetDouble(ShotsKey, shots);
        Changed?.Invoke();
    }

    /// <summary>A chain of <paramref name="steps"/> merges whose biggest survivor has exponent <paramref name="biggest"/>.</summary>
    public static void AddChain(int steps, int biggest)
    {
        if (steps <= 0)
        {
            return;
        }

        merges += steps;
        LocalDataBuffer.SetDouble(MergesKey, merges);
        if (steps > longestChain)
        {
            longestChain = steps;
            LocalDataBuffer.SetInt(LongestChainKey, steps);
        }

        if (biggest > biggestNumber)
        {
            biggestNumber = biggest;
            LocalDataBuffer.SetInt(BiggestNumberKey, biggest);
        }

        Changed?.Invoke();
    }

    public static void AddLevelGold(double gold)
    {
        if (!(gold > 0d) || double.IsInfinity(gold))
        {
            return;
        }

        levelGold += gold;
        LocalDataBuffer.SetDouble(LevelGoldKey, levelGold);
        if (levelGold > bestLevelGold)
        {
            bestLevelGold = levelGold;
            LocalDataBuffer.SetDouble(BestLevelGoldKey, bestLevelGold);
        }

        Changed?.Invoke();
    }

    /// <summary>A new level begins: its gold counts from nothing.</summary>
    public static void StartLevel()
    {
        levelGold = 0d;
        LocalDataBuffer.SetDouble(LevelGoldKey, 0d);
    }

    /// <summary>Forgets every record, in memory and stored.</summary>
    public static void Clear()
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            LocalDataBuffer.DeleteKey(Keys[i]);
        }

        Zero();
        Changed?.Invoke();
    }

    private static void Zero()
    {
        biggestNumber = 0;
        merges = 0d;
        longestChain = 0;
        shots = 0d;
        bestLevelGold = 0d;
        levelGold = 0d;
    }

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        Zero();
        Changed = null;
        RegisterReset();
    });
}
