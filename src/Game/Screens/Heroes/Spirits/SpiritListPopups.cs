using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Heroes.Spirits;

/// <summary>The star table of an entry: one line per star above 0 with the stats gathered up to it.</summary>
public sealed partial class SpiritListSkillDetailPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? cellPrefab;
    public Node? content, panel;

    public void Setup(IEnumerable<SpiritEntrySetting> rows)
    {
        if (content == null || cellPrefab == null) return;
        foreach (var old in content.Children.ToArray()) old.DestroyNow();
        var table = SpiritRules.StarTable(rows);
        foreach (var (star, stats) in table)
            cellPrefab.Instantiate(_diContainer, content).GetComponent<SpiritListSkillDetailCell>()?.Setup(star, stats);
        // The panel fits its lines.
        if (panel != null) panel.SizeDelta = panel.SizeDelta with { Y = 110 + table.Count * (SpiritListSkillDetailCell.CellHeight + 12) };
    }
}

/// <summary>One star of the star table: its title and the stats of every hero that far.</summary>
public sealed partial class SpiritListSkillDetailCell : Component
{
    public Text? titleText;
    public Text[] statTitles = [], statValues = [];

    public void Setup(int star, List<StatModify> stats)
    {
        if (titleText != null) titleText.Value = Localization.Format("SpiritList_skill_detail_cell_title", star);
        for (int i = 0; i < statTitles.Length; i++)
        {
            var shown = i < stats.Count;
            statTitles[i].Node.SetActive(shown);
            if (i < statValues.Length) statValues[i].Node.SetActive(shown);
            if (!shown) continue;
            statTitles[i].Value = Localization.Get("SpiritList_skill_detail_stat_all_hero") + Localization.Get("abbr_" + stats[i].statType) + ":";
            if (i < statValues.Length) statValues[i].Value = "+" + stats[i].value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The columns a skill star shows: the stats' short names, their values at the current star (0 before the first) and at the next.</summary>
public static class SkillStarColumns
{
    public static void Show(Text[] titles, Text[] values, Text[] nextValues, int currentStar, SpiritSkillSetting setting, SpiritSkillSetting next)
    {
        var stats = setting.stats ?? [];
        var nexts = next.stats ?? [];
        for (int i = 0; i < titles.Length; i++)
        {
            // A row with fewer stats than the columns leaves the rest hidden.
            var shown = i < stats.Length && i < nexts.Length;
            titles[i].Node.Parent?.SetActive(shown);
            if (!shown) continue;
            titles[i].Value = Localization.Get("abbr_" + stats[i].statType);
            if (i < values.Length) values[i].Value = currentStar <= 0 ? "0" : stats[i].value.ToString(CultureInfo.InvariantCulture);
            if (i < nextValues.Length) nextValues[i].Value = nexts[i].value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static void Points(IReadOnlyList<Node> points, int lit)
    {
        for (int i = 0; i < points.Count; i++) points[i].SetActive(i < lit);
    }
}

/// <summary>
/// The next star of a spirit skill: its stats now and after, its cost and score requirement. Missing costs open one
/// item-source popup each; too low a chapter score gives an alert; else the request goes, and its answer (never the
/// tap) closes the popup for the success bubble, whose closing shows what the star added.
/// </summary>
public sealed partial class SpiritListSkillAwakePopup : PopupContainer
{
    readonly UserSpiritManager userSpiritManager;
    readonly UserItemManager userItemManager;
    readonly SpiritSkillSettingManager skillSettingManager;
    readonly PendingRequests pendingRequests;
    public UiTemplate? commonRedirectPopup, successBubble;
    public SpiritListSkillIcon? spiritSkillIcon, nextSpiritSkillIcon;
    public Text[] statTitles = [], statTexts = [], nextStatTexts = [];
    public Text? skillNameText, requiredScore;
    public List<Node> skillIconPoints = new(), nextSkillIconPoints = new();
    public CostPrefab? costPrefab;
    public int currentStar;
    public SpiritSkillSetting? setting, nextSetting;
    IDisposable? _waiting;

    public SpiritListSkillAwakePopup(IServiceProvider diContainer, UserSpiritManager userSpiritManager, UserItemManager userItemManager,
        SpiritSkillSettingManager skillSettingManager, PendingRequests pendingRequests) : base(diContainer)
    {
        this.userSpiritManager = userSpiritManager;
        this.userItemManager = userItemManager;
        this.skillSettingManager = skillSettingManager;
        this.pendingRequests = pendingRequests;
    }

    public bool IsWaiting => _waiting != null;

    public void Setup(int currentStar, SpiritSkillSetting setting, SpiritSkillSetting nextSetting)
    {
        this.currentStar = currentStar;
        this.setting = setting;
        this.nextSetting = nextSetting;
        spiritSkillIcon?.Setup(skillSettingManager.GetSpiritSkillIdBySkillId(setting.skillId), currentStar);
        nextSpiritSkillIcon?.Setup(skillSettingManager.GetSpiritSkillIdBySkillId(nextSetting.skillId), nextSetting.star);
        if (skillNameText != null) skillNameText.Value = SpiritViews.SkillName(skillSettingManager, setting);
        SkillStarColumns.Show(statTitles, statTexts, nextStatTexts, currentStar, setting, nextSetting);
        SkillStarColumns.Points(skillIconPoints, currentStar);
        SkillStarColumns.Points(nextSkillIconPoints, nextSetting.star);
        if (nextSetting.costs is { Length: > 0 } costs) costPrefab?.Setup(costs[0], 0.7f, 0.7f, true);
        if (requiredScore != null) requiredScore.Value = Localization.Format("SpiritList_skill_score_req", nextSetting.requiredScore);
    }

    public void OnClickAwakeButton()
    {
        if (setting == null || nextSetting is not { skillId: { } skillId } next || IsWaiting) return;
        var costs = next.costs ?? [];
        switch (SpiritRules.Awake(next, userItemManager.CheckEnoughCost(costs), userSpiritManager.GetChapterScore(next.chapter)))
        {
            case SkillAwakeDecision.MissingCosts:
                foreach (var cost in costs.Where(c => !userItemManager.CheckEnoughCost(c)))
                    if (cost.TryToItemData() is { } item && SpiritViews.Template(_diContainer, ref commonRedirectPopup, InjectedObjectID.CommonRedirectPopup) is { } redirect)
                        uiManager.ShowPopup<CommonRedirectPopup>(redirect, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(item);
                return;
            case SkillAwakeDecision.ScoreTooLow:
                uiManager.ShowAlert(Localization.Get("SpiritList_skill_score_req_alert"), 2, Node);
                return;
        }
        var (star, current) = (currentStar, setting);
        _waiting = pendingRequests.WaitOrAlert(uiManager, UserSpiritManager.SpiritSkillUnlockEvent, () => Succeeded(star, current, next), () => _waiting = null, Node)
            .AddTo(this);
        userSpiritManager.SkillUnlock(skillId, costs);
    }

    // The server gave the star: this popup makes way for the bubble, and the gain shows once the bubble closes.
    void Succeeded(int star, SpiritSkillSetting current, SpiritSkillSetting next)
    {
        _waiting = null;
        OnClose();
        if (SpiritViews.Template(_diContainer, ref successBubble, InjectedObjectID.SpiritListSkillUpgradeSuccessBubble) is not { } template) return;
        var bubble = uiManager.ShowPopup<SpiritListSkillUpgradeSuccessBubble>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        bubble.Setup(star, current, next);
        var gains = SpiritRules.SkillGains(current, next, star);
        var ui = uiManager;
        bubble.onCloseDelegate += () => { if (gains.Count > 0) ui.ShowBattlePowerBar(gains); };
    }
}

/// <summary>The success of a skill star: the icons before and after, the unlock line and the stat columns.</summary>
public sealed partial class SpiritListSkillUpgradeSuccessBubble(IServiceProvider diContainer, SpiritSkillSettingManager skillSettingManager) : PopupContainer(diContainer)
{
    public SpiritListSkillIcon? spiritSkillIcon, nextSpiritSkillIcon;
    public Text[] statTitles = [], statTexts = [], nextStatTexts = [];
    public Text? skillText;

    public void Setup(int currentStar, SpiritSkillSetting setting, SpiritSkillSetting nextSetting)
    {
        spiritSkillIcon?.Setup(skillSettingManager.GetSpiritSkillIdBySkillId(setting.skillId), currentStar);
        nextSpiritSkillIcon?.Setup(skillSettingManager.GetSpiritSkillIdBySkillId(nextSetting.skillId), nextSetting.star);
        if (skillText != null) skillText.Value = Localization.Get("SpiritList_skill_skill_unlock");
        SkillStarColumns.Show(statTitles, statTexts, nextStatTexts, currentStar, setting, nextSetting);
    }
}

/// <summary>The stats every completed star of the spirit list gives all heroes.</summary>
public sealed partial class SpiritListTotalStatBubble(IServiceProvider diContainer, UserSpiritManager userSpiritManager) : PopupContainer(diContainer)
{
    public HeroStatCellGroup? group;

    public void Setup() => group?.Setup(userSpiritManager.GetTotalStat());
}

/// <summary>The round icon of a spirit skill with its star points; dark before its first star.</summary>
public sealed partial class SpiritListSkillIcon : Component
{
    public const string Atlas = "Frame_Item_HeroSoul";

    public Image? bg, mask, icon, frame;
    public Node? blackMask;
    public List<Node> points = new();

    protected override void Start()
    {
        UiSprites.Load(Atlas, "Itemframe_herosoul_base_00", bg);
        UiSprites.Load(Atlas, "Itemframe_herosoul_mask", mask);
    }

    /// <summary>The star (the id names the skill; the look does not depend on it).</summary>
    public void Setup(string spiritSkillId, int star)
    {
        blackMask?.SetActive(star == 0);
        SkillStarColumns.Points(points, star);
        if (icon is Game.Ui.Theme.ThemedImage themed) themed.Art = SpiritArt.SkillIcon(spiritSkillId);
    }
}
