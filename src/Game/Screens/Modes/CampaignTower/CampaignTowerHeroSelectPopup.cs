using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.Modes.CampaignTower;

/// <summary>The dispatch rules a hero choice follows: which heroes are free, which a camp tab shows, the automatic pick.</summary>
public static class DispatchRules
{
    public const int TeamSize = 2;

    /// <summary>The automatic pick: for each condition the first free hero that meets it alone, then any free heroes, never more than two.</summary>
    public static List<UserHero> AutoChoice(IReadOnlyList<UserHero> owned, ICollection<string> busy, IReadOnlyList<CampaignTowerDispatchTaskConditionSetting> conditions,
        Func<UserHero, CampaignTowerDispatchTaskConditionSetting, bool> meets)
    {
        var chosen = new List<UserHero>();
        bool Free(UserHero h) => h.heroId != null && !busy.Contains(h.heroId) && !chosen.Contains(h);
        foreach (var condition in conditions)
        {
            if (chosen.Count >= TeamSize) break;
            if (owned.FirstOrDefault(h => Free(h) && meets(h, condition)) is { } hero) chosen.Add(hero);
        }
        foreach (var _ in conditions)
        {
            if (chosen.Count >= TeamSize) break;
            if (owned.FirstOrDefault(Free) is { } hero) chosen.Add(hero);
        }
        return chosen;
    }

    /// <summary>Tab 0 shows every candidate; tab k the candidates of camp k − 1 (heroes without a settings row are left out).</summary>
    public static List<UserHero> OfTab(IEnumerable<UserHero> candidates, int tab, HeroSettingManager heroSettings) => tab <= 0
        ? candidates.ToList()
        : candidates.Where(h => heroSettings.GetSetting(h.heroId) is { } row && (int)row.campsite == tab - 1).ToList();
}

/// <summary>
/// The two heroes of one dispatch task: the free heroes by camp, the task's conditions ticked for the chosen pair, an
/// automatic pick, and the start, which asks first when a condition is not met. While the request waits the start is
/// inert; a refusal or no answer frees it again with an alert. The answer closes the popup.
/// </summary>
public sealed partial class CampaignTowerHeroSelectPopup(IServiceProvider diContainer, UserCampaignTowerManager towerManager, UserHeroManager userHeroManager,
    HeroSettingManager heroSettingManager, CampaignTowerDispatchTaskConditionSettingManager conditionSettingManager) : PopupContainer(diContainer)
{
    public const string CountAlertKey = "CampaignTowerHeroSelectPopup_HeroCountNotMeet";
    public const string RemindTitleKey = "CampaignTowerHeroSelectPopup_MeetRemindTitle", RemindContentKey = "CampaignTowerHeroSelectPopup_MeetRemindContent";
    public const int VisibleCells = 20;
    public const float CellScale = 0.9f, RewardScale = 0.8f;

    // ---- set by the template
    public UIScrollModule? heroList;
    public UiTemplate? heroCell, conditionRow;
    public Node? conditionHolder, extraMark;
    public TabBar? campTabBar;
    public Text? titleText;
    public ItemIconController? rewardIcon, extraRewardIcon;
    public HeroIconController[] selectedHeroIcons = [];
    public CommonButton? autoButton;

    // ---- state
    public CampaignTowerDispatchTaskSetting? taskSetting;
    public string taskRecordId = "";
    public List<UserHero> heroObjectList = new();
    /// <summary>The chosen heroes in the order chosen.</summary>
    public readonly List<UserHero> selectedHeros = new();
    public readonly List<ConditionController> conditionIcons = new();
    public bool meetCondition;
    public bool wait;
    int _tab;
    bool _wired;

    void Wire()
    {
        if (_wired) return;
        _wired = true;
        socket.SubscribeResponseFor<CampaignTowerDispatchTaskRecord>(UserCampaignTowerManager.DispatchTask).Subscribe(r =>
        {
            if (wait && r != null) OnClose();
        }).AddTo(this);
        campTabBar?.curTabbar?.Subscribe(cell =>
        {
            if (cell != null) OnClickHeroCampsiteTabBar(cell.index);
        }).AddTo(this);
        for (int i = 0; i < selectedHeroIcons.Length; i++)
        {
            var slot = i;
            Clicks.Bind(selectedHeroIcons[i].Node, () => OnClickTeamSlot(slot), this);
        }
    }

    List<CampaignTowerDispatchTaskConditionSetting> Conditions =>
        taskSetting?.taskId == null ? new() : conditionSettingManager.GetConditionSettings(taskSetting.taskId);

    public void SetData(CampaignTowerDispatchTaskSetting taskSetting, string taskRecordId)
    {
        Wire();
        this.taskSetting = taskSetting;
        this.taskRecordId = taskRecordId;
        var busy = towerManager.taskUsedHero;
        heroObjectList = userHeroManager.userHeroDic.Values.Where(h => h.heroId != null && h.star > 0 && !busy.Contains(h.heroId)).ToList();
        if (titleText != null) titleText.Value = Localization.Get("TowerMissionTitle_" + taskSetting.taskId);
        Reward(rewardIcon, taskSetting.rewardList);
        Reward(extraRewardIcon, taskSetting.extraRewardList);
        extraMark?.SetActive(taskSetting.extraRewardList is { Length: > 0 });
        foreach (var row in conditionIcons) row.Node.Destroy();
        conditionIcons.Clear();
        if (conditionHolder != null && conditionRow != null)
            foreach (var condition in Conditions)
            {
                var row = uiManager.Instantiate(conditionRow, conditionHolder).GetComponentInChildren<ConditionController>(includeInactive: true);
                if (row == null) continue;
                row.Setup(condition);
                row.SetTick(false);
                conditionIcons.Add(row);
            }
        meetCondition = false;
        for (int i = 0; i < selectedHeroIcons.Length; i++) EmptySlot(i);
        selectedHeros.Clear();
        ShowList(_tab, fill: true);
        // The camp tab of the list shown is lit: the popup opened listing every camp with no tab chosen.
        if (campTabBar?.curTabbar is { } current && _tab < campTabBar.cells.Count) current.Value = campTabBar.cells[_tab];
        UpdateConditionChecking();
    }

    static void Reward(ItemIconController? icon, RewardData[]? list) => TowerIcons.FirstReward(icon, list, RewardScale);

    void ShowList(int tab, bool fill)
    {
        _tab = tab;
        var rows = DispatchRules.OfTab(heroObjectList, tab, heroSettingManager).Cast<object?>().ToList();
        if (heroList == null || heroCell == null) return;
        if (fill || heroList.objectList.Count == 0) heroList.SetData(VisibleCells, heroCell, rows, OnCellUpdate, CellScale);
        else heroList.UpdateData(rows, OnCellUpdate, true, true);
    }

    void OnCellUpdate(Node cell, object? data)
    {
        if (cell.GetComponentInChildren<DispatchHeroCell>(includeInactive: true) is not { } c) return;
        c.hero = data as UserHero;
        if (c.hero == null) return;
        c.icon?.Setup(c.hero, 1, 1, true);
        c.icon?.tick?.SetActive(selectedHeros.Contains(c.hero));
    }

    public void OnClickHeroCampsiteTabBar(int index) => ShowList(index, fill: false);

    /// <summary>A list cell: a chosen hero goes back, another takes the first empty slot while one is free.</summary>
    public void OnClickCell(DispatchHeroCell cell)
    {
        if (cell.hero == null) return;
        SelectHero(cell.hero);
        cell.icon?.tick?.SetActive(selectedHeros.Contains(cell.hero));
    }

    public void SelectHero(UserHero hero)
    {
        if (selectedHeros.Contains(hero))
        {
            selectedHeros.Remove(hero);
            var slot = Array.FindIndex(selectedHeroIcons, s => s.Node.ActiveSelf && s.heroId == hero.heroId);
            if (slot >= 0) EmptySlot(slot);
        }
        else if (selectedHeros.Count < selectedHeroIcons.Length)
        {
            selectedHeros.Add(hero);
            FillSlot(hero);
        }
        else return;
        UpdateConditionChecking();
    }

    void FillSlot(UserHero hero)
    {
        var slot = Array.FindIndex(selectedHeroIcons, s => !s.Node.ActiveSelf);
        if (slot < 0) return;
        selectedHeroIcons[slot].Setup(hero, 1, 1, true);
        selectedHeroIcons[slot].Node.SetActive(true);
    }

    void EmptySlot(int slot)
    {
        selectedHeroIcons[slot].heroId = null;
        selectedHeroIcons[slot].Node.SetActive(false);
    }

    /// <summary>A team slot tap gives its hero back: the list cell loses its tick.</summary>
    public void OnClickTeamSlot(int slot)
    {
        if (slot >= selectedHeroIcons.Length || !selectedHeroIcons[slot].Node.ActiveSelf) return;
        var hero = selectedHeros.FirstOrDefault(h => h.heroId == selectedHeroIcons[slot].heroId);
        if (hero == null) return;
        SelectHero(hero);
        RefreshTicks();
    }

    void RefreshTicks()
    {
        foreach (var node in heroList?.objectList ?? [])
            if (node.GetComponentInChildren<DispatchHeroCell>(includeInactive: true) is { hero: { } h } c) c.icon?.tick?.SetActive(selectedHeros.Contains(h));
    }

    List<UserHero> AutoChoice()
    {
        var owned = userHeroManager.userHeroDic.Values.Where(h => h.heroId != null && h.star > 0).ToList();
        return DispatchRules.AutoChoice(owned, towerManager.taskUsedHero, Conditions, (h, c) => conditionSettingManager.CheckCondition([h], c));
    }

    public void OnClickAutoSend()
    {
        var chosen = AutoChoice();
        selectedHeros.Clear();
        for (int i = 0; i < selectedHeroIcons.Length; i++) EmptySlot(i);
        foreach (var hero in chosen)
        {
            selectedHeros.Add(hero);
            FillSlot(hero);
        }
        RefreshTicks();
        UpdateConditionChecking();
    }

    public void UpdateConditionChecking()
    {
        foreach (var row in conditionIcons)
            row.SetTick(row.conditionSetting != null && conditionSettingManager.CheckCondition(selectedHeros, row.conditionSetting));
        meetCondition = conditionIcons.All(r => r.tickIcon?.ActiveSelf ?? false);
        // Greyed while the team chosen is the one it would pick (or no hero is free): a press could change nothing.
        var auto = AutoChoice();
        autoButton?.SetEnable(auto.Count > 0 && !auto.ToHashSet().SetEquals(selectedHeros));
    }

    public void OnClickStart()
    {
        if (wait) return;
        if (selectedHeros.Count != DispatchRules.TeamSize)
        {
            uiManager.ShowAlert(Localization.Get(CountAlertKey), 2);
            return;
        }
        if (meetCondition)
        {
            Send();
            return;
        }
        ScreenTemplates.ShowPopup<CommonConfirmPopup>(uiManager, Game.Core.Installers.InjectedObjectID.CommonConfirmPopup)?.Setup(
            Localization.Get(RemindTitleKey), Localization.Get(RemindContentKey), Send, null, true, true, 20, 600, 380);
    }

    void Send()
    {
        if (wait || IsRemoved) return;
        wait = true;
        towerManager.EmitDispatchTask(taskRecordId, selectedHeros.Select(h => h.heroId!).ToArray()).Subscribe(result =>
        {
            if (result.IsReplied || IsRemoved) return;
            wait = false;
            RequestAlert.Show(uiManager, result);
        }).AddTo(this);
    }
}

/// <summary>A hero cell of the dispatch list; its tap goes to the popup.</summary>
public sealed class DispatchHeroCell : Component
{
    public UserHero? hero;
    public HeroIconController? icon;
}
