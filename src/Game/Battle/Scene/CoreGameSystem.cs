using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Battle.Actions;
using Game.Battle.Hud;
using Game.Core;
using Game.Core.Resources;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Theme;
using R3;

namespace Game.Battle.Scene;

/// <summary>
/// The controller of the battle scene: it reads the hand-off, builds both teams of each battle from its
/// log, plays the battles one after the other round by round and action by action, and holds the shared
/// state the action, effect and number routines read and write. The client computes no combat value:
/// every unit state shown is a copy of one the server logged.
/// </summary>
public partial class CoreGameSystem : Component
{
    /// <summary>A display effect that lives for a number of rounds; the round ends age it.</summary>
    public sealed class EffectGameObject(BattlePet? pet, Node effectGo, string? effectId, int duration, double triggerTime)
    {
        public BattlePet? pet = pet;
        public Node effectGo = effectGo;
        public string? effectId = effectId;
        public int duration = duration;
        public double triggerTime = triggerTime;
    }

    public readonly record struct EffectJoint(string effectName, string jointName);
    public readonly record struct BuffEffect(string buffId, string effectName);

    public const string BattleTimeScaleKey = "BattleTimeScale";
    public const float GodSpFull = 120;
    public const string AtkTeamInTweenId = "BattleSceneAtkTeamIn";
    /// <summary>The hero whose background skeleton the scene loads at start (for the result page).</summary>
    public const string ResultHeroId = "1103";

    // ---------- services

    public readonly UIManager uiManager;
    public readonly GameAccountManager? gameAccountManager;
    public readonly BattleManager battleManager;
    public readonly SkillDisplaySettingManager? skillDisplaySettingManager;
    public readonly BuffDisplaySettingManager? buffDisplaySettingManager;
    public readonly HeroSettingManager? heroSettingManager;
    public readonly PlayerPrefsManager? playerPrefManager;
    public readonly IFunctionLocks processLockManager;
    public readonly IEquippedSkins userPoseSkinManager;
    public readonly IHeroBackgroundSpines heroUtility;
    public readonly ResourceManager? resources;
    public readonly IServiceProvider services;

    // ---------- scene objects (set by the scene's template)

    public BattleSceneController? sceneController;
    public FadeGroup? sceneUICanvasGroup;
    public Node? hitEffectRoot;
    public Node? HpBarRoot;
    public string HpBarPrefabPath = HpBar.PrefabPath;
    public Node? BattleTextRoot, BattleTextUiRoot, BannerRoot;
    public Node? bgImage;
    public ThemedImage? bgBack, bgGround, bgFront;
    public Node[] atkLayerArray = [], defLayerArray = [];
    public Node[] atkTeamsGo = [], defTeamsGo = [];
    public Node? atkGodPanel, atkTeamPanel, defGodPanel, defTeamPanel;
    public BattleGod? currentAtkGod, currentDefGod;
    public List<BattleGodIcon> atkGodIcons = new();
    public Text? atkHpDebugText, defHpDebugText;
    public Image? atkTeamTotalHpBar, defTeamTotalHpBar;
    public Node? uICanvas;
    public Node? atkPlayerInfoPanel, defPlayerInfoPanel;
    public ThemedImage? atkPlayerIcon, atkPlayerTitleIcon, defPlayerIcon, defPlayerTitleIcon;
    public Text? atkPlayerNameText, defPlayerNameText;
    public Node? roundInfo;
    public Node[] roundTabs = [];
    public Color roundFalseColor = UiTheme.Colors.TextMuted;
    public FadeGroup? roundDisplayBlackBlocker;
    public Node? battleRoundDisplayEffect;
    public Text? battleRoundDisplayText;
    public Node? battleTurnInfoGroup;
    public Text? battleTurnDisplayText;
    public Node? petPanel;
    public Node? pauseButton;
    public ThemedImage? gameSpeedIcon;
    public Art[] gameSpeedSprite = [];
    public Node? skipButtonLock;
    public Text? atkTeamGodSpText;
    public Image? atkTeamGodSpBar;

    // ---------- state

    public bool battleStart, battleEnd, pauseGame;
    public float timeScale = 1;
    public AssetBundleRes? hitEffectAssetBundle;
    public readonly List<AssetBundleRes> assetBundleResList = new();
    /// <summary>Round-limited display effects of this scene (aged at each round end).</summary>
    public readonly List<EffectGameObject> pendingDestroyGoList = new();
    public BattleLog battleLog = new();
    public readonly List<BattleLog> battleLogs = new();
    public List<RoundLog>? roundLogs;
    public readonly List<EffectJoint> effectJointMap = [.. Game.Battle.Effects.EffectTables.EffectJoints];
    public readonly List<BuffEffect> effectIdEffectMap = [.. Game.Battle.Effects.EffectTables.ByEffectId],
        buffIdEffectMap = [.. Game.Battle.Effects.EffectTables.ByBuffValue], skillIdEffectMap = [.. Game.Battle.Effects.EffectTables.BySkillId];
    public float actionMoveTime = 0.2f, actionWaitTime, petAtkWaitTime = 0.5f;
    public Vector3 atkTeamPosition = new(-75, -50, -22), defTeamPosition = new(75, -50, -22);
    public List<Vector3> atkTeamPositions = SlotHomes(-1), defTeamPositions = SlotHomes(1);
    public string? atkTeamId, defTeamId;
    public Dictionary<string, BattleGod>? atkTeamGods, defTeamGods;
    public Dictionary<string, BattlePet>? atkTeamPets, defTeamPets;
    public TextureRes? bgBackRes, bgGroundRes, bgFrontRes;
    public string? preEndReason;
    public ShakeDirection shakeDirection = ShakeDirection.Anywhere;
    public float shakingScreen, shakeRange;
    /// <summary>The unscaled time of each unit's last number, and the delay its numbers have built up this round.</summary>
    public readonly Dictionary<string, double> lastDamageSerialIdDict = new();
    public readonly Dictionary<string, float> petDelayDict = new();
    public List<BattlePet> targetPets = new();
    public BattleGod? executeGod;
    public double atkTeamMaxTotalHp, defTeamMaxTotalHp, atkTeamCurrentTotalHp, defTeamCurrentTotalHp;
    public static int cameraEventEmptyValue = -10000;
    public float cameraZoomWeight = cameraEventEmptyValue, cameraZoomDuration = cameraEventEmptyValue;
    public int cameraShakeWeight = cameraEventEmptyValue;
    public float cameraShakeDuration = cameraEventEmptyValue;
    public int cameraFollowTargetWeight = cameraEventEmptyValue;
    public float cameraFollowTargetTransition = cameraEventEmptyValue;
    public int cameraFollowSourceWeight = cameraEventEmptyValue;
    public float cameraFollowSourceTransition = cameraEventEmptyValue;
    public double atkTeamGodSp;
    public int atkLastSkillGodPosition = -1;
    public int currentRound;
    public int gameCount;
    public bool switchingScene;
    public readonly Subject<SkeletonEvent> effectSpineEvent = new();
    public readonly Subject<BattlePet.SpineEffectEvent> petEffectSpineEvent = new();
    public readonly Subject<BattlePet> shieldBreakEvent = new();
    public bool showSpeedLockTips = true;
    /// <summary>The reason the last battle ended with (its <see cref="ActionDisplayType.BattleEnd"/> action, or the skip).</summary>
    public string? battleEndReason;

    /// <summary>The sequence being played, or none.</summary>
    public Routine? sequenceRoutine;

    public CoreGameSystem(IServiceProvider services, UIManager uiManager, BattleManager battleManager, IFunctionLocks processLockManager,
        IEquippedSkins userPoseSkinManager, IHeroBackgroundSpines heroUtility, GameAccountManager? gameAccountManager = null,
        SkillDisplaySettingManager? skillDisplaySettingManager = null, BuffDisplaySettingManager? buffDisplaySettingManager = null,
        HeroSettingManager? heroSettingManager = null, PlayerPrefsManager? playerPrefManager = null, ResourceManager? resources = null)
    {
        this.services = services;
        this.uiManager = uiManager;
        this.battleManager = battleManager;
        this.processLockManager = processLockManager;
        this.userPoseSkinManager = userPoseSkinManager;
        this.heroUtility = heroUtility;
        this.gameAccountManager = gameAccountManager;
        this.skillDisplaySettingManager = skillDisplaySettingManager;
        this.buffDisplaySettingManager = buffDisplaySettingManager;
        this.heroSettingManager = heroSettingManager;
        this.playerPrefManager = playerPrefManager;
        this.resources = resources;
    }

    /// <summary>Slot home points, 0 to 5: the front row near the middle, the back row behind it; <paramref name="side"/> −1 attacker, 1 defender.</summary>
    static List<Vector3> SlotHomes(int side) =>
    [
        new(side * 90f, -30, -12), new(side * 164.3f, -95, -22), new(side * 221.4f, -175, -42),
        new(side * 250f, -30, -12), new(side * 342.1f, -95, -22), new(side * 412.2f, -175, -42),
    ];

    // ---------- creation

    protected override void Start()
    {
        StartBannerClearance();
        StartRoutine(Create());
    }

    /// <summary>The creation routine: music, controls, then the hand-off's battles.</summary>
    protected virtual IEnumerator Create()
    {
        var type = battleManager.battleType;
        SoundManager.Instance?.CrossfadeBGM(type is BattleType.GuildEventBoss or BattleType.MultiBoss ? "03_BossTheme" : "02_BattleTheme", 1);
        pauseButton?.SetActive(gameAccountManager?.currentUserProfile?.HasCompletedChapter(1, 3) == true);
        SetSpeedIcon();
        BindControls();
        skipButtonLock?.SetActive(!processLockManager.CheckFunctionActive(FunctionLock.SkipBattle));
        if (battleManager.isTutor)
        {
            atkPlayerInfoPanel?.SetActive(false);
            defPlayerInfoPanel?.SetActive(false);
        }
        atkHpDebugText?.Node.SetActive(false);
        defHpDebugText?.Node.SetActive(false);

        if (battleManager.battleLogs != null)
            sequenceRoutine = StartRoutine(StartBattles(battleManager.battleLogs));
        else if (!string.IsNullOrEmpty(battleManager.listOfBattleLogs) && ReadTestBattle(battleManager.listOfBattleLogs) is { } log)
        {
            battleManager.battleLogs = [log];
            sequenceRoutine = StartRoutine(StartBattles(battleManager.battleLogs));
        }

        heroUtility.GetHeroBGSpine(ResultHeroId, 1, "0").Take(1).Subscribe(bundle =>
        {
            if (bundle != null) assetBundleResList.Add(bundle);
        }, _ => { }).AddTo(this);
        yield return null;
    }

    static BattleLog? ReadTestBattle(string text)
    {
        try { return JsonSerializer.Deserialize<TestBattleStartResponse>(text, WireJson.Options)?.log; }
        catch (JsonException e)
        {
            Logger.Warning("battle: the debug battle text is not a battle: " + e.Message);
            return null;
        }
    }

    protected override void OnDestroy()
    {
        StopBannerClearance();
        foreach (var bundle in assetBundleResList) resources?.Unload(bundle);
        assetBundleResList.Clear();
        foreach (var res in new[] { bgBackRes, bgGroundRes, bgFrontRes })
            if (res != null) resources?.Unload(res);
        numbersShown.Dispose();
        effectSpineEvent.Dispose();
        petEffectSpineEvent.Dispose();
        shieldBreakEvent.Dispose();
    }

    /// <summary>The speed icon for the chosen speed (1, 2 or 3).</summary>
    void SetSpeedIcon() => SetSpeedIcon(timeScale);

    void SetSpeedIcon(float speed)
    {
        var i = (int)speed - 1;
        if (gameSpeedIcon == null || i < 0 || i >= gameSpeedSprite.Length) return;
        gameSpeedIcon.Art = gameSpeedSprite[i];
        gameSpeedIcon.Node.InvalidateDrawing();
    }

    // ---------- the sequence of battles

    /// <summary>Plays the battles of a sequence one after the other.</summary>
    public IEnumerator StartBattles(IReadOnlyList<BattleLog>? logs)
    {
        roundInfo?.SetActive(battleManager.displayRoundInfo);
        if (logs == null)
        {
            yield return null;
            yield break;
        }
        battleLogs.Clear();
        gameCount = 0;
        for (int i = 0; i < roundTabs.Length; i++) roundTabs[i].SetActive(logs.Count > 1 && i < logs.Count);
        foreach (var log in logs) AddBattleLog(log);
        yield return PlaySequenceFrom(0);
    }

    /// <summary>Plays the battles of the sequence from <paramref name="first"/> on (a skip to the next battle resumes here).</summary>
    IEnumerator PlaySequenceFrom(int first)
    {
        gameCount = first;
        while (gameCount < battleLogs.Count)
        {
            var log = battleLogs[gameCount];
            for (int i = 0; i < roundTabs.Length; i++)
                if (roundTabs[i].GetComponentInChildren<Text>() is { } label) label.Color = i == gameCount ? Color.White : roundFalseColor;
            SetUpBattle(log, false, 1);
            // The auto chain skips each battle of a sequence, so it hears of every one.
            Ends.stageBattleAuto?.BattleOnStarted(this);
            yield return StartBattle();
            gameCount++;
        }
        yield return null;
    }

    /// <summary>Appends a copy of a log (the decoded log itself is never changed by the replay).</summary>
    public void AddBattleLog(BattleLog log) => battleLogs.Add(new BattleLog(log.isWin, log.userDetail, log.opponentDetail, log.background,
        log.battleId, log.attackTeam, log.defenseTeam, log.roundLogs));

    // ---------- lookups

    public BattlePet? FindPet(string? serialId)
    {
        if (string.IsNullOrEmpty(serialId)) return null;
        if (atkTeamPets != null && atkTeamPets.TryGetValue(serialId, out var a)) return a;
        return defTeamPets != null && defTeamPets.TryGetValue(serialId, out var d) ? d : null;
    }

    /// <summary>The units of the ids, in their order; ids of no unit (gods, reasons) are left out.</summary>
    public List<BattlePet> FindPets(IEnumerable<string?>? petIds)
    {
        var list = new List<BattlePet>();
        if (petIds == null) return list;
        foreach (var id in petIds)
            if (FindPet(id) is { } pet) list.Add(pet);
        return list;
    }

    public BattleGod? FindGod(string? serialId)
    {
        if (string.IsNullOrEmpty(serialId)) return null;
        if (atkTeamGods != null && atkTeamGods.TryGetValue(serialId, out var a)) return a;
        return defTeamGods != null && defTeamGods.TryGetValue(serialId, out var d) ? d : null;
    }

    public bool IsAttackTeamGod(string? serialId) => serialId != null && atkTeamGods?.ContainsKey(serialId) == true;
    public bool IsDefendTeamGod(string? serialId) => serialId != null && defTeamGods?.ContainsKey(serialId) == true;
    public bool IsAttackTeam(string? serialId) => serialId != null && atkTeamPets?.ContainsKey(serialId) == true;
    public bool IsDefendTeam(string? serialId) => serialId != null && defTeamPets?.ContainsKey(serialId) == true;

    /// <summary>A number for display: above 100000 the whole thousands and "K", otherwise grouped without decimals.</summary>
    public static string GetValueString(double value) =>
        value > 100000
            ? Math.Floor(value / 1000).ToString("0", CultureInfo.InvariantCulture) + "K"
            : value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Waits <paramref name="time"/> seconds of scaled time, then calls <paramref name="action"/>.</summary>
    public IEnumerator WaitSecondToDo(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action();
    }

    /// <summary>Whether the first battle of the hand-off is a win.</summary>
    public bool AutoBattle() => battleManager.battleLogs is { Length: > 0 } logs && logs[0].isWin;
}
