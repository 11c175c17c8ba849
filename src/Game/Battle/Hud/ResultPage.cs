using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Sound;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;

using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Battle.Hud;

/// <summary>
/// The page over the battle scene when a replay ends: victory or defeat with its sound, the rewards, the
/// player's level and experience (with the level-up popup once the victory has played), the battle report.
/// The battle's end handling picks one of the three entry points and binds the buttons.
/// </summary>
public sealed partial class ResultPage : PageContainer
{
    const string AtkWin = Scene.BattleEndRouting.AtkWin, DefWin = Scene.BattleEndRouting.DefWin, OverRoundLimit = Scene.BattleEndRouting.OverRoundLimit;
    /// <summary>The length of the victory group's entrance (the timer that releases the rewards and the level-up).</summary>
    public const float VictoryAnimationLength = 1f;
    public const float RewardIconScale = 0.75f;

    readonly IServiceProvider diContainer;
    readonly UserLevelSettingManager? userLevelSettingManager;
    readonly GameAccountManager? gameAccountManager;
    readonly BattleManager? battleManager;
    readonly IconAnimationManager? iconAnimationManager;

    public UiTemplate? itemIconController, battleReportPopup, levelUpPopup;
    public bool victoryAnimationEnd, levelUp;
    public BattleLog[]? battleLogs;

    public Node? fullPageBlock;
    public Node? nextBtn, backBtn, vicFullPageBtn, defFullPageBtn, defFormationBtn, defSupportBtn, defAreaBtn, reportBtn;
    public Node? victoryGroup, defeatGroup;
    public ResultPageVictoryLayer? victoryLayer;
    public Text? playerLevelText, expText, addExpText, winConditionText;
    public Node? expGroup;
    public Image? expBar;
    public Node? rewardsGroup, mazeRewardsGroup, mazeRewardsGroupParent;
    public Text? mazeScoreText;
    public Node? victoryResultContentNormalGroup, victoryResultContentLocalArenaGroup, victoryResultContentMazeGroup, victoryResultContentMazeRewardGroup;
    public Text? victoryResultContentMazeGroupWinText, victoryResultContentMazeGroupWinScoreText;
    public Node? victoryResultContentTextGroup;
    public Text? victoryResultContentTextGroupText;
    public Node? defeatResultContentNormalGroup, normalDefeatText, campaignTowerDefeatTextGroup, defeatRewardsGroup, defeatRewardsRow;
    public Text? campaignTowerDefeatText;
    public Node? defeatResultContentTextGroup;
    public Text? defeatResultContentTextGroupText;

    /// <summary>The reward icons made, in order.</summary>
    public readonly List<ItemIconController> rewardIcons = new();
    readonly List<Observable<Unit>> _iconAnims = new();
    readonly Dictionary<string, int> _iconKeys = new();
    IDisposable? _profileUpdates;

    public ResultPage(IServiceProvider diContainer, UIManager uiManager, UserLevelSettingManager? userLevelSettingManager = null,
        GameAccountManager? gameAccountManager = null, BattleManager? battleManager = null, IconAnimationManager? iconAnimationManager = null) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.userLevelSettingManager = userLevelSettingManager;
        this.gameAccountManager = gameAccountManager;
        this.battleManager = battleManager;
        this.iconAnimationManager = iconAnimationManager;
        pageSignature = PageSignature.ResultPage;
        itemIconController = TemplateOrNull(InjectedObjectID.ItemIconController);
        battleReportPopup = TemplateOrNull(InjectedObjectID.BattleReportPopup);
        levelUpPopup = TemplateOrNull(InjectedObjectID.LevelUpPopup);
    }

    UiTemplate? TemplateOrNull(string id)
    {
        if (diContainer.GetService<ScreenTemplateRegistry>() is { } r && !r.IsBuilt(id)) return null;
        try { return diContainer.GetKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException) { return null; }
    }

    BattleType BattleType => battleManager?.battleType ?? BattleType.None;

    static bool IsDefeat(string? reason) => reason is DefWin or OverRoundLimit;

    // ---------- the full result

    /// <summary>The result with rewards and the player's level; <paramref name="currentLevel"/> and <paramref name="currentAp"/> are from before the battle (0 when unknown).</summary>
    public void ShowBattleResult(string? reason, BattleLog[]? battleLogs, RewardSetting[]? rewards, int expGain, int currentLevel, int currentAp)
    {
        this.battleLogs = battleLogs;
        if (battleManager != null) battleManager.finalReason = reason;
        if (reason == AtkWin)
        {
            SoundManager.Instance?.PlayOneShot(SoundEffect.BattleVictory);
            victoryGroup?.SetActive(true);
            victoryLayer?.Setup();
            AfterVictoryAnimation(() =>
            {
                victoryAnimationEnd = true;
                PlayRewardIcons();
            });
            // The reward's profile push comes right after the reply: the block follows it from the start.
            _profileUpdates?.Dispose();
            if (gameAccountManager != null)
                _profileUpdates = gameAccountManager.OnUserProfileUpdated.Subscribe(_ => UpdateUserExp(expGain, currentLevel, currentAp)).AddTo(this);
            UpdateUserExp(expGain, currentLevel, currentAp);
        }
        else if (IsDefeat(reason))
        {
            SoundManager.Instance?.PlayOneShot(SoundEffect.BattleDefeat);
            defeatGroup?.SetActive(true);
            PlayRewardIcons();
        }

        if (IsDefeat(reason)) AddDefeatRewardIcons(rewards);
        else if (BattleType == BattleType.Maze)
        {
            if (mazeScoreText != null) mazeScoreText.Value = Localization.Format("maze_battle_result_win_content_2", battleManager?.score ?? 0);
            AddRewardIcons(rewards, mazeRewardsGroup);
            if (rewards is not { Length: > 0 }) victoryResultContentMazeRewardGroup?.SetActive(false);
        }
        else AddRewardIcons(rewards, rewardsGroup);
    }

    /// <summary>What a lost battle paid, in the defeat's own group: the victory's reward row is not shown on a defeat.</summary>
    void AddDefeatRewardIcons(RewardSetting[]? rewards)
    {
        defeatRewardsGroup?.SetActive(rewards?.Any(r => r != null) == true);
        AddRewardIcons(rewards, defeatRewardsRow);
    }

    /// <summary>
    /// The campaign tower's result: its win or lose condition ("key::value") instead of the experience. A battle
    /// that ends on its own reason ("Atk Win", "Def Win", "Over round limit", or none) names no condition: the
    /// victory shows no condition line and the defeat keeps the usual defeat text.
    /// </summary>
    public void ShowCampaignTowerBattleResult(bool isWin, string? reason, BattleLog[]? battleLogs, RewardSetting[]? rewards)
    {
        this.battleLogs = battleLogs;
        var (key, value) = SplitCondition(reason);
        var condition = !string.IsNullOrEmpty(reason) && reason is not (AtkWin or DefWin or OverRoundLimit);
        if (battleManager != null) battleManager.finalReason = reason;
        if (isWin)
        {
            SoundManager.Instance?.PlayOneShot(SoundEffect.BattleVictory);
            expGroup?.SetActive(false);
            if (winConditionText != null)
            {
                winConditionText.Value = condition ? ConditionText("BattleResultWinConditionWin", key, value) : "";
                winConditionText.Node.SetActive(condition);
            }
            victoryGroup?.SetActive(true);
            victoryLayer?.Setup();
            AfterVictoryAnimation(PlayRewardIcons);
        }
        else
        {
            SoundManager.Instance?.PlayOneShot(SoundEffect.BattleDefeat);
            normalDefeatText?.SetActive(!condition);
            if (campaignTowerDefeatText != null) campaignTowerDefeatText.Value = condition ? ConditionText("BattleResultWinConditionLose", key, value) : "";
            campaignTowerDefeatTextGroup?.SetActive(condition);
            defeatGroup?.SetActive(true);
            PlayRewardIcons();
        }
        if (isWin) AddRewardIcons(rewards, rewardsGroup);
        else AddDefeatRewardIcons(rewards);
    }

    /// <summary>A condition reason as key and value; a missing part is empty.</summary>
    public static (string key, string value) SplitCondition(string? reason)
    {
        var parts = (reason ?? "").Split("::");
        return (parts.Length > 0 ? parts[0] : "", parts.Length > 1 ? parts[1] : "");
    }

    static string ConditionText(string prefix, string key, string value) => Localization.Get(prefix) + Localization.Format(prefix + key, value);

    /// <summary>No back or next: the page is left by a tap anywhere, which its hint says.</summary>
    public void LeaveByTapAnywhere()
    {
        backBtn?.SetActive(false);
        nextBtn?.SetActive(false);
        foreach (var button in new[] { vicFullPageBtn, defFullPageBtn })
            button?.Find("TapHint")?.SetActive(true);
    }

    /// <summary>The outcome and one line of text: no rewards, no experience, no next or back.</summary>
    public void ShowTextOnlyResult(string? reason, string? text, BattleLog[]? battleLogs)
    {
        this.battleLogs = battleLogs;
        if (battleManager != null) battleManager.finalReason = reason;
        LeaveByTapAnywhere();
        if (reason == AtkWin)
        {
            SoundManager.Instance?.PlayOneShot(SoundEffect.BattleVictory);
            victoryGroup?.SetActive(true);
            if (victoryResultContentTextGroupText != null) victoryResultContentTextGroupText.Value = text ?? "";
            victoryResultContentNormalGroup?.SetActive(false);
            victoryResultContentLocalArenaGroup?.SetActive(false);
            victoryResultContentMazeGroup?.SetActive(false);
            victoryResultContentTextGroup?.SetActive(true);
        }
        else if (IsDefeat(reason))
        {
            SoundManager.Instance?.PlayOneShot(SoundEffect.BattleDefeat);
            defeatGroup?.SetActive(true);
            if (defeatResultContentTextGroupText != null) defeatResultContentTextGroupText.Value = text ?? "";
            defeatResultContentNormalGroup?.SetActive(false);
            defeatResultContentTextGroup?.SetActive(true);
        }
        else return;
        AfterVictoryAnimation(() => victoryAnimationEnd = true);
    }

    void AfterVictoryAnimation(Action then)
    {
        PlayGroupEntrance(victoryGroup is { ActiveSelf: true } ? victoryGroup : defeatGroup);
        StartRoutine(After(VictoryAnimationLength, then));
    }

    static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    void AddRewardIcons(RewardSetting[]? rewards, Node? parent)
    {
        if (rewards == null || parent == null || itemIconController == null) return;
        foreach (var reward in rewards)
        {
            if (reward == null) continue;
            var node = itemIconController.Instantiate(diContainer, parent);
            if (node.GetComponent<ItemIconController>() is not { } icon) continue;
            icon.Setup(reward.ToItemData(), null, null, RewardIconScale, RewardIconScale, true, false);
            if (iconAnimationManager != null) iconAnimationManager.DoSetupIcon(icon, this, _iconAnims, _iconKeys);
            rewardIcons.Add(icon);
        }
    }

    bool _playingIcons;

    void PlayRewardIcons()
    {
        if (_playingIcons || iconAnimationManager == null) return;
        _playingIcons = true;
        StartRoutine(iconAnimationManager.ProcessItemAnimation(this, _iconAnims));
    }

    // ---------- level and experience

    /// <summary>The player's level and the experience within it (full at the top level); raises the level-up popup once when the level rose.</summary>
    public void UpdateUserExp(int expGain, int currentLevel, int currentAp)
    {
        var profile = gameAccountManager?.currentUserProfile;
        var level = profile?.level ?? 0;
        if (playerLevelText != null) playerLevelText.Value = Localization.Format("resultPage_player_level", level);
        var a = userLevelSettingManager?.GetSetting(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var b = userLevelSettingManager?.GetSetting((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (b != null)
        {
            var into = (profile?.exp ?? 0) - (a?.totalExp ?? 0);
            var span = b.totalExp - (a?.totalExp ?? 0);
            if (expText != null) expText.Value = Localization.Format("resultPage_player_exp", into, span);
            if (expBar != null) expBar.FillAmount = span > 0 ? Math.Clamp((float)into / span, 0, 1) : 1;
            if (addExpText != null) addExpText.Value = "+" + expGain.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            if (expText != null) expText.Value = Localization.Get("resultPage_player_exp_max");
            if (expBar != null) expBar.FillAmount = 1;
            if (addExpText != null) addExpText.Value = "";
        }
        if (currentLevel != 0 && !levelUp && currentLevel < level)
        {
            levelUp = true;
            StartRoutine(LevelUpRoutine(currentLevel, currentAp));
        }
    }

    /// <summary>
    /// The stamina the level-up started from: what the player holds now less what the levels reached gave (their
    /// <c>levelUpStamina</c>), so the battle's own cost is already paid in it; the stamina before the battle when the
    /// level table is not known.
    /// </summary>
    int ApBeforeLevelUp(int newAp, int fromLevel, int toLevel)
    {
        if (userLevelSettingManager == null || toLevel <= fromLevel) return newAp;
        var given = 0;
        for (var level = fromLevel + 1; level <= toLevel; level++)
            given += userLevelSettingManager.GetSetting(level.ToString(System.Globalization.CultureInfo.InvariantCulture))?.levelUpStamina ?? 0;
        return Math.Max(0, newAp - given);
    }

    /// <summary>Set when the level-up popup opened (for the tests).</summary>
    public LevelUpPopup? shownLevelUpPopup;

    IEnumerator LevelUpRoutine(int currentLevel, int currentAp)
    {
        fullPageBlock?.SetActive(true);
        yield return new WaitUntil(() => victoryAnimationEnd);
        if (levelUpPopup == null)
        {
            fullPageBlock?.SetActive(false);
            yield break;
        }
        var profile = gameAccountManager?.currentUserProfile;
        var popup = uiManager.ShowPopup<LevelUpPopup>(levelUpPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        shownLevelUpPopup = popup;
        var newLevel = profile?.level ?? currentLevel;
        var newAp = profile?.ap ?? currentAp;
        popup.SetData(currentLevel, ApBeforeLevelUp(newAp, currentLevel, newLevel), newLevel, newAp);
        popup.onCloseDelegate += () => fullPageBlock?.SetActive(false);
    }

    // ---------- the report

    /// <summary>Opens the battle report over the page with the replayed logs.</summary>
    public void OnClickResultBtn()
    {
        if (battleReportPopup == null) return;
        var popup = uiManager.ShowPopup<BattleReportPopup>(battleReportPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Setup(battleLogs ?? []);
    }
}
