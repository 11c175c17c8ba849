/*
 * Runs the detail page of one monster god, its info sub-page and the popup that lists its skill
 * star by star. MonsterGodInfoMainPage.Setup stores the god's id and picks a tab; the selected tab
 * drives SwitchPage, which builds that tab's sub-page from a template and hands it the id. Tab
 * changes are only heard from Start on, so Setup works both before and after it. Updates of the
 * player's records reach the open page through userMonsterSubject. The static Build methods create
 * the node trees and fill the public fields that the Setup methods write to.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>
/// The numbers double as tab positions: Tab uses them to index leftBar.cells, and SwitchPage gets
/// them back by casting a cell's index. They must stay gapless from 0 and in the order of the
/// labels array in MonsterGodInfoMainPage.Build.
/// </summary>
public enum MonsterGodInfoSubPage
{
    Info = 0,
    Enhancement = 1,
    Upgrade = 2,
    Skin = 3,
    Story = 4,
}

/// <summary>The base of the info page's sub-pages.</summary>
public abstract class MonsterGodInfoSubPageContainer(UIManager uiManager) : Component
{
    protected readonly UIManager uiManager = uiManager;
    /// <summary>
    /// Set by the sub-page's own Build, not by SwitchPage, so a new sub-page has to name its tab
    /// there.
    /// </summary>
    public MonsterGodInfoSubPage subPageIndex;

    /// <summary>
    /// SwitchPage calls this straight after instantiating the sub-page, with an id that is not
    /// null. The player may hold no record of that god, so an implementation has to cope with a
    /// missing one.
    /// </summary>
    public abstract void Setup(string monsterId);

    public void PlayZoomOut() { }

    public void PlayZoomIn() { }
}

/// <summary>
/// One monster god: its figure (the grey stand pose while not owned), the five sub-page tabs, the red dot of an
/// affordable next step, and the encounter and enlarge buttons. A god not owned opens on the star upgrade, where it
/// is unlocked; the unlock shows the figure and the tabs at once.
/// </summary>
public sealed class MonsterGodInfoMainPage : PageContainer
{
    /// <summary>
    /// The lowest user level at which the talent tab opens: the checks use "less than", so 19 is
    /// blocked and 20 is open. The alert text comes from a localization key of its own and does not
    /// follow a change of this number.
    /// </summary>
    public const int TalentUserLevel = 20;
    readonly IServiceProvider diContainer;
    readonly GameAccountManager gameAccountManager;
    readonly UserMonsterGodManager userMonster;
    /// <summary>
    /// Passed by ref to MonsterGodPages.Template whenever a page is needed, so that the helper can
    /// write to the field.
    /// </summary>
    public UiTemplate? monsterGodInfoSubPageInfo, monsterGodInfoSubPageEnhancement, monsterGodInfoSubPageUpgrade, monsterGodInfoSubPageSkin, monsterGodInfoSubPageStory, monsterGodPosePage;
    public TabBar? leftBar;
    /// <summary>
    /// monsterGodSpine is null while no figure is shown, and the record subscription relies on that
    /// to decide whether it must create one. monsterGodSpineTf is the holder the figure is created
    /// under.
    /// </summary>
    public Node? leftBarGo, pageContainer, currPageGo, monsterGodSpineTf, monsterGodSpine, monsterGodSpineBG, encounterBtn, starupTip;
    public ThemedImage? monsterBW;
    public MonsterGodInfoSubPageContainer? currPage;
    /// <summary>
    /// Null until the first Setup. SwitchPage, the enlarge button and the red-dot refresh all check
    /// for that, since tab and record events can arrive earlier.
    /// </summary>
    public string? _monsterGodId;

    public MonsterGodInfoMainPage(IServiceProvider diContainer, UIManager uiManager, GameAccountManager gameAccountManager, UserMonsterGodManager userMonster) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.gameAccountManager = gameAccountManager;
        this.userMonster = userMonster;
        pageSignature = PageSignature.MonsterGodInfoMainPage;
    }

    /// <summary>
    /// Without a loaded profile the level counts as 0, which keeps the talent tab blocked.
    /// </summary>
    int UserLevel => gameAccountManager.currentUserProfile?.level ?? 0;

    /// <summary>
    /// Gives null when the bar is missing or has too few cells, so callers match on the result and
    /// skip a tab that does not exist.
    /// </summary>
    TabBarCell? Tab(MonsterGodInfoSubPage page) => leftBar != null && (int)page < leftBar.cells.Count ? leftBar.cells[(int)page] : null;

    /// <summary>
    /// Can be called again on an open page to show another god. The order matters: the id is stored
    /// before any tab is selected, because selecting one may run SwitchPage at once, and that reads
    /// the id.
    /// </summary>
    public void Setup(string monsterGodId, MonsterGodInfoSubPage page)
    {
        _monsterGodId = monsterGodId;
        // Remembers the sub-page on screen so that the end of the tab handling can tell whether a
        // tab change has already replaced it.
        var shown = currPageGo;
        starupTip?.SetActive(userMonster.GetMonsterGodTip().Contains(monsterGodId));
        // After Start, a different tab here triggers SwitchPage through the subscription; the tab
        // already selected triggers nothing. A page without a cell leaves the selection as it was.
        if (leftBar?.curTabbar != null && Tab(page) is { } selected) leftBar.curTabbar.Value = selected;
        var god = userMonster.GetUserMonsterGod(monsterGodId);
        // Star 0 stands for "not owned" throughout this page, whether the record is missing or
        // exists with no star yet.
        var star = god?.star ?? 0;
        leftBarGo?.SetActive(star > 0);
        // The button also stays hidden while the encounter clip runs; the clip's end handler
        // brings it back.
        encounterBtn?.SetActive(star > 0 && !IsEncounterPlaying);
        // The click only explains the level limit. At level 20 or above the handler does nothing.
        if (Tab(MonsterGodInfoSubPage.Enhancement) is { } talentTab)
            Clicks.Bind(talentTab.Node, () =>
            {
                if (UserLevel < TalentUserLevel) uiManager.ShowAlert(Localization.Get("MonsterGodEnhancement_Block20"), 2);
            }, this);
        // Info and talents make sense only for an owned god. Setting both states each time also
        // reopens tabs that an earlier god without a star had blocked.
        foreach (var tab in new[] { MonsterGodInfoSubPage.Info, MonsterGodInfoSubPage.Enhancement })
            if (Tab(tab) is { } cell) cell.state.Value = star > 0 ? TabbarCellState.Normal : TabbarCellState.Block;
        // Must follow the loop above, which sets the talent tab to Normal for any owned god. An
        // owned god at user level 19 thus ends with Info open and talents blocked.
        if (UserLevel < TalentUserLevel && Tab(MonsterGodInfoSubPage.Enhancement) is { } blocked) blocked.state.Value = TabbarCellState.Block;
        // Overrides the page the caller asked for: without a star, the star upgrade is where the
        // god can be unlocked.
        if (star == 0 && leftBar?.curTabbar != null && Tab(MonsterGodInfoSubPage.Upgrade) is { } upgrade) leftBar.curTabbar.Value = upgrade;
        // A page opened again for another god keeps its tab: its sub-page is made again for this one.
        if (_started && currPageGo == shown && leftBar?.curTabbar?.Value is { } current) SwitchPage((MonsterGodInfoSubPage)current.index);
        if (star == 0)
        {
            // A page opened again for a god not owned drops the figure of the one before.
            monsterGodSpine?.Destroy();
            // Clearing the reference lets the record subscription create the figure when this god
            // is unlocked while the page is open.
            monsterGodSpine = null;
            // Without a record the rarity falls back to the enum's default value.
            MonsterGodArt.Show(monsterBW, MonsterGodArt.StandPoseBW(monsterGodId, god?.rarity ?? default), grey: true);
        }
        else
        {
            // Uses the rarity of the player's record. The grey stand pose is hidden afterwards
            // because both occupy the same area of the page.
            GetSpine(monsterGodId);
            monsterBW?.Node.SetActive(false);
        }
    }

    /// <summary>
    /// Tells Setup whether the tab subscription exists. Before Start, Setup only selects the tab
    /// and leaves building the sub-page to the subscription, which avoids building it twice.
    /// </summary>
    bool _started;

    protected override void Start()
    {
        base.Start();
        _started = true;
        // Subscribing also delivers the tab already selected, so a Setup that ran before Start
        // gets its sub-page here. The filter drops the empty selection, which has no index to
        // cast.
        leftBar?.curTabbar?.Where(c => c != null).Subscribe(c => SwitchPage((MonsterGodInfoSubPage)c!.index)).AddTo(this);
        // Keeps the open page in step with the player's records, for example when the star upgrade
        // takes a god from star 0 to 1: the tab bar, the encounter button and the figure then
        // appear without another Setup.
        userMonster.userMonsterSubject.Subscribe(list =>
        {
            // If the list holds several records of this god, the last one counts. If it holds
            // none, only the red dot is refreshed.
            if (list.LastOrDefault(g => g.monsterGodId == _monsterGodId) is { } god)
            {
                leftBarGo?.SetActive(god.star > 0);
                encounterBtn?.SetActive(god.star > 0 && !IsEncounterPlaying);
                // The null check keeps a later star-up from creating a second figure over the one
                // already shown.
                if (god.star > 0 && monsterGodSpine == null)
                {
                    GetSpine(god.monsterGodId!);
                    monsterBW?.Node.SetActive(false);
                }
                // The tabs the lock blocked open with the god.
                if (god.star > 0 && Tab(MonsterGodInfoSubPage.Info) is { state.Value: TabbarCellState.Block } info) info.state.Value = TabbarCellState.Normal;
                // Talents need both an owned god and the user level, so an unlock at level 19
                // leaves this tab blocked. Only a blocked tab is touched, which leaves other
                // states alone.
                if (god.star > 0 && UserLevel >= TalentUserLevel && Tab(MonsterGodInfoSubPage.Enhancement) is { state.Value: TabbarCellState.Block } talent) talent.state.Value = TabbarCellState.Normal;
            }
            // Runs for every update, even one without this god's record, because whether a next
            // step is affordable can change on its own.
            starupTip?.SetActive(_monsterGodId != null && userMonster.GetMonsterGodTip().Contains(_monsterGodId));
        }).AddTo(this);
        if (UserLevel < TalentUserLevel && Tab(MonsterGodInfoSubPage.Enhancement) is { } tab) tab.state.Value = TabbarCellState.Block;
    }

    /// <summary>
    /// The last arm serves Story and also any value outside the enum.
    /// </summary>
    UiTemplate? SubTemplate(MonsterGodInfoSubPage page) => page switch
    {
        MonsterGodInfoSubPage.Info => MonsterGodPages.Template(diContainer, ref monsterGodInfoSubPageInfo, InjectedObjectID.MonsterGodInfoSubPageInfo),
        MonsterGodInfoSubPage.Enhancement => MonsterGodPages.Template(diContainer, ref monsterGodInfoSubPageEnhancement, InjectedObjectID.MonsterGodInfoSubPageEnhancement),
        MonsterGodInfoSubPage.Upgrade => MonsterGodPages.Template(diContainer, ref monsterGodInfoSubPageUpgrade, InjectedObjectID.MonsterGodInfoSubPageUpgrade),
        MonsterGodInfoSubPage.Skin => MonsterGodPages.Template(diContainer, ref monsterGodInfoSubPageSkin, InjectedObjectID.MonsterGodInfoSubPageSkin),
        _ => MonsterGodPages.Template(diContainer, ref monsterGodInfoSubPageStory, InjectedObjectID.MonsterGodInfoSubPageStory),
    };

    /// <summary>
    /// Called by the tab subscription, and by Setup when the tab stayed the same but the god did
    /// not. It always rebuilds, so nothing of the previous god's sub-page carries over.
    /// </summary>
    public void SwitchPage(MonsterGodInfoSubPage page)
    {
        // The old sub-page goes first and both references are cleared, so an early return below
        // leaves an empty container and not a reference to a destroyed node.
        currPageGo?.Destroy();
        currPageGo = null;
        currPage = null;
        if (pageContainer == null || _monsterGodId == null || SubTemplate(page) is not { } template) return;
        currPageGo = template.Instantiate(diContainer, pageContainer);
        // The story is the hero info page's story sub-page, given the god's story.
        if (page == MonsterGodInfoSubPage.Story)
        {
            currPageGo.GetComponent<HeroInfoPageSubPageStory>()?.Setup(MonsterGodUtility.GetMonsterGodStory(_monsterGodId));
            return;
        }
        // Looked up by the base type, so one call serves all sub-pages derived from it. currPage
        // stays null on the story tab, whose component is of another type.
        currPage = currPageGo.GetComponent<MonsterGodInfoSubPageContainer>();
        currPage?.Setup(_monsterGodId);
    }

    /// <summary>
    /// Creates the figure under its holder and keeps it in monsterGodSpine. Without a holder it
    /// returns early and leaves that field unchanged.
    /// </summary>
    public void GetSpine(string monsterId)
    {
        if (monsterGodSpineTf == null) return;
        var rarity = userMonster.GetUserMonsterGod(monsterId)?.rarity ?? default;
        monsterGodSpine = MonsterGodArt.Spine(monsterGodSpineTf, monsterId, rarity, 1.5f);
    }

    public void OnClickEnlargeButton()
    {
        if (_monsterGodId == null || MonsterGodPages.Template(diContainer, ref monsterGodPosePage, InjectedObjectID.MonsterGodPosePage) is not { } template) return;
        // The pose page becomes a child of this page's node and is then handed to posePage, which
        // gets its frame updates from Update below.
        var node = template.Instantiate(diContainer, Node);
        posePage.Show(Node, node);
        node.GetComponent<MonsterGodPosePage>()?.Setup(_monsterGodId, 1, "0");
    }

    public readonly PoseOverPage posePage = new();

    protected override void Update()
    {
        base.Update();
        posePage.Update();
    }

    /// <summary>Whether the encounter clip plays: its button is hidden meanwhile, so that a second tap neither restarts it nor
    /// takes the figure's raised place for its own.</summary>
    public bool IsEncounterPlaying { get; private set; }

    /// <summary>Plays the encounter clip (in front of everything with its backdrop when <paramref name="hideAll"/>), then idles.</summary>
    public void OnClickZoomButton(bool hideAll)
    {
        if (IsEncounterPlaying || monsterGodSpine?.GetComponent<FigureGraphic>() is not { } graphic || monsterGodSpineTf == null) return;
        // Taken before the holder is moved, since both ways out below use it to put the figure
        // back in its place among its siblings.
        var sibling = monsterGodSpineTf.SiblingIndex;
        if (hideAll)
        {
            monsterGodSpineTf.SetAsLastSibling();
            monsterGodSpineBG?.SetActive(true);
        }
        // A figure without this clip undoes the raise and the backdrop at once. IsEncounterPlaying
        // is still false here, so the button stays usable.
        if (!graphic.HasAnimation("encounter"))
        {
            monsterGodSpineBG?.SetActive(false);
            monsterGodSpineTf.SetSiblingIndex(sibling);
            return;
        }
        // Set before the clip starts, so that a Setup or a record update during playback keeps the
        // button hidden.
        IsEncounterPlaying = true;
        encounterBtn?.SetActive(false);
        // The clip plays once, and its end restores everything changed above: flag, backdrop,
        // sibling place, looping idle and button. The star is read again at that moment because
        // the records or the shown god may have changed meanwhile.
        graphic.SetAnimation(0, "encounter", false).Complete += _ =>
        {
            IsEncounterPlaying = false;
            monsterGodSpineBG?.SetActive(false);
            monsterGodSpineTf.SetSiblingIndex(sibling);
            graphic.SetAnimation(0, "idle", true);
            encounterBtn?.SetActive((userMonster.GetUserMonsterGod(_monsterGodId ?? "")?.star ?? 0) > 0);
        };
    }

    /// <summary>
    /// Siblings are added from back to front: the backdrop first, then the figure's dimmer and
    /// holder, then the controls. OnClickZoomButton depends on that order when it raises the holder
    /// and puts it back.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MonsterGodInfoMainPage)).Stretch();
        var page = ctx.Add<MonsterGodInfoMainPage>(root);
        Themed.Image("Backdrop", MonsterGodArt.Backdrop, raycast: true).Fill().Under(root);
        page.monsterGodSpineBG = Themed.Image("MonsterGodSpineBG", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Dim, Bottom = UiTheme.Colors.Dim })).Fill().Active(false).Under(root).Node;
        // The pivot is at the bottom, so the figure's holder stands 520 below the page's top. The
        // grey pose spans 124 to 524, which puts both at nearly the same ground line.
        page.monsterGodSpineTf = UI.Node("MonsterGodSpineTf").Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(60, -520).Size(400, 330).Under(root).Node;
        page.monsterBW = Themed.Image("MonsterBW").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(60, -124).Size(400, 400).Active(false).Under(root).Node.GetComponent<ThemedImage>();
        HeroPageParts.TopBar(root, Localization.Get("MonsterGodInfoMainPage_Title", "神獸資訊"), page.OnBackBtnClicked, page);
        page.encounterBtn = HeroPageParts.Button(root, "EncounterBtn", Localization.Get("MonsterGodInfoMainPage_Encounter", "邂逅"), ButtonStyle.Secondary, new Vector2(120, 56),
            new Vector2(1, 1), new Vector2(-20, -130), () => page.OnClickZoomButton(true), page);
        HeroPageParts.Button(root, "EnlargeButton", Localization.Get("MonsterGodInfoMainPage_Enlarge", "放大"), ButtonStyle.Secondary, new Vector2(120, 56),
            new Vector2(1, 1), new Vector2(-20, -196), page.OnClickEnlargeButton, page);

        // Five cells of 78 with four gaps of 6 take 414 of the 430 height. The bar ends at 552,
        // just above the sub-page panel that starts at 560.
        var bar = UI.Column("LeftBar", spacing: 6, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12, -122).Size(120, 430).Under(root).Node;
        page.leftBarGo = bar;
        page.leftBar = HeroTabs.Bar(bar);
        // Must list one label per MonsterGodInfoSubPage value, in the same order, because cells
        // are found by position.
        string[] labels =
        [
            Localization.Get("MonsterGodInfoMainPage_Tab_Info", "資訊"), Localization.Get("MonsterGodInfoMainPage_Tab_Enhancement", "天賦"),
            Localization.Get("MonsterGodInfoMainPage_Tab_Upgrade", "升星"), Localization.Get("MonsterGodInfoMainPage_Tab_Skin", "造型"),
            Localization.Get("MonsterGodInfoMainPage_Tab_Story", "故事"),
        ];
        foreach (var (label, i) in labels.Select((l, i) => (l, i)))
        {
            var cell = HeroTabs.Cell(page.leftBar, bar, "Tab" + i, label, new Vector2(110, 78));
            cell.Node.GetComponent<LayoutElement>()!.PreferredHeight = 78;
            // The red dot sits on the star-upgrade tab, the tab where the step it announces is
            // taken.
            if (i == (int)MonsterGodInfoSubPage.Upgrade)
                page.starupTip = MonsterGodMainPage.Tip(cell.Node);
        }
        page.pageContainer = Themed.Panel("PageContainer", PanelStyle.Dark).Anchor(AnchorPreset.StretchAll).Stretch(16, 16, 16, 560).Under(root).Node;
        return root;
    }
}

/// <summary>The info sub-page: base stats, talent bonuses, talent-grade bonuses and the skill of the god's star.</summary>
public sealed class MonsterGodInfoSubPageInfo(IServiceProvider diContainer, UIManager uiManager, UserMonsterGodManager userMonsterGodManager,
    MonsterGodTalentLevelSettingManager monsterGodTalentLevelSettingManager, MonsterGodTalentSettingManager talentSettingManager)
    : MonsterGodInfoSubPageContainer(uiManager)
{
    public UiTemplate? mosterGodSkillInfoBubble, gradeBonusTextPrefab;
    public Text? monsterName, grade, skillName, skillDescription;
    public HeroStarListBase? monsterStar, skillStar;
    /// <summary>
    /// Empty until Build fills them; Setup checks the lengths before it writes, so missing texts
    /// are skipped.
    /// </summary>
    public Text[] basicStat = [], basicStatTitle = [], BonusStat = [];
    public Node? gradeBonusTf;
    public ThemedImage? skillIcon;
    public string? _monsterGod;
    public UserMonsterGod? userMonster;
    public MonsterGodSetting? monsterGodSetting;
    /// <summary>
    /// The grade lines created by the last Setup, kept so that the next one can destroy them.
    /// </summary>
    public readonly List<Node> gradeBonus = new();

    /// <summary>
    /// At most two decimals and no trailing zeros, with a point in every locale: 12.5 gives "12.5"
    /// and 3 gives "3".
    /// </summary>
    static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public override void Setup(string monsterGod)
    {
        _monsterGod = monsterGod;
        userMonster = userMonsterGodManager.GetUserMonsterGod(monsterGod);
        monsterGodSetting = userMonsterGodManager.GetCurMonsterGodSetting(monsterGod);
        // Without a record nothing is filled in, and the texts keep what they had.
        if (userMonster == null) return;
        // keys and titles run in parallel: the same index picks the stat in the settings and the
        // localization key of its caption. A stat missing from the settings shows as 0.
        string[] keys = ["hp", "atk", "def"];
        string[] titles = ["HP", "ATK", "PHY_MAG_DEF"];
        for (int i = 0; i < 3; i++)
        {
            if (i < basicStat.Length) basicStat[i].Value = N(monsterGodSetting?.stats.GetValueOrDefault(keys[i]) ?? 0);
            if (i < basicStatTitle.Length) basicStatTitle[i].Value = Localization.Get(titles[i]);
        }
        if (monsterName != null) monsterName.Value = Localization.Get(monsterGod + "_name");
        if (monsterStar != null) monsterStar.curStar.Value = userMonster.star;
        if (grade != null) grade.Value = Localization.Format("MonsterGodTalentGrade", userMonster.talentGrade);
        var types = new[] { MonsterGodTalentType.INITIAL, MonsterGodTalentType.INTERMEDIATE, MonsterGodTalentType.ADVANCED };
        for (int i = 0; i < types.Length && i < BonusStat.Length; i++)
        {
            // The bonus per talent point comes from the row of this talent type at the god's
            // talent grade, and only from that row's first stat. With 1.5 per point and a talent
            // value of 4 the text is "+6"; a missing row gives "+0".
            var per = monsterGodTalentLevelSettingManager.settingDic.TryGetValue(types[i], out var byLevel) && byLevel.TryGetValue(userMonster.talentGrade, out var row)
                ? row.stats?.FirstOrDefault()?.value ?? 0 : 0;
            BonusStat[i].Value = "+" + N(per * MonsterGodRules.Value(userMonster, types[i]));
        }
        foreach (var old in gradeBonus) old.Destroy();
        gradeBonus.Clear();
        // Rows of grade 0 get no line. Without the template or its container the loop stops before
        // creating anything.
        foreach (var row in talentSettingManager.ConfigMap.Values.Where(r => r.grade != 0))
        {
            if (gradeBonusTextPrefab == null || gradeBonusTf == null) break;
            var line = gradeBonusTextPrefab.Instantiate(diContainer, gradeBonusTf);
            line.SetActive(true);
            // Places the line by its grade, as the map's own order is no guide.
            line.SetSiblingIndex(row.grade);
            var g = row.grade.ToString(CultureInfo.InvariantCulture);
            // The caption is the child named "title" and the value is the text on the line's root,
            // as the template in Build lays them out. Renaming that child would leave the caption
            // empty.
            if (line.FindDeep("title")?.GetComponent<Text>() is { } title) title.Value = Localization.Get("MonsterGodTalentLevelBonusStatTitle_" + g);
            if (line.GetComponent<Text>() is { } text)
                text.Value = (userMonster.talentGrade < row.grade ? "<#727A83>" : "<#66DDDD>") + Localization.Get("MonsterGodTalentLevelBonusStatValue_" + g);
            gradeBonus.Add(line);
        }
        if (skillName != null) skillName.Value = MonsterGodUtility.GetMonsterSkillName(monsterGod, userMonster.star);
        if (skillDescription != null) skillDescription.Value = MonsterGodUtility.GetMonsterSkillEffect(monsterGod, userMonster.star);
        if (skillStar != null) skillStar.curStar.Value = userMonster.star;
        MonsterGodUtility.LoadMonsterSkillIcon(monsterGod, skillIcon);
    }

    public void OnClickSkillInfoButton() => MonsterGodPages.OpenSkillInfo(diContainer, uiManager, ref mosterGodSkillInfoBubble, _monsterGod);

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(MonsterGodInfoSubPageInfo)).Fill().Node;
        var page = ctx.Add<MonsterGodInfoSubPageInfo>(root);
        page.subPageIndex = MonsterGodInfoSubPage.Info;
        (page.monsterName, page.monsterStar, page.grade) = MonsterGodSubPages.Header(root);
        // The sections stack with gaps of 6: 70 to 222, 228 to 380, 386 to 526 and 532 to 692.
        // Changing one height means moving every section below it.
        var stats = MonsterGodSubPages.Section(root, "BasicStat", Localization.Get("MonsterGodInfo_BasicStat", "基礎屬性"), -70, 152);
        page.basicStatTitle = new Text[3];
        page.basicStat = new Text[3];
        // Lines start at 44, 78 and 112 below the section's top, each 34 high, so the third ends
        // at 146 of 152.
        for (int i = 0; i < 3; i++)
            (page.basicStatTitle[i], page.basicStat[i]) = MonsterGodSubPages.Line(stats, "Stat" + i, -44 - 34 * i);
        var bonus = MonsterGodSubPages.Section(root, "BonusStat", Localization.Get("MonsterGodInfo_TalentBonus", "天賦加成"), -228, 152);
        page.BonusStat = new Text[3];
        string[] talents = [Localization.Get("MonsterGodTalent_INITIAL", "初階天賦"), Localization.Get("MonsterGodTalent_INTERMEDIATE", "中階天賦"), Localization.Get("MonsterGodTalent_ADVANCED", "高階天賦")];
        for (int i = 0; i < 3; i++)
        {
            var (title, value) = MonsterGodSubPages.Line(bonus, "Bonus" + i, -44 - 34 * i);
            title.Value = talents[i];
            page.BonusStat[i] = value;
        }
        var grades = MonsterGodSubPages.Section(root, "GradeBonus", Localization.Get("MonsterGodInfo_GradeBonus", "天賦等級加成"), -386, 140);
        // Three grades of lines fill the 88 below the title: taller lines hung the last across the section's edge.
        page.gradeBonusTf = UI.Column("GradeBonusTf", spacing: 2, alignment: TextAnchor.UpperLeft).Fill().Stretch(20, 8, 20, 44).Under(grades).Node;
        // Three lines of 28 with two gaps of 2 make exactly the 88 available. The root text is
        // right-aligned and its child left-aligned, so both share one line.
        page.gradeBonusTextPrefab = new UiTemplate("GradeBonusText", _ =>
        {
            var line = Themed.Label("GradeBonusText", "", TextRole.Body, TextAnchor.MiddleRight).Size(600, 28).Node;
            line.AddComponent<LayoutElement>().PreferredHeight = 28;
            Themed.Label("title", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Under(line);
            return line;
        });
        var skill = MonsterGodSubPages.Section(root, "Skill", Localization.Get("MonsterGodInfo_Skill", "神獸技能"), -532, 160);
        page.skillIcon = MonsterGodSubPages.SkillEmblem(skill, "SkillIcon", new Vector2(20, -50), 96);
        page.skillName = Themed.Label("SkillName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(130, -48).Size(300, 36).Under(skill).Node.GetComponent<Text>();
        page.skillStar = MonsterGodSubPages.Stars(skill, new Vector2(440, -52), 22);
        // The insets keep the text clear of the emblem, which ends at 116, of the name above and
        // of the button on the right, leaving 60 of height.
        var desc = Themed.Label("SkillDescription", "", TextRole.Secondary, TextAnchor.UpperLeft).Anchor(AnchorPreset.StretchAll).Stretch(130, 10, 110, 90).Under(skill).Node.GetComponent<Text>()!;
        desc.Wrap = true;
        page.skillDescription = desc;
        HeroPageParts.Button(skill, "SkillInfoButton", "?", ButtonStyle.Secondary, new Vector2(60, 60), new Vector2(1, 0.5f), new Vector2(-20, 0), page.OnClickSkillInfoButton, page);
        return root;
    }
}

/// <summary>The god's skill at each star: the star shown heads (star 1 below star 2), the effects of stars reached in the bright colour.</summary>
public sealed class MonsterGodSkillInfoBubble(IServiceProvider diContainer, UserMonsterGodManager userMonster) : PopupContainer(diContainer)
{
    public HeroStarListBase? curSkillStar;
    public Text? curSkillName, curSkillCooldown, curSkillCost;
    public ThemedImage? curSkillIcon;
    public Text[] skillContent = [];
    public HeroStarListBase[] skillStarListBases = [];

    /// <summary>
    /// Also works for a god the player has no record of: the star is then 0, the star row is empty
    /// and all five effects are grey.
    /// </summary>
    public void Setup(string monsterId)
    {
        var s = userMonster.userMonsterGodDic.TryGetValue(monsterId, out var god) ? god.star : 0;
        // Name, cooldown and cost are looked up by this star, while the star row shows the god's
        // real one.
        var head = MonsterGodRules.SkillStar(s);
        if (curSkillStar != null) curSkillStar.curStar.Value = s;
        if (curSkillName != null) curSkillName.Value = MonsterGodUtility.GetMonsterSkillName(monsterId, head);
        if (curSkillCooldown != null) curSkillCooldown.Value = Localization.Format("MonsterGodSkillInfo_CoolDownFormat", MonsterGodUtility.GetMonsterSkillCoolDown(monsterId, head));
        if (curSkillCost != null) curSkillCost.Value = MonsterGodUtility.GetMonsterSkillCost(monsterId, head);
        MonsterGodUtility.LoadMonsterSkillIcon(monsterId, curSkillIcon);
        // Stars count from 1 and the arrays from 0, hence n - 1. With a star of 3, rows 1 to 3 are
        // bright and rows 4 and 5 grey.
        for (int n = 1; n <= 5; n++)
        {
            if (n - 1 < skillContent.Length)
            {
                skillContent[n - 1].Value = MonsterGodUtility.GetMonsterSkillEffect(monsterId, n);
                skillContent[n - 1].Color = Color.Hex(s < n ? "#727A83" : "#60D5DC");
            }
            // Each row shows its own star number, whatever star the god has.
            if (n - 1 < skillStarListBases.Length) skillStarListBases[n - 1].curStar.Value = n;
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MonsterGodSkillInfoBubble>(ctx, "MosterGodSkillInfoBubble", 640, 760, Localization.Get("MonsterGodSkillInfo_Title", "神獸技能"));
        popup.curSkillIcon = MonsterGodSubPages.SkillEmblem(panel, "CurSkillIcon", new Vector2(30, -90), 100);
        popup.curSkillName = Themed.Label("CurSkillName", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -88).Size(300, 36).Under(panel).Node.GetComponent<Text>();
        popup.curSkillStar = MonsterGodSubPages.Stars(panel, new Vector2(460, -92), 22);
        popup.curSkillCooldown = Themed.Label("CurSkillCooldown", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -128).Size(440, 30).Under(panel).Node.GetComponent<Text>();
        popup.curSkillCost = Themed.Label("CurSkillCost", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(150, -160).Size(440, 30).Under(panel).Node.GetComponent<Text>();
        popup.skillContent = new Text[5];
        popup.skillStarListBases = new HeroStarListBase[5];
        // Rows are 96 high at steps of 104, so the fifth runs from 626 to 722 and stays inside the
        // 760 panel. Array index i belongs to star i + 1, which Setup relies on.
        for (int i = 0; i < 5; i++)
        {
            var row = Themed.Panel("SkillStar" + (i + 1), PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -210 - 104 * i).Height(96).InsetX(24, 24).Under(panel).Node;
            popup.skillStarListBases[i] = MonsterGodSubPages.Stars(row, new Vector2(14, -10), 18);
            // The top inset of 32 clears the row's stars, which end at 28, and leaves 60 of height
            // for the effect.
            var text = Themed.Label("SkillContent", "", TextRole.Body, TextAnchor.UpperLeft).Fill().Stretch(16, 4, 16, 32).Under(row).Node.GetComponent<Text>()!;
            text.Wrap = true;
            MonsterGodSubPages.FitTwoLines(text);
            popup.skillContent[i] = text;
        }
        return root;
    }
}

/// <summary>The parts the sub-pages share: the header, a titled section, a stat line and a star row.</summary>
static class MonsterGodSubPages
{
    /// <summary>A skill's effect, two lines at the body size in the real font, shrinks to stay in its box rather than run below it.</summary>
    public static void FitTwoLines(Text text)
    {
        text.BestFit = true;
        // The floor of the shrinking: a text too long even at this size is not made smaller.
        text.MinSize = 14;
        text.MaxSize = UiTheme.TextSize.Body;
    }

    /// <summary>
    /// The texts come back empty for the caller's Setup to fill. The header ends at 66, so the
    /// first section below can start at 70.
    /// </summary>
    public static (Text name, HeroStarListBase stars, Text grade) Header(Node root)
    {
        var name = Themed.Label("MonsterName", "", TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, -16).Size(300, 50).Under(root).Node.GetComponent<Text>()!;
        var stars = Stars(root, new Vector2(330, -28), 26);
        var grade = Themed.Label("Grade", "", TextRole.Secondary, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-24, -22).Size(160, 36).Under(root).Node.GetComponent<Text>()!;
        return (name, stars, grade);
    }

    /// <summary>
    /// top is the offset from the root's top edge and is negative going down. The title takes the
    /// section's first 42, so content should start below that.
    /// </summary>
    public static Node Section(Node root, string name, string title, float top, float height)
    {
        var section = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, top).Height(height).InsetX(16, 16).Under(root).Node;
        Themed.Label("SectionTitle", title, TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -6).Height(36).InsetX(16, 16).Under(section)
            .Node.GetComponent<Text>()!.Color = UiTheme.Colors.GoldLight;
        return section;
    }

    /// <summary>
    /// Title and value both fill the whole line, one aligned left and the other right, so no column
    /// widths are needed. top is measured from the section's top edge, negative going down.
    /// </summary>
    public static (Text title, Text value) Line(Node section, string name, float top)
    {
        var line = UI.Node(name).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, top).Height(34).InsetX(24, 24).Under(section).Node;
        var title = Themed.Label("Title", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Under(line).Node.GetComponent<Text>()!;
        var value = Themed.Label("Value", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Under(line).Node.GetComponent<Text>()!;
        // Keeps the look of the number role but brings its size down to that of body text,
        // whatever the role sets.
        value.FontSize = UiTheme.TextSize.Body;
        return (title, value);
    }

    /// <summary>The skill's emblem (its icon sprite loads over it when shipped), its top-left corner at <paramref name="topLeft"/>.</summary>
    public static ThemedImage SkillEmblem(Node parent, string name, Vector2 topLeft, float size) =>
        Themed.Image(name, new EmblemArt(MaskShape.Hexagon, Color.Hex("#2F6F8F"), Color.Hex("#5FB7D9"), "技", UiTheme.Colors.GoldLight))
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(topLeft.X, topLeft.Y).Size(size, size).Under(parent).Node.GetComponent<ThemedImage>()!;

    /// <summary>
    /// Builds a row of five stars with its top-left corner at topLeft, measured from the parent's
    /// top-left corner. The caller sets how many are lit through curStar.
    /// </summary>
    public static HeroStarListBase Stars(Node parent, Vector2 topLeft, float size)
    {
        var stars = HeroStarListBase.Build(5, size);
        stars.Name = "Stars";
        stars.AnchorMin = stars.AnchorMax = new Vector2(0, 1);
        stars.Pivot = new Vector2(0, 1);
        stars.AnchoredPosition = topLeft;
        stars.SetParent(parent);
        return stars.GetComponent<HeroStarListBase>()!;
    }
}
