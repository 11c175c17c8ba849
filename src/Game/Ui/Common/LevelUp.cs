/*
 * Shows the outcome of an upgrade in two ways: a floating overlay of power and stat changes, and a
 * popup for a new player level. The overlay can start from two stat lists, which are reduced to
 * differences, turned into localized names and then animated as staggered lines. Each finished
 * animation asks for removal, and the overlay goes once no child is still visible. The popup
 * writes the old and new values, then walks the system settings and hands up to two rows to its
 * bars, which compare them with the account's level.
 */
using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Ui.Common;

/// <summary>
/// The floating overlay after an upgrade: the battle power with its change and one line per changed
/// stat, which rise, stay about one and a half seconds and fade away; then the overlay removes itself.
/// </summary>
public partial class FormationLevelUpEffect : Component, IBattlePowerEffect
{
    readonly IBattlePower? powerManager;
    public UiTemplate? cellPrefab;
    public Text? battlePowerTMP, battlePowerAddTMP;
    public FadeGroup? battlePowerCore;
    readonly IServiceProvider? _services;

    public FormationLevelUpEffect(IServiceProvider? services = null, IBattlePower? powerManager = null)
    {
        this.powerManager = powerManager;
        _services = services;
    }

    /// <summary>
    /// Replaces stat types by their localized names, which become the keys, and passes on to the
    /// overload that builds the lines.
    /// </summary>
    public void Setup(Dictionary<StatType, float> status)
    {
        var named = new Dictionary<string, float>();
        foreach (var (type, value) in status) named[Localization.Get(type.ToString())] = value;
        Setup(named);
    }

    /// <summary>
    /// Starts the power block and the stat lines, which run independently of each other. A null
    /// status is allowed and shows the power block alone.
    /// </summary>
    public void Setup(Dictionary<string, float>? status)
    {
        var data = powerManager?.powerData ?? new PowerData();
        var core = battlePowerCore;
        if (core != null)
        {
            if (data.addPower != 0)
            {
                if (battlePowerTMP != null) battlePowerTMP.Value = NumberHelper.SimplifyAsChinese((long)data.originPower, "0.0");
                if (battlePowerAddTMP != null)
                    battlePowerAddTMP.Value = data.addPower > 0
                        ? "+" + NumberHelper.SimplifyAsChinese((long)data.addPower, "0.0")
                        : "<#F9423A>" + NumberHelper.SimplifyAsChinese((long)data.addPower, "0.0");
                core.Alpha = 0;
                core.Node.LocalPosition = new System.Numerics.Vector2(0, 30);
                // Visible at 0.05 + 0.15 = 0.2 s, held for 1.5 s, gone at 1.85 s. The move below
                // uses the same times, rising from 30 to 100 and then to 170.
                core.FadeTo(1, 0.15f).SetDelay(0.05f).OnComplete(() =>
                    core.FadeTo(0, 0.15f).SetDelay(1.5f).OnComplete(CompleteDestroy));
                core.Node.MoveLocalY(100, 0.15f).SetDelay(0.05f).OnComplete(() =>
                    core.Node.MoveLocalY(170, 0.15f).SetDelay(1.5f));
            }
            else
            {
                // With no change in power the block stays invisible and this move serves as a
                // timer: it ends at 1.6 s and asks for removal, so an overlay without any lines
                // also goes away.
                core.Alpha = 0;
                core.Node.MoveLocalY(0, 0.1f).SetDelay(1.5f).OnComplete(CompleteDestroy);
            }
        }
        if (status == null || cellPrefab == null) return;
        int i = 0;
        foreach (var (text, value) in status)
        {
            var line = cellPrefab.Instantiate(_services, Node);
            // The line must carry a FadeGroup, because CompleteDestroy judges by it whether the
            // line is still visible.
            var group = line.GetComponent<FadeGroup>() ?? line.AddComponent(new FadeGroup());
            group.Alpha = 0;
            // The cast drops the fraction: 12.9 is shown as +12, and -7.8 as -7, whose minus comes
            // from the number itself.
            long whole = (long)value;
            if (line.GetComponentInChildren<Text>(includeInactive: true) is { } label)
                label.Value = value >= 0 ? text + " <#60d5dc>+" + whole.ToString(CultureInfo.InvariantCulture) : text + " <#F9423A>" + whole.ToString(CultureInfo.InvariantCulture);
            float lag = 0.05f * i;
            group.FadeTo(1, 0.15f).SetDelay(0.05f + lag).OnComplete(() => group.FadeTo(0, 0.15f).SetDelay(1.5f + lag));
            line.LocalPosition = new System.Numerics.Vector2(0, -35 - 35 * i);
            float rest = 35 - 35 * i, end = 105 - 35 * i;
            line.MoveLocalY(rest, 0.15f).SetDelay(0.05f + lag).OnComplete(() =>
                line.MoveLocalY(end, 0.15f).SetDelay(1.5f + lag).OnComplete(CompleteDestroy));
            i++;
        }
    }

    /// <summary>The effect of the difference between two stat lists; unchanged stats are left out.</summary>
    public void SetupChanges(List<StatModify> beforeStatus, List<StatModify> afterStatus)
    {
        // Sums the list after and subtracts the list before, so repeated entries of a stat add up.
        // With 120 + 10 after and 100 + 5 before the total is 25; a stat found only before comes
        // out negative.
        var totals = new Dictionary<StatType, float>();
        foreach (var s in afterStatus) totals[s.statType] = totals.GetValueOrDefault(s.statType) + s.value + s.extraValue;
        foreach (var s in beforeStatus) totals[s.statType] = totals.GetValueOrDefault(s.statType) - (s.value + s.extraValue);
        Setup(totals.Where(t => t.Value != 0).ToDictionary(t => t.Key, t => t.Value));
    }

    /// <summary>Removes the overlay once every child is fully transparent.</summary>
    public void CompleteDestroy()
    {
        // Called at the end of several animations: the earlier calls return here while another
        // child still shows. Children without a FadeGroup do not hold up the removal.
        foreach (var child in Node.Children)
            if (child.GetComponent<FadeGroup>() is { } g && g.Alpha != 0) return;
        Node.Destroy();
    }
}

/// <summary>Congratulates on a new player level: old and new level and AP, and the next systems that open.</summary>
public partial class LevelUpPopup : PopupContainer
{
    public const float OneSystemHeight = 341.5f, TwoSystemsHeight = 412f;

    readonly GameSystemReqiureLevelSettingManager userLevelSettingManager;
    readonly IUserAccount gameAccountManager;
    readonly ITriggerPackages? userPackageManager;
    public Node? popup;
    public Text? currentLevelText, newLevelText, currentApText, newApText;
    public Node? noUnlockTips;
    public GameSystemReqiureLevelBar? gameSystemReqiureLevelBar1, gameSystemReqiureLevelBar2;

    public LevelUpPopup(IServiceProvider diContainer, GameSystemReqiureLevelSettingManager userLevelSettingManager, IUserAccount gameAccountManager,
        ITriggerPackages? userPackageManager = null) : base(diContainer)
    {
        this.userLevelSettingManager = userLevelSettingManager;
        this.gameAccountManager = gameAccountManager;
        this.userPackageManager = userPackageManager;
    }

    protected override void Start()
    {
        base.Start();
        // Triggered packages waiting for the player are offered right after the level-up.
        onCloseDelegate += () =>
        {
            // Runs on the loop's routines rather than on the popup, which is closing at this
            // moment.
            if (userPackageManager != null) Loop.Routines.Start(userPackageManager.ShowTriggerPackagePopup());
        };
    }

    /// <summary>
    /// Writes the level and AP texts, then shows the first two systems not below the player's
    /// level. If none qualifies, the popup's height, the tips and the bars are left as they were.
    /// </summary>
    public void SetData(int currentLevel, int currentAp, int newLevel, int newAp)
    {
        if (currentLevelText != null) currentLevelText.Value = Localization.Format("LevelUpPopupLevel", currentLevel);
        if (newLevelText != null) newLevelText.Value = Localization.Format("LevelUpPopupLevel", newLevel);
        if (currentApText != null) currentApText.Value = currentAp.ToString(CultureInfo.InvariantCulture);
        if (newApText != null) newApText.Value = newAp.ToString(CultureInfo.InvariantCulture);
        // The profile's level decides which systems are listed; newLevel only stands in when there
        // is no profile.
        int level = gameAccountManager.currentUserProfile?.level ?? newLevel;
        int shown = 0;
        // Nothing is sorted here, so the systems shown are the first matches in the order of
        // ConfigMap.
        foreach (var row in userLevelSettingManager.ConfigMap.Values)
        {
            // A system that needs exactly this level is kept, as it has just opened: at level 10,
            // rows for 5, 10, 15 and 20 give 10 and 15.
            if (row.requireLevel < level) continue;
            shown++;
            var bar = shown == 1 ? gameSystemReqiureLevelBar1 : gameSystemReqiureLevelBar2;
            // Set on each match, so a second system replaces the height for one with the taller
            // one.
            if (popup != null) popup.Size = popup.Size with { Y = shown == 1 ? OneSystemHeight : TwoSystemsHeight };
            if (shown == 1) noUnlockTips?.SetActive(false);
            bar?.SetData(row);
            bar?.Node.SetActive(true);
            if (shown == 2) break;
        }
    }
}

/// <summary>One game system of the level-up popup: its name, description and the level that opens it.</summary>
public partial class GameSystemReqiureLevelBar(IUserAccount gameAccountManager) : Component
{
    public bool show;
    public Text? titleText, descriptionText, reqiureLevelText;

    public void SetData(GameSystemReqiureLevelSetting setting)
    {
        show = true;
        if (titleText != null) titleText.Value = Localization.Get("GameSystemReqiureLevelTitle_" + setting.systemKey);
        if (descriptionText != null) descriptionText.Value = Localization.Get("GameSystemReqiureLevelDescription_" + setting.systemKey);
        // Without a profile the level counts as 0, so a system that needs level 1 or more reads as
        // locked. A level equal to the requirement reads as unlocked.
        int level = gameAccountManager.currentUserProfile?.level ?? 0;
        if (reqiureLevelText != null)
            reqiureLevelText.Value = Localization.Format(level < setting.requireLevel ? "GameSystemReqiureLevelLocked" : "GameSystemReqiureLevelUnlocked", setting.requireLevel);
    }
}
