/*
 * Turns battle logs into the report's pages. Setup stores the logs and calls SetupReport, which
 * has SetData tally the current log and then fills the rows through ShowNormal or ShowPvp;
 * switching logs runs the same path again. Both views rebuild the tabs first, and the current tab
 * then drives everything else: a tab change reaches MoveTo, which sets the page, title and arrows.
 * SetData must come before either view, because they read the teams and records it leaves in the
 * fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Battle.Hud;

/// <summary>
/// The battle's statistics: every hero's damage dealt, healing and damage received as bars against the best
/// value. A battle of several logs shows one page per side and switches between its logs; a battle of one
/// log shows one page per measure. Gods have a row in the layout but no tally, so their rows stay hidden.
/// </summary>
public sealed partial class BattleReportPopup : PopupContainer
{
    /// <summary>
    /// Row arrays have this length, and the fill loops stop at it, so a seventh hero would get no
    /// row.
    /// </summary>
    public const int RowsPerTeam = 6;

    public Text? titleText, roundText;
    public Node? nextButton, prevButton, switchTeamBtn;
    public Text? switchTeamBtnLabel;
    public TabBar? tabbar;
    public Node? normalGroup, pvpGroup;
    public BattleReportPetDamageBar[] atkRecordBar = [], defRecordBar = [];
    public BattleReportPetDamageBar[] atkDamageBar = [], atkRecevieBar = [], atkHealBar = [], defDamageBar = [], defRecevieBar = [], defHealBar = [];
    /// <summary>The five pages: the two sides of the two-page view, then the three measures.</summary>
    public Node[] layoutGroups = [];
    public BattleGodLog? atkTeamGod, defTeamGod;
    public List<BattleHeroLog> atkTeamPets = new(), defTeamPets = new();
    public Dictionary<string, HeroRecord> petActionRecord = new();
    public Dictionary<string, HeroRecord> godActionRecord = new();
    public BattleLog[] battleLogs = [];
    /// <summary>
    /// The log on show, an index into battleLogs that OnClickSwitchTeam moves round.
    /// </summary>
    public int battleLogsIndex;
    /// <summary>
    /// Tells the two-page view from the three-page one. It must be set before SetupTabbar, which
    /// already causes MoveTo and SetUi to read it.
    /// </summary>
    public bool isShowNormal;
    /// <summary>
    /// The tab within the current view, counted from 0. It is not an index into layoutGroups;
    /// ShowPages translates it.
    /// </summary>
    public int index;
    /// <summary>
    /// Holds the subscription to the current tab, so that a rebuild can drop the old one first.
    /// </summary>
    readonly CompositeDisposable _tabs = new();

    public BattleReportPopup(IServiceProvider diContainer) : base(diContainer) { }

    public void Setup(BattleLog[] battleLogs)
    {
        this.battleLogs = battleLogs;
        switchTeamBtn?.SetActive(battleLogs.Length > 1);
        if (switchTeamBtnLabel != null) switchTeamBtnLabel.Value = Localization.Get("battleReport_read_firstTeam");
        SetupReport();
    }

    public void SetupReport()
    {
        // With no logs there is nothing to index, so the popup keeps what it shows.
        if (battleLogs.Length == 0) return;
        SetData(battleLogs[battleLogsIndex]);
        if (battleLogs.Length >= 2) ShowNormal();
        else ShowPvp();
    }

    /// <summary>
    /// Steps to the next log and wraps to the first: with two logs the index goes 0, 1, 0. The
    /// whole report is rebuilt, so the view returns to its first tab.
    /// </summary>
    public void OnClickSwitchTeam()
    {
        battleLogsIndex++;
        if (battleLogsIndex >= battleLogs.Length)
        {
            battleLogsIndex = 0;
            if (switchTeamBtnLabel != null) switchTeamBtnLabel.Value = Localization.Get("battleReport_read_firstTeam");
        }
        else if (switchTeamBtnLabel != null) switchTeamBtnLabel.Value = Localization.Get("battleReport_read_secondTeam");
        SetupReport();
    }

    public void SetData(BattleLog battleLog)
    {
        var tally = BattleReportTally.Tally(battleLog);
        atkTeamPets = tally.atkTeamPets;
        defTeamPets = tally.defTeamPets;
        petActionRecord = tally.petActionRecord;
        if (roundText != null) roundText.Value = Localization.Get("battleReport_round") + tally.rounds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowNormal()
    {
        isShowNormal = true;
        // Comes before the filling because it also resets index to 0, which ShowPages below relies
        // on.
        SetupTabbar(2);
        normalGroup?.SetActive(true);
        pvpGroup?.SetActive(false);
        ShowPages(0, 1);
        // Clears rows used by the log before; if that team had six heroes and this one has four,
        // the last two rows stay hidden.
        HideRows(atkRecordBar, defRecordBar);
        var tally = Tally;
        var max = tally.Maxima(atkTeamPets);
        for (int i = 0; i < atkTeamPets.Count && i < atkRecordBar.Length; i++) Fill(atkRecordBar[i], atkTeamPets[i], max, true, true, true);
        // Starts from the attackers' maxima, so with best damage of 900 for them and 600 here, the
        // best defender is shown as 600 of 900.
        max = tally.Maxima(defTeamPets, max);
        for (int i = 0; i < defTeamPets.Count && i < defRecordBar.Length; i++) Fill(defRecordBar[i], defTeamPets[i], max, true, true, true);
    }

    public void ShowPvp()
    {
        isShowNormal = false;
        SetupTabbar(3);
        normalGroup?.SetActive(false);
        pvpGroup?.SetActive(true);
        ShowPages(2, 3, 4);
        HideRows(atkRecordBar, defRecordBar, atkDamageBar, atkRecevieBar, atkHealBar, defDamageBar, defRecevieBar, defHealBar);
        var tally = Tally;
        var max = tally.Maxima(atkTeamPets);
        for (int i = 0; i < atkTeamPets.Count; i++)
        {
            // The same hero goes into row i of three pages, each showing one measure; the length
            // checks let any of the arrays be shorter or empty.
            if (i < atkDamageBar.Length) Fill(atkDamageBar[i], atkTeamPets[i], max, true, false, false);
            if (i < atkRecevieBar.Length) Fill(atkRecevieBar[i], atkTeamPets[i], max, false, true, false);
            if (i < atkHealBar.Length) Fill(atkHealBar[i], atkTeamPets[i], max, false, false, true);
        }
        max = tally.Maxima(defTeamPets, max);
        for (int i = 0; i < defTeamPets.Count; i++)
        {
            if (i < defDamageBar.Length) Fill(defDamageBar[i], defTeamPets[i], max, true, false, false);
            if (i < defRecevieBar.Length) Fill(defRecevieBar[i], defTeamPets[i], max, false, true, false);
            if (i < defHealBar.Length) Fill(defHealBar[i], defTeamPets[i], max, false, false, true);
        }
    }

    /// <summary>
    /// Wraps the current fields afresh on each read. Rounds can be 0 because Maxima does not use
    /// it.
    /// </summary>
    BattleTally Tally => new(atkTeamPets, defTeamPets, petActionRecord, 0);

    void ShowPages(params int[] pages)
    {
        // Shows one page and hides all others, those of the other view included. With index 1,
        // pages 2, 3, 4 give page 3; an index past the end falls back to the last page listed.
        for (int i = 0; i < layoutGroups.Length; i++) layoutGroups[i].SetActive(pages.Contains(i) && i == pages[Math.Min(index, pages.Length - 1)]);
    }

    static void HideRows(params BattleReportPetDamageBar[][] arrays)
    {
        foreach (var rows in arrays)
            foreach (var row in rows) row.Node.SetActive(false);
    }

    void Fill(BattleReportPetDamageBar row, BattleHeroLog hero, (double damage, double heal, double received) max, bool damage, bool receive, bool heal)
    {
        row.Node.SetActive(true);
        row.SetHero(hero);
        // The null test must come first, as a dictionary lookup throws on a null key. A hero
        // without a record gets an empty one and so reads 0.
        var rec = hero.serialId != null && petActionRecord.TryGetValue(hero.serialId, out var r) ? r : new HeroRecord();
        if (damage) row.damageBar?.SetValue(rec.damage, max.damage, true);
        if (receive) row.receiveBar?.SetValue(rec.received, max.received, true);
        if (heal) row.healBar?.SetValue(rec.heal, max.heal, true);
    }

    /// <summary>Rebuilds the tab bar with <paramref name="count"/> tabs; the first becomes current.</summary>
    public void SetupTabbar(int count)
    {
        if (tabbar == null) return;
        // Must come before the current tab changes below, or the old subscription would also call
        // MoveTo. Clear, unlike Dispose, leaves the container usable for the next subscription.
        _tabs.Clear();
        // Walks a copy, since destroying a child changes the list being read.
        foreach (var child in tabbar.Node.Children.ToArray()) child.DestroyNow();
        tabbar.cells.Clear();
        for (int i = 0; i < count; i++)
        {
            var cell = PopupParts.TextTab("Tab" + i, PageTitle(count == 2, i), 150, 54);
            cell.Node.SetParent(tabbar.Node);
            cell._tabBar = tabbar;
            cell.index = i;
            tabbar.cells.Add(cell);
            // Runs once the cell knows its bar and index.
            cell.Setup();
        }
        // Keeps one property through all rebuilds; only its value and its subscriber change.
        tabbar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
        tabbar.curTabbar.Value = tabbar.cells.FirstOrDefault();
        index = 0;
        // Subscribing delivers the current value at once, so MoveTo(0) runs here and the first
        // page shows without a click. The filter skips the null held when there are no cells.
        tabbar.curTabbar.Where(c => c != null).Subscribe(c => MoveTo(c!.index)).AddTo(_tabs);
        SetUi();
    }

    /// <summary>The page settles: its tab, its title and arrows.</summary>
    void MoveTo(int page)
    {
        index = page;
        if (isShowNormal) ShowPages(0, 1);
        else ShowPages(2, 3, 4);
        SetUi();
    }

    static string PageTitle(bool twoPage, int page) => (twoPage, page) switch
    {
        (true, 0) => Localization.Get("battleReport_title_atk"),
        (true, 1) => Localization.Get("battleReport_title_def"),
        (false, 0) => Localization.Get("battleReport_title_damage"),
        (false, 1) => Localization.Get("battleReport_title_receive"),
        (false, 2) => Localization.Get("battleReport_title_heal"),
        _ => "",
    };

    public void SetUi()
    {
        // Highest tab index of the view: two sides, or three measures. The previous arrow hides on
        // the first tab and the next arrow on this one.
        var last = isShowNormal ? 1 : 2;
        if (index < 0 || index > last) return;
        if (titleText != null) titleText.Value = PageTitle(isShowNormal, index);
        prevButton?.SetActive(index > 0);
        nextButton?.SetActive(index < last);
    }

    public void OnClickArrowButton(bool isNext)
    {
        var last = isShowNormal ? 1 : 2;
        var to = isNext ? index + 1 : index - 1;
        // The arrows do not wrap, and the target tab must really exist in the bar.
        if (to < 0 || to > last || tabbar?.curTabbar == null || to >= tabbar.cells.Count) return;
        // Changes just the tab; the subscription calls MoveTo, which updates index. Arrow and tab
        // clicks thus share one path.
        tabbar.curTabbar.Value = tabbar.cells[to];
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _tabs.Dispose();
    }
}

/// <summary>One row of the battle report: the hero's (or god's) icon and its three value bars.</summary>
public sealed class BattleReportPetDamageBar : Component
{
    public const float HeroIconScale = 0.5f, GodIconScale = 0.45f;
    public HeroIconController? heroIcon;
    public Node? godIcon;
    public ValueBar? damageBar, receiveBar, healBar;
    public Text? nameText;

    /// <summary>
    /// Undoes SetGod's icon swap. A hero without heroInfo still gets a row, with a blank name, 0
    /// stars and the default rarity.
    /// </summary>
    public void SetHero(BattleHeroLog hero)
    {
        godIcon?.SetActive(false);
        if (nameText != null) nameText.Value = hero.heroInfo?.heroId is { } id ? Localization.Get("hero_name_" + id, id) : "";
        if (heroIcon == null) return;
        heroIcon.Node.SetActive(true);
        heroIcon.Setup(hero.heroInfo?.heroId, hero.heroInfo?.star ?? 0, hero.heroInfo?.rarity ?? default, 0, HeroIconScale, HeroIconScale, false);
    }

    /// <summary>
    /// Swaps the icons the other way. The name offered beside the key falls back from the god's
    /// name to its id, then to an empty text.
    /// </summary>
    public void SetGod(BattleGodLog god)
    {
        heroIcon?.Node.SetActive(false);
        godIcon?.SetActive(true);
        if (nameText != null) nameText.Value = god.godInfo is { } info ? Localization.Get("monster_god_name_" + info.godId, info.name ?? info.godId ?? "") : "";
        if (godIcon != null) godIcon.LocalScale = new Vector2(GodIconScale);
    }
}
