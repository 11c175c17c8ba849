using Engine.Core;
using Game.Core.Startup;
using Game.Settings;
using Game.Ui;

namespace Game.Battle;

/// <summary>
/// The hand-off of a battle from the main scene to the battle scene: it holds the server's logs, the
/// kind of battle and the little context the battle scene and its result page need, closes the main
/// scene's popups and pages and loads "BattleScene". It lives for the whole run; the battle scene reads
/// it when created and resets it when the battle is over.
/// </summary>
public sealed class BattleManager(Lazy<UIManager> uiManager, GameLoop loop) : Game.Data.Economy.IBattleReplayHandOff
{
    // Made when the container is built, before the UI is: the UI manager is taken when a battle starts.
    public UIManager uiManager => _uiManager.Value;
    readonly Lazy<UIManager> _uiManager = uiManager;

    public string battleId = "";
    public BattleSetting? battleSetting;
    public string? atkPlayerName;
    public string? defPlayerName;
    /// <summary>"Tutor" for the newbie tutorial's scripted battle.</summary>
    public string? battleSerialId;
    public string? battleLogString;
    /// <summary>A debug battle as JSON text (a <see cref="TestBattleStartResponse"/>), played when <see cref="battleLogs"/> is none.</summary>
    public string? listOfBattleLogs;
    public BattleLog[]? battleLogs;
    public BattleType battleType = BattleType.None;
    public PageSignature redirectPageOnBattleEnd;
    public int battleCount;
    public bool isDebug;
    public bool isReplay;
    /// <summary>The battle belongs to an automatic chain (set by the stage selection and the tutorial after the start).</summary>
    public bool isAuto;
    public bool displayRoundInfo = true;
    public string? bkgrdName;
    public int pre_storyId, mid_storyId, post_storyId;
    public string? finalReason;
    public object? resultPageExtraData;
    public Game.Data.Progression.RewardSetting[]? rewards;
    public int score;
    public bool isTutor;

    /// <summary>
    /// Hands the battles over and starts loading the battle scene. The flags of the last battle do not
    /// carry over: <see cref="isReplay"/> is this call's and <see cref="isAuto"/> starts cleared.
    /// </summary>
    public void StartBattle(BattleLog[] battleLogs, BattleType battleType, BattleSetting? battleSetting, bool isReplay) =>
        StartBattleAsync(battleLogs, battleType, battleSetting, isReplay);

    /// <summary>As <see cref="StartBattle"/>; the running scene load is returned so that the caller can wait for it.</summary>
    public SceneLoadOperation StartBattleAsync(BattleLog[] battleLogs, BattleType battleType, BattleSetting? battleSetting, bool isReplay)
    {
        this.battleLogs = battleLogs;
        this.battleType = battleType;
        this.battleSetting = battleSetting;
        this.isReplay = isReplay;
        isAuto = false;
        battleId = battleSetting?.battleId ?? "";
        uiManager.CloseAllPopup();
        uiManager.CloseAllPage(true);
        return loop.Scenes.LoadAsync(GameStartup.BattleScene);
    }

    // The hand-off as the tutorial and the global arena's replays take it.
    string? Game.Data.Economy.IBattleLauncher.battleSerialId { get => battleSerialId; set => battleSerialId = value; }
    bool Game.Data.Economy.IBattleLauncher.isAuto { get => isAuto; set => isAuto = value; }
    bool Game.Data.Economy.IBattleLauncher.isTutor { get => isTutor; set => isTutor = value; }
    string? Game.Data.Economy.IBattleReplayHandOff.atkPlayerName { get => atkPlayerName; set => atkPlayerName = value; }
    string? Game.Data.Economy.IBattleReplayHandOff.defPlayerName { get => defPlayerName; set => defPlayerName = value; }
    object? Game.Data.Economy.IBattleReplayHandOff.resultPageExtraData { get => resultPageExtraData; set => resultPageExtraData = value; }
    BattleLog Game.Data.Economy.IBattleReplayHandOff.SwapBattleLogAttackAndDefenceSide(BattleLog battleLog, bool swapIsWin) =>
        SwapBattleLogAttackAndDefenceSide(battleLog, swapIsWin);

    /// <summary>A new log with the two teams exchanged and the outcome flipped when <paramref name="swapIsWin"/>; the given log is left as it is.</summary>
    public static BattleLog SwapBattleLogAttackAndDefenceSide(BattleLog battleLog, bool swapIsWin) =>
        new(battleLog.isWin ^ swapIsWin, battleLog.userDetail, battleLog.opponentDetail, battleLog.background,
            battleLog.battleId, battleLog.defenseTeam, battleLog.attackTeam, battleLog.roundLogs);

    /// <summary>Forgets the battle and puts the engine back to normal speed.</summary>
    public void Reset()
    {
        battleType = BattleType.None;
        battleSetting = null;
        battleSerialId = null;
        battleLogString = null;
        listOfBattleLogs = null;
        battleLogs = null;
        resultPageExtraData = null;
        rewards = null;
        bkgrdName = null;
        atkPlayerName = null;
        defPlayerName = null;
        battleCount = 0;
        score = 0;
        isTutor = false;
        loop.Time.TimeScale = 1;
    }
}
