using System.Globalization;
using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Runtime;

namespace HexPop.Framework.Playtime;

/// <summary>
/// The player's visit record: first start, last open and leave, calendar days with an open, and total play
/// time. Initialised and ticked by <see cref="Launch"/>; follows OpenGame and LeaveGame on the bus.
/// </summary>
public sealed partial class TimeMgr : SingletonComponent<TimeMgr>
{
    public const string OpenGameTimeKey = "OpenGameTimeKey";
    public const string LeaveGameTimeKey = "LeaveGameTimeKey";
    public const string FirstLoginTimeKey = "FirstLoginTimeKey";
    public const string GameTimePerDaySaveTimeKey = "GameTimePerDaySaveTimeKey";
    public const string ActiveTimeKey = "ActiveTimeKey";
    public const string GameTimeKey = "GameTimeKey";
    public const string GameTimeExAdKey = "GameTimeExAdKey";
    public const string GameTimePerDayKey = "GameTimePerDayKey";
    public const string LastUploadTimeKey = "LastUploadTimeKey";

    private DateTime openGameTime;
    private DateTime leaveGameTime;
    private DateTime firstLoginTime;
    private DateTime gameTimePerDaySaveTime;
    private int activeDays;
    private double gameTotalTime;
    private double gameTotalTimeExAd;
    private int gameTimePerDay;
    private DateTime lastUploadTime;
    private float timer;
    private float uploadTimer;

    public DateTime OpenGameTime
    {
        get => openGameTime;
        set => StoreDate(ref openGameTime, OpenGameTimeKey, value);
    }

    public DateTime LeaveGameTime
    {
        get => leaveGameTime;
        set => StoreDate(ref leaveGameTime, LeaveGameTimeKey, value);
    }

    public DateTime FirstLoginTime
    {
        get => firstLoginTime;
        set => StoreDate(ref firstLoginTime, FirstLoginTimeKey, value);
    }

    public DateTime GameTimePerDaySaveTime
    {
        get => gameTimePerDaySaveTime;
        set => StoreDate(ref gameTimePerDaySaveTime, GameTimePerDaySaveTimeKey, value);
    }

    public int ActiveDays
    {
        get => activeDays;
        set
        {
            activeDays = value;
            LocalDataBuffer.SetInt(ActiveTimeKey, value);
            Send.SendMsg(SendType.ActiveDaysChange, Array.Empty<object>());
        }
    }

    public double GameTotalTime
    {
        get => gameTotalTime;
        set
        {
            gameTotalTime = value;
            LocalDataBuffer.SetDouble(GameTimeKey, value);
        }
    }

    public double GameTotalTimeExAd
    {
        get => gameTotalTimeExAd;
        set
        {
            gameTotalTimeExAd = value;
            LocalDataBuffer.SetDouble(GameTimeExAdKey, value);
        }
    }

    public int GameTimePerDay
    {
        get => gameTimePerDay;
        set
        {
            gameTimePerDay = value;
            LocalDataBuffer.SetInt(GameTimePerDayKey, value);
        }
    }

    /// <summary>Written straight to the stored settings, not through the buffer.</summary>
    public DateTime LastUploadTime
    {
        get => lastUploadTime;
        set
        {
            lastUploadTime = value;

            // Refreshed every 30 s of play: its text is made off the frame thread and reaches the store with
            // the next save, the moment it would have become durable anyway.
            DeferredTexts.Date(LastUploadTimeKey, value);
        }
    }

    public void Init()
    {
        InitData();
        InitMsg();
    }

    public void InitData()
    {
        var now = Clock.Now;
        openGameTime = TryLoadDate(OpenGameTimeKey, out var stored) ? stored : now;
        leaveGameTime = TryLoadDate(LeaveGameTimeKey, out stored) ? stored : DateTime.MaxValue;

        if (TryLoadDate(FirstLoginTimeKey, out stored))
        {
            firstLoginTime = stored;
        }
        else
        {
            FirstLoginTime = now;
        }

        if (TryLoadDate(GameTimePerDaySaveTimeKey, out stored))
        {
            gameTimePerDaySaveTime = stored;
        }
        else
        {
            GameTimePerDaySaveTime = now;
        }

        activeDays = LocalDataBuffer.GetInt(ActiveTimeKey, 1);
        gameTotalTime = LocalDataBuffer.GetDouble(GameTimeKey, 0d);
        gameTotalTimeExAd = LocalDataBuffer.GetDouble(GameTimeExAdKey, 0d);

        RefreshOpenGameTime();

        // Read from the stored settings themselves: -1 there marks the very first start.
        gameTimePerDay = LocalSave.GetInt(GameTimePerDayKey, -1);
        if (gameTimePerDay == -1)
        {
            GameTimePerDay = 0;
        }
    }

    public void InitMsg()
    {
        Send.RegisterMsg(SendType.OpenGame, OnOpenGame);
        Send.RegisterMsg(SendType.LeaveGame, OnLeaveGame);
    }

    public void ClearMsg()
    {
        Send.UnregisterMsg(SendType.OpenGame, OnOpenGame);
        Send.UnregisterMsg(SendType.LeaveGame, OnLeaveGame);
    }

    public void Clear()
    {
        ClearMsg();
    }

    /// <summary>
    /// Game seconds until <see cref="Tick"/> has work: the play-time second while somebody shows it, the
    /// upload stamp's half minute. Seconds nobody watches are counted whole when the loop wakes.
    /// </summary>
    public double SecondsUntilDue()
    {
        var upload = Math.Max(0f, 30f - uploadTimer);
        return Send.HasListeners(SendType.GameTotalTimeChange) ? Math.Min(upload, Math.Max(0f, 1f - timer)) : upload;
    }

    /// <summary>Per-frame step on scaled time, so play time stands still while the game is stopped.</summary>
    public void Tick()
    {
        var dt = Time.DeltaTime;

        // At most one second per frame; the remainder of a long frame is dropped. A frame that ends a rest
        // the loop took because nothing was due was not lost to a stall: all of its seconds count.
        timer += dt;
        if (timer > 1f)
        {
            var seconds = World.Current.StepEndsRest ? Math.Floor(timer) : 1d;
            timer = World.Current.StepEndsRest ? timer - (float)seconds : 0f;
            GameTotalTime = gameTotalTime + seconds;
            Send.SendMsg(SendType.GameTotalTimeChange, Array.Empty<object>());
        }

        uploadTimer += dt;
        if (uploadTimer > 30f)
        {
            uploadTimer = 0f;
            LastUploadTime = Clock.Now;
        }
    }

    public void OnOpenGame(object[] _objs)
    {
        RefreshOpenGameTime();
    }

    public void OnLeaveGame(object[] _objs)
    {
        LeaveGameTime = Clock.Now;
    }

    /// <summary>Counts one more active day when the last open was on an earlier calendar date.</summary>
    public void RefreshOpenGameTime()
    {
        var now = Clock.Now;
        var days = (now.Date - openGameTime.Date).Days;
        if (days > 0)
        {
            ActiveDays = activeDays + 1;
        }

        OpenGameTime = now;
    }

    /// <summary>Seconds since the latest open or resume.</summary>
    public double GetActiveTime() => (Clock.Now - openGameTime).TotalSeconds;

    /// <summary>
    /// Dates are kept as general date and long time text in the invariant culture, so a change of the
    /// player's locale never makes a stored date unreadable.
    /// </summary>
    internal static string FormatDate(DateTime value) => value.ToString("G", CultureInfo.InvariantCulture);

    internal static bool TryParseDate(string text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>Keeps a date and writes it to the buffer, the counterpart of <see cref="TryLoadDate"/>.</summary>
    private static void StoreDate(ref DateTime field, string key, DateTime value)
    {
        field = value;
        LocalDataBuffer.SetString(key, FormatDate(value));
    }

    private static bool TryLoadDate(string key, out DateTime value)
    {
        var text = LocalDataBuffer.GetString(key, string.Empty);
        if (text.Length > 0 && TryParseDate(text, out value))
        {
            return true;
        }

        value = default;
        return false;
    }
}
