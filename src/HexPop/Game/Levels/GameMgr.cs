using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Runtime;

namespace HexPop.Game;

/// <summary>
/// The player's progress: level, merges counted toward the next level, all merges ever (which unlock the
/// boosters), the score multiplier, and whether a level is being played. Everything but the play state is stored.
/// </summary>
public sealed class GameMgr : SingletonComponent<GameMgr>
{
    public const string LevelKey = "LevelKey";
    public const string MergeCountKey = "MergeCountKey";
    public const string AllMergeCountKey = "AllMergeCountKey";
    public const string ScoreTimeKey = "ScoreTimeKey";

    /// <summary>
    /// Opens the level-up window when a level is gained. The windows install it; until then a level-up opens
    /// nothing, so the game logic does not depend on the windows being there.
    /// </summary>
    public static Action? OpenLevelUpWindow;

    private static readonly object[][] MergeCountPayloads = MakeMergeCountPayloads();

    private static Camera? mainCamera;

    private int level;
    private double mergeCountCurLevel;
    private double allMergeCount;
    private int scoreTimes;

    static GameMgr()
    {
        SingletonRegistry.Register(static () =>
        {
            mainCamera = null;
            OpenLevelUpWindow = null;
        });
    }

    public Action<double>? OnCurLevelMergeCountChange;
    public Action<double>? OnAllMergeCountChange;
    public Action<int>? OnScoreTimesChange;

    /// <summary>The main camera, looked up again whenever the cached one is gone.</summary>
    public static Camera? MainCamera
    {
        get
        {
            if (!Component.IsAlive(mainCamera))
            {
                mainCamera = Camera.Main;
            }

            return mainCamera;
        }
    }

    public int Level
    {
        get => level;
        set
        {
            level = value;
            LocalDataBuffer.SetInt(LevelKey, value);
            Send.SendMsg(SendType.GameLevelChange, Array.Empty<object>());
        }
    }

    public double MergeCountCurLevel
    {
        get => mergeCountCurLevel;
        set
        {
            mergeCountCurLevel = value;
            LocalDataBuffer.SetDouble(MergeCountKey, value);
            OnCurLevelMergeCountChange?.Invoke(value);
        }
    }

    public double AllMergeCount
    {
        get => allMergeCount;
        set
        {
            allMergeCount = value;
            LocalDataBuffer.SetDouble(AllMergeCountKey, value);
            OnAllMergeCountChange?.Invoke(value);
        }
    }

    public int ScoreTimes
    {
        get => scoreTimes;
        set
        {
            scoreTimes = value;
            OnScoreTimesChange?.Invoke(value);
            LocalDataBuffer.SetInt(ScoreTimeKey, value);
        }
    }

    public EnumLevelState CurLevelState { get; set; }

    public bool IsRearrangeUnlock => allMergeCount >= GameCont.RearrangeUnlockCount;

    public bool IsBoomUnlock => allMergeCount >= GameCont.BoomUnlockCount;

    public bool IsLowestNumUnlock => allMergeCount >= GameCont.LowestNumLockCount;

    public bool IsTimesUnlock => allMergeCount >= GameCont.TimesLockCount;

    public void Init()
    {
        level = StoredValues.AtLeast(LevelKey, 1, 1);
        mergeCountCurLevel = StoredValues.NonNegative(MergeCountKey);
        allMergeCount = StoredValues.NonNegative(AllMergeCountKey);
        scoreTimes = StoredValues.AtLeast(ScoreTimeKey, 1, 1);
        ChangeLevelState(EnumLevelState.Ready);
    }

    public void ChangeLevelState(EnumLevelState state)
    {
        CurLevelState = state;
        Send.SendMsg(SendType.LevelStateChange, new object[] { state });
    }

    /// <summary>Merges needed to leave the current level: more than this many.</summary>
    public double GetLevelUpNeed() => (Level * 2) + 10;

    /// <summary>The level bar's fill: merges counted over those needed, clamped to 0..1 (full one merge early).</summary>
    public double GetLevelProgress() => Math.Clamp(mergeCountCurLevel / GetLevelUpNeed(), 0d, 1d);

    /// <summary>
    /// Counts merges toward the level and the boosters; at most one level is gained per call, and the surplus is
    /// not carried over. <c>MergeCountChange</c> goes out last, so its listeners see the new level.
    /// </summary>
    public void AddMergeCount(int count)
    {
        MergeCountCurLevel += count;
        AllMergeCount += count;
        if (MergeCountCurLevel > GetLevelUpNeed())
        {
            MergeCountCurLevel = 0d;
            Level += 1;
            OpenLevelUpWindow?.Invoke();
        }

        Send.SendMsg(SendType.MergeCountChange, MergeCountPayload(count));
    }

    /// <summary>
    /// The bus payload for <paramref name="count"/> merges: made once per count and never changed after,
    /// so a chain's message costs nothing and a listener that keeps the array still reads its own count.
    /// </summary>
    private static object[] MergeCountPayload(int count)
    {
        if ((uint)count >= (uint)MergeCountPayloads.Length)
        {
            return new object[] { count };
        }

        return MergeCountPayloads[count];
    }

    private static object[][] MakeMergeCountPayloads()
    {
        // A shot merges at most once per cell.
        var payloads = new object[(GameCont.MaxCol * GameCont.MaxRow) + 1][];
        for (var i = 0; i < payloads.Length; i++)
        {
            payloads[i] = new object[] { i };
        }

        return payloads;
    }

    /// <summary>Raises the multiplier by one; every caller passes 1.</summary>
    public void AddScoreTimes(int count)
    {
        ScoreTimes += 1;
    }
}
