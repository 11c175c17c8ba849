using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Screens.Home.Quest;

/// <summary>What the quest and achievement rows share: the reward strip, the state's parts and the held claim.</summary>
public abstract class QuestRowBase(IServiceProvider services, UIManager uiManager, PendingRequests pending, GameAccountManager gameAccountManager) : Component
{
    public const float RewardScale = 0.8f;

    protected readonly IServiceProvider services = services;
    protected readonly UIManager uiManager = uiManager;
    protected readonly GameAccountManager gameAccountManager = gameAccountManager;

    public ScrollRect? rewardIconScroll;
    public Node? rewardIconGrid;
    public readonly List<ItemIconController> rewardIcons = new();
    /// <summary>The rewards the row shows: what its claim gives.</summary>
    public IReadOnlyList<ItemData> rewards = [];
    public CommonProcessBar? processBar;
    public Node? completedText, claimedBlock;
    public CommonButton? redirectButton, claimButton;
    IDisposable? _claim;

    public QuestRowView View { get; private set; }

    /// <summary>True while this row's claim waits for its answer.</summary>
    public bool IsClaiming => _claim != null;

    protected override void Awake()
    {
        if (claimButton != null) claimButton.onClick += OnClickClaimButton;
        if (redirectButton != null) redirectButton.onClick += OnClickRedirectButton;
    }

    /// <summary>Shows the rewards: icons reused in order, new ones made, the rest hidden; the strip scrolls only past four.</summary>
    public void SetReward(IReadOnlyList<ItemData> items)
    {
        rewards = items;
        if (rewardIconGrid == null) return;
        var ctx = new TemplateContext(services);
        for (int i = 0; i < items.Count; i++)
        {
            if (i >= rewardIcons.Count) rewardIcons.Add(EventParts.RewardIcon(ctx, rewardIconGrid, RewardScale));
            rewardIcons[i].Node.Parent!.SetActive(true);
            rewardIcons[i].Setup(items[i], null, null, RewardScale, RewardScale, true, true);
        }
        for (int i = items.Count; i < rewardIcons.Count; i++) rewardIcons[i].Node.Parent!.SetActive(false);
        if (rewardIconScroll == null) return;
        rewardIconScroll.Horizontal = items.Count > QuestRules.ScrollableRewards;
        rewardIconScroll.HorizontalNormalizedPosition = 0;
    }

    protected void Show(QuestRowView view, long progress, long target)
    {
        View = view;
        processBar?.Node.SetActive(view.Progress);
        if (view.Progress) processBar?.SetProcess(progress, target);
        completedText?.SetActive(view.Completed);
        // A row whose game system has no page to go to, or one still locked, offers no 前往.
        redirectButton?.Node.SetActive(view.Redirect && CanRedirect);
        claimButton?.Node.SetActive(view.Claim);
        claimedBlock?.SetActive(view.ClaimedBlock);
    }

    /// <summary>
    /// Sends the claim and holds on it with the buttons hidden. Accepted: the reward popup shows the row's rewards and the
    /// row's list is asked for again, whose reply redraws the row. Refused or timed out: the row is drawn again from the manager's record, with an alert.
    /// </summary>
    protected void Claim(string eventName, Action send, Action refresh, Action rebind)
    {
        if (_claim != null) return;
        Show(View.Claiming, 0, 0);
        var given = rewards;
        _claim = pending.OnClaim(services, uiManager, eventName, () => IsRemoved ? [] : given, result =>
        {
            _claim = null;
            if (IsRemoved) return;
            if (result.IsReplied) refresh();
            else rebind();
        });
        send();
        UiSound.PlayOneShot(this, SoundEffect.QuestBottom);
    }

    public abstract void OnClickClaimButton();

    /// <summary>The game system the row counts, as its table writes it.</summary>
    protected abstract string? GameSystemName { get; }

    public QuestRedirect Redirect => QuestRedirects.Of(GameSystemName);

    public bool CanRedirect => QuestRedirects.Opens(Redirect, gameAccountManager.currentUserProfile,
        key => (services.GetService(typeof(Game.Data.Tutorial.ProcessLockManager)) as Game.Data.Tutorial.ProcessLockManager)?.OpenLevel(key) ?? 0);

    /// <summary>Opens where the quest is done, through the home page's own entry, over the quest page: back returns to the quests.</summary>
    public void OnClickRedirectButton()
    {
        if (!CanRedirect || uiManager.GetPageInBasicUIPageList<MainPageBg>() is not { } home) return;
        switch (Redirect)
        {
            case QuestRedirect.MainStory: home.OnClickMainStoryButton(); break;
            case QuestRedirect.Campaign: home.OnClickCampaignButton(); break;
            case QuestRedirect.Store: home.OnClickStoreButton(); break;
            case QuestRedirect.Heroes: home.OnClickFormationButton(); break;
            case QuestRedirect.Guild: home.OnClickGuildButton(); break;
        }
    }

    protected override void OnDestroy() => _claim?.Dispose();
}

/// <summary>A daily or weekly quest: its title, rewards (some growing with the level), progress and one button of its state.</summary>
public sealed partial class QuestBar(IServiceProvider services, UIManager uiManager, PendingRequests pending, UserQuestManager userQuestManager,
    DailyQuestSettingManager dailyQuestSettingManager, WeeklyQuestSettingManager weeklyQuestSettingManager, GameAccountManager accounts)
    : QuestRowBase(services, uiManager, pending, accounts)
{
    public Text? questText;
    public bool isDailyQuest;
    public QuestSetting? setting;
    public QuestRecord? record;

    protected override string? GameSystemName => setting?.gameSystem;

    public void SetData(QuestRecord record, bool isDailyQuest)
    {
        this.record = record;
        this.isDailyQuest = isDailyQuest;
        setting = isDailyQuest ? dailyQuestSettingManager.GetSetting(record.questId) : weeklyQuestSettingManager.GetSetting(record.questId);
        var level = gameAccountManager.currentUserProfile?.level ?? 0;
        SetReward((setting?.rewardList ?? []).Where(r => r != null).Select(r => QuestRules.RewardItem(r, level)).ToList());
        if (questText != null) questText.Value = Localization.Get((isDailyQuest ? "DailyQuestName_" : "WeeklyQuestName_") + record.questId);
        var target = setting?.count ?? 0;
        Show(IsClaiming ? QuestRules.ViewOf(record.isClaimed, record.count, target).Claiming : QuestRules.ViewOf(record.isClaimed, record.count, target), record.count, target);
    }

    public override void OnClickClaimButton()
    {
        if (record?.questId is not { } questId) return;
        var daily = isDailyQuest;
        Claim(daily ? UserQuestManager.ClaimDailyReward : UserQuestManager.ClaimWeeklyReward,
            () =>
            {
                if (daily) userQuestManager.ClaimDailyQuest(questId);
                else userQuestManager.ClaimWeeklyQuest(questId);
            },
            () =>
            {
                if (daily) userQuestManager.EmitGetDailyQuestList();
                else userQuestManager.EmitGetWeeklyQuestList();
            },
            () =>
            {
                var current = daily ? userQuestManager.dailyQuestDict.GetValueOrDefault(questId) : userQuestManager.weeklyQuestDict.GetValueOrDefault(questId);
                if (current != null && record?.questId == questId) SetData(current, daily);
            });
    }
}

/// <summary>An achievement: its title and text, rewards, the progress computed on the client, and one button of its state.</summary>
public sealed partial class AchievementBar(IServiceProvider services, UIManager uiManager, PendingRequests pending, UserQuestManager userQuestManager,
    GameAccountManager accounts) : QuestRowBase(services, uiManager, pending, accounts)
{
    public Text? titleText, contentText;
    public AchievementSetting? setting;

    protected override string? GameSystemName => setting?.gameSystem;

    public void SetData(AchievementSetting setting)
    {
        this.setting = setting;
        SetReward((setting.reward ?? []).Where(r => r != null).Select(r => new ItemData(r)).ToList());
        if (titleText != null) titleText.Value = Localization.Get("AchievementName_" + setting.achievementId);
        if (contentText != null) contentText.Value = Localization.Get("AchievementDesc_" + setting.achievementId);
        var claimed = setting.achievementId != null && userQuestManager.achievementDict.TryGetValue(setting.achievementId, out var r) && r.isClaimed;
        var progress = claimed ? setting.count : userQuestManager.GetUserAchievementProgress(setting);
        var view = QuestRules.ViewOf(claimed, progress, setting.count);
        Show(IsClaiming ? view.Claiming : view, progress, setting.count);
    }

    public override void OnClickClaimButton()
    {
        if (setting?.achievementId is not { } id) return;
        var row = setting;
        Claim(UserQuestManager.ClaimAchievementReward, () => userQuestManager.ClaimAchievement(id), userQuestManager.EmitGetAchievementList,
            () =>
            {
                if (setting == row) SetData(row);
            });
    }
}
