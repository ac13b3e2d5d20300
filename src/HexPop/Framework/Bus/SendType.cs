namespace HexPop.Framework.Bus;

/// <summary>
/// Message kinds of the bus. The numbers are fixed; kinds that nothing sends any more keep theirs so the
/// others never shift.
/// </summary>
public enum SendType
{
    TimeUpdate = 1,
    LoadingProgress = 2,
    SignStateChange = 3,
    GradeChange = 4,
    SignDayChange = 5,
    TryUnLockItem = 6,
    UnLockItemSuccess = 7,
    UseItemChange = 8,
    TaskComplete = 9,
    TaskValueChange = 10,
    UnlockNewMap = 11,
    MapChange = 12,
    ShowTip = 13,
    MapInfoChange = 14,
    VibrationStateChange = 15,
    MusicStateChange = 16,
    LeaveGame = 17,
    OpenGame = 18,
    LangChange = 19,
    ProductionUnlock = 20,
    OfflineCollect = 21,
    ShutDown = 22,
    ResetCameraPosition = 23,
    GoldChange = 24,
    DiamondChange = 25,
    CameraSizeChange = 26,
    SimDeviceChange = 27,
    LaunchOver = 28,
    GameTotalTimeChange = 29,
    ActiveDaysChange = 30,
    AdComplete = 31,
    PurchaseSuccess = 32,
    GameLevelChange = 33,
    LevelStateChange = 34,
    MergeCountChange = 35,
    BtnUnlock = 36,
    ShowPayPalBtn = 37,
    PayPalChange = 38,
    ShowFlyBtn = 39,
    HideFlyBtn = 40,
}
