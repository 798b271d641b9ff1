namespace Terraceworks.Core;

/// <summary>Ids of the game's messages. The comment of each gives its payload, in order.</summary>
public enum SendType
{
    /// <summary>not used</summary>
    TimeUpdate = 1,
    /// <summary>[float progress 0..1]</summary>
    LoadingProgress = 2,
    /// <summary>not used</summary>
    SignChane = 3,
    /// <summary>[int grade change (new − old), int new grade]</summary>
    GradeChange = 4,
    /// <summary>[int exp change (value set − old exp), int exp after carrying into the next grade, int exp needed for the next grade]</summary>
    ExpChange = 5,
    /// <summary>[double change (requested amount − old amount), double new gold after rounding]</summary>
    GoldChange = 6,
    /// <summary>[int change, int new score]</summary>
    ScoreChange = 7,
    /// <summary>not used</summary>
    RoleChange = 8,
    /// <summary>[int sign-in day]</summary>
    SignDayChange = 9,
    /// <summary>[int shop item id]</summary>
    TryUnLockItem = 10,
    /// <summary>[ShopItemState new state]</summary>
    UnLockItemSuccess = 11,
    /// <summary>[int item id in use]</summary>
    UseItemChange = 12,
    /// <summary>[int task id]</summary>
    TaskComplete = 13,
    /// <summary>[TaskType task type]</summary>
    TaskValueChange = 14,
    /// <summary>[]</summary>
    FactoryChange = 15,
    /// <summary>[int floor id, double amount earned]</summary>
    FloorEarnCoin = 16,
    /// <summary>[]</summary>
    DiamondChange = 17,
    /// <summary>[]</summary>
    TrySetTotalSecondIncome = 18,
    /// <summary>[MissionType type, double amount, int parameter]</summary>
    MissionValueAdd = 19,
    /// <summary>[int floor index within its factory, 1..9]</summary>
    FloorUnlock = 20,
    /// <summary>[int factory id of the floor, int floor id]</summary>
    FloorUpgrade = 21,
    /// <summary>[int floor id, int floor level]</summary>
    ShowRate = 22,
    /// <summary>[]</summary>
    CheckUnlockTimeChange = 23,
    /// <summary>[int factory id]</summary>
    FactoryCoinChange = 24,
    /// <summary>[]</summary>
    CameraToLastLockFloor = 25,
    /// <summary>[]</summary>
    CEOUpgrade = 26,
    /// <summary>[]</summary>
    TotalBoostMulChange = 27,
    /// <summary>[]</summary>
    BoostBackpackChange = 28,
    /// <summary>[BoostType type, long offset time, float multiple]</summary>
    BoostTime = 29,
    /// <summary>[string window type name]</summary>
    ShowTopClose = 30,
    /// <summary>[CurrencyType currency, vector position, int coin count]</summary>
    ShowFlyCoin = 31,
    /// <summary>[int mission slot index]</summary>
    MissionComplete = 32,
    /// <summary>[]</summary>
    MissionValueChange = 33,
    /// <summary>[]</summary>
    MissionTip = 34,
    /// <summary>[]</summary>
    FactoryCoinCollect = 35,
    /// <summary>[]</summary>
    OpenAutoCollect = 36,
    /// <summary>[]</summary>
    OpenBoost = 37,
    /// <summary>[bool on]</summary>
    AutoCollectOpen = 38,
    /// <summary>[bool on]</summary>
    SpeedBoostOpen = 39,
    /// <summary>[long seconds away]</summary>
    OfflineTimeGain = 40,
    /// <summary>[]</summary>
    SaveGame = 41,
    /// <summary>[]</summary>
    ShowFlyReward = 42,
    /// <summary>[]</summary>
    HideFlyReward = 43,
    /// <summary>[]</summary>
    HidePortal = 44,
    /// <summary>[]</summary>
    RefreshNewWorld = 45,
    /// <summary>[int first factory id of the new world]</summary>
    WorldChange = 46,
    /// <summary>[]</summary>
    ShowPortal = 47,
    /// <summary>[]</summary>
    HideTopPanel = 48,
    /// <summary>[]</summary>
    ShowTopPanel = 49,
    /// <summary>[]</summary>
    CameraClosetChange = 50,
    /// <summary>[]</summary>
    NextFactory = 51,
    /// <summary>[]</summary>
    PreFactory = 52,
    /// <summary>[FloorInfo floor], as the listener reads it; nothing posts it</summary>
    ShowNewFloor = 53,
    /// <summary>[]</summary>
    RefreshFloorView = 54,
    /// <summary>[int floor id, FloorState state]</summary>
    UnlockFloorSuccess = 55,
    /// <summary>[]</summary>
    UnlockAllView = 56,
    /// <summary>[int floor id]</summary>
    FloorPrestigeUpgrade = 57,
    /// <summary>[]</summary>
    ResearchRefresh = 58,
    /// <summary>[]</summary>
    AchievementProfitChange = 59,
    /// <summary>[]</summary>
    AchievementCanComplete = 60,
    /// <summary>[AchievementType type, int product id, int amount] (the floor view posts Product, 0, 1)</summary>
    AddAchievement = 61,
    /// <summary>[TipInfo tip (or a subclass)]</summary>
    ShowTip = 62,
    /// <summary>[]</summary>
    LangChange = 63,
    /// <summary>[]</summary>
    TryResetTipNew = 64,
    /// <summary>[]</summary>
    TryResetTipGuide = 65,
    /// <summary>[]</summary>
    RefreshAllFloorGain = 66,
    /// <summary>[double amount, transform where the amount is shown]</summary>
    ShowEarn = 67,
    /// <summary>not used</summary>
    ShowBtnNew = 68,
    /// <summary>[int floor id]</summary>
    GetHumanToFloor = 69,
    /// <summary>[int house group index, int house index]</summary>
    OnHomeUnlock = 70,
    /// <summary>[bool on]</summary>
    DoubleIncomeOpen = 71,
    /// <summary>[]</summary>
    OnOpenDoubleIncome = 72,
    /// <summary>[FXType type, particle effect template, vector position]</summary>
    GetFX = 73,
    /// <summary>[]</summary>
    HumanSpeedUpgrade = 74,
    /// <summary>[]</summary>
    HouseUpgrade = 75,
    /// <summary>[] the number notation changed: amounts on screen are written again</summary>
    NotationChange = 76,
    /// <summary>[int id of the world about to be entered] posted before anything of the new world is stored</summary>
    WorldChanging = 77,
}
