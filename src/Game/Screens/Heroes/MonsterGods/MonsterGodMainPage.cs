/*
 * Builds and runs the entry screen for monster gods, and the backpack list with its cells. In each
 * class a static Build creates the node tree and fills the component's fields; Start then
 * subscribes to UserMonsterGodManager and draws. The main page turns the current team's profile
 * into slot contents, while the backpack walks the ids in the settings and lets each cell look up
 * its own record. Ownership, team membership and shard progress are decided through
 * MonsterGodRules, and MonsterGodPages opens the further pages. UserMonsterGodManager holds the
 * state both screens read, so a change there reaches them through its subjects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>The entry of the monster gods: the current team's three gods, and the team, resonance and backpack buttons with their red dots.</summary>
public sealed class MonsterGodMainPage : PageContainer
{
    readonly IServiceProvider diContainer;
    readonly UserMonsterGodManager userMonsterGodManager;
    readonly UserFormationManager userFormationManager;
    /// <summary>
    /// Handed by ref to MonsterGodPages, so the helper can fill them in. They start null, and each
    /// belongs to one target page.
    /// </summary>
    public UiTemplate? monsterGodFormationPage, monsterGodBackpackPage, monsterGodInfoMainPage, monsterGodKizunaMainPage;
    public List<MonsterGodDragDropCell> monsterGodCells = new();
    public Node? monsterGodTip, monsterGodResonanceTip;

    public MonsterGodMainPage(IServiceProvider diContainer, UIManager uiManager, UserMonsterGodManager userMonsterGodManager, UserFormationManager userFormationManager)
        : base(uiManager)
    {
        this.diContainer = diContainer;
        this.userMonsterGodManager = userMonsterGodManager;
        this.userFormationManager = userFormationManager;
        pageSignature = PageSignature.MonsterGodMainPage;
    }

    /// <summary>
    /// Worked out anew on each read, so a profile update is matched against the team that is
    /// current at that moment, not the one current when the page opened.
    /// </summary>
    string TeamKey => MonsterGodRules.TeamKey(userFormationManager.curUserFormation.Value.teamId);

    protected override void Start()
    {
        base.Start();
        Setup();
    }

    /// <summary>
    /// Start calls this once. Each call adds a further set of subscriptions that last as long as
    /// the page, so use UpdateCell or UpdateTip for a plain redraw.
    /// </summary>
    public void Setup()
    {
        userMonsterGodManager.userProfileSubject.Subscribe(profiles =>
        {
            // An update without an entry for the current team leaves the cells as they stand.
            if (profiles.TryGetValue(TeamKey, out var p) && p != null) UpdateCell(p);
        }).AddTo(this);
        foreach (var cell in monsterGodCells)
        {
            // Redraws all slots from the stored profile, which brings the screen back to the
            // stored state whatever a drag showed. A team with no stored profile gets an empty
            // one, so its slots are drawn empty.
            cell.onRefused = () => UpdateCell(MonsterGodRules.TeamProfile(userMonsterGodManager.userProfile, userFormationManager.curUserFormation.Value.teamId));
            // The god is read from the cell at click time, not captured here, so the click follows
            // later UpdateCell calls. An empty slot ignores it.
            cell.dragDropCell?.OnClickEvent.Subscribe(_ => { if (cell.userMonsterGod != null) ShowMonsterGodInfoPage(cell.userMonsterGod); }).AddTo(this);
        }
        // First draw from the profile already held, so the slots don't depend on the subject
        // sending something after the subscription.
        UpdateCell(MonsterGodRules.TeamProfile(userMonsterGodManager.userProfile, userFormationManager.curUserFormation.Value.teamId));
        userMonsterGodManager.activatedResonanceSubject.Subscribe(_ => UpdateTip()).AddTo(this);
        userMonsterGodManager.userMonsterSubject.Subscribe(_ => UpdateTip()).AddTo(this);
        UpdateTip();
    }

    public void UpdateCell(UserMonsterGodProfile userProfile)
    {
        foreach (var cell in monsterGodCells)
        {
            // Goes from slot number to god id to owned record. With slot1 = "201" and slot2 = "",
            // cell 1 gets the record of 201 and cell 2 gets null; an id without an owned record
            // also gives null.
            var id = MonsterGodRules.Slot(userProfile, cell.SlotIndex);
            cell.Setup(!string.IsNullOrEmpty(id) && userMonsterGodManager.userMonsterGodDic.TryGetValue(id, out var god) ? god : null);
        }
    }

    public void UpdateTip()
    {
        // The list names the gods that deserve a dot; here one entry is enough, while a backpack
        // cell looks for its own id in the same list.
        monsterGodTip?.SetActive(userMonsterGodManager.GetMonsterGodTip().Count > 0);
        monsterGodResonanceTip?.SetActive(userMonsterGodManager.GetResonanceTip());
    }

    public void ShowMonsterGodInfoPage(UserMonsterGod userMonsterGod) => MonsterGodPages.OpenInfo(diContainer, uiManager, ref monsterGodInfoMainPage, userMonsterGod.monsterGodId);

    /// <summary>
    /// Opens the same page as the formation button and shares its template field, so a change to
    /// one target should be made to both.
    /// </summary>
    public void OnClickAddButton() => MonsterGodPages.OpenPage(diContainer, uiManager, ref monsterGodFormationPage, InjectedObjectID.MonsterGodFormationPage);

    public void OnClickFormationButton() => MonsterGodPages.OpenPage(diContainer, uiManager, ref monsterGodFormationPage, InjectedObjectID.MonsterGodFormationPage);

    public void OnClickKizunaButton() => MonsterGodPages.OpenPage(diContainer, uiManager, ref monsterGodKizunaMainPage, InjectedObjectID.MonsterGodKizunaMainPage);

    public void OnClickOverviewButton() => MonsterGodPages.OpenPage(diContainer, uiManager, ref monsterGodBackpackPage, InjectedObjectID.MonsterGodBackpackPage);

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MonsterGodMainPage)).Stretch();
        var page = ctx.Add<MonsterGodMainPage>(root);
        Themed.Image("Backdrop", MonsterGodArt.Backdrop, raycast: true).Fill().Under(root);
        HeroPageParts.TopBar(root, Localization.Get("MonsterGodMainPage_Title", "神獸"), page.OnBackBtnClicked, page);
        Themed.Label("TeamCaption", Localization.Get("MonsterGodMainPage_Team", "目前隊伍的神獸"), TextRole.Heading, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -140).Height(44).Under(root);
        var group = UI.Node("SlotDragDrop").Fill().Under(root).Node.AddComponent(ctx.Create<CommonDragDrop>());
        // Setup walks this list to wire and fill the slots, so it must be set before Start runs;
        // with an empty list no slot would react.
        page.monsterGodCells = MonsterGodPages.Slots(ctx, root, group, new Vector2(0, -200));
        HeroPageParts.Button(root, "AddButton", "＋", ButtonStyle.Primary, new Vector2(72, 72), new Vector2(1, 1), new Vector2(-24, -620), page.OnClickAddButton, page);

        var buttons = UI.Row("Buttons", spacing: 24, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -720).Height(200).Under(root).Node;
        Big(buttons, "FormationButton", Localization.Get("MonsterGodMainPage_Btn_Formation", "編隊"), "隊", page.OnClickFormationButton, page);
        page.monsterGodResonanceTip = Tip(Big(buttons, "KizunaButton", Localization.Get("MonsterGodMainPage_Btn_Kizuna", "共鳴"), "鳴", page.OnClickKizunaButton, page));
        page.monsterGodTip = Tip(Big(buttons, "OverviewButton", Localization.Get("MonsterGodMainPage_Btn_Overview", "圖鑑"), "獸", page.OnClickOverviewButton, page));
        // Added after the slots and buttons so that it is the last child of root, at the opposite
        // end from the backdrop. The drag group needs it as the parent for what is being dragged.
        group.dragTF = UI.Node("DragLayer").Stretch().Under(root).Node;
        return root;
    }

    /// <summary>
    /// Returns the card so the caller can hang a red dot on it. Three cards of 190 with two gaps of
    /// 24 take 618 across the row.
    /// </summary>
    static Node Big(Node row, string name, string label, string glyph, Action onClick, Component owner)
    {
        var node = Themed.Panel(name, PanelStyle.Card).Size(190, 190).Under(row).Node;
        node.AddComponent<LayoutElement>().PreferredWidth = 190;
        Themed.Image("Emblem", new EmblemArt(MaskShape.Hexagon, Color.Hex("#2F6F8F"), Color.Hex("#5FB7D9"), glyph, UiTheme.Colors.GoldLight)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Pos(0, -14).Size(110, 110).Under(node);
        Themed.Label("Label", label, TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 12).Height(44).Under(node);
        PopupParts.Tappable(node);
        Clicks.Bind(node, onClick, owner);
        return node;
    }

    /// <summary>
    /// Starts hidden; the owner keeps the returned node and switches it in its own update. Backpack
    /// cells use it too, so a change of size or offset shows in both places.
    /// </summary>
    internal static Node Tip(Node parent) =>
        Themed.Image("Tip", MonsterGodArt.Dot).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-8, -8).Size(28, 28).Active(false).Under(parent).Node;
}

/// <summary>Every monster god of the game, owned or not, with its shard progress; a cell opens the god's info page.</summary>
public sealed class MonsterGodBackpackPage : PageContainer
{
    readonly IServiceProvider diContainer;
    readonly MonsterGodSettingManager monsterGodSetting;
    public UiTemplate? monsterGodInfoMainPage, monsterGodCell;
    public UIScrollModule? scrollview;
    public CurrencyNavbar? currencyNavbar;

    public MonsterGodBackpackPage(IServiceProvider diContainer, UIManager uiManager, MonsterGodSettingManager monsterGodSetting) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.monsterGodSetting = monsterGodSetting;
        pageSignature = PageSignature.MonsterGodBackpackPage;
    }

    protected override void Start()
    {
        base.Start();
        Setup();
        currencyNavbar?.AddDisplayCurrency((int)AssetType.GOLD, "", 0);
        currencyNavbar?.AddDisplayCurrency((int)AssetType.GEM, "", 0);
    }

    public void Setup()
    {
        // Without a scroll module or a cell template there is nothing to fill, and the list stays
        // empty.
        if (scrollview == null || MonsterGodPages.Template(diContainer, ref monsterGodCell, InjectedObjectID.MonsterGodBackpackCell) is not { } template) return;
        // Ids come from the settings, not from the owned records, which is why gods the player
        // lacks are listed too. The cast only suits the object list SetData takes.
        var ids = monsterGodSetting.monsterGodDic.Keys.Cast<object?>().ToList();
        scrollview.SetData(10, template, ids, (go, data) =>
        {
            // Data that is no string, or a node without the cell component, is skipped and left
            // undrawn.
            if (data is not string id || go.GetComponent<MonsterGodBackpackCell>() is not { } cell) return;
            cell.Setup(id);
            // Replaced together with the id at each bind, so a node that is given another god
            // opens that god and not the earlier one.
            cell.onClick = () => OnClickMonsterGodCell(id);
        }, 1, false, null);
    }

    public void OnClickMonsterGodCell(string monsterGodId) => MonsterGodPages.OpenInfo(diContainer, uiManager, ref monsterGodInfoMainPage, monsterGodId);

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MonsterGodBackpackPage)).Stretch();
        var page = ctx.Add<MonsterGodBackpackPage>(root);
        Themed.Image("Backdrop", MonsterGodArt.Backdrop, raycast: true).Fill().Under(root);
        var top = HeroPageParts.TopBar(root, Localization.Get("MonsterGodBackpackPage_Title", "神獸圖鑑"), page.OnBackBtnClicked, page);
        var currencies = UI.Row("CurrencyNavbar", spacing: 10, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-16, 0).Size(430, 60).Under(top).Node;
        var navbar = ctx.Add<CurrencyNavbar>(currencies);
        navbar.Content = currencies;
        navbar.currencyHolder = ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.CurrencyHolder);
        // Start adds gold and gem through this field, so it has to be set before then.
        page.currencyNavbar = navbar;
        // Three cells of 206, two gaps of 20 and side paddings of 10 make 678, which fits the 680
        // width. Check this sum when changing the cell width.
        var list = UIScrollModule.Build(ctx, "Scrollview", new Vector2(680, 1120), new Vector2(MonsterGodBackpackCell.Width, MonsterGodBackpackCell.Height), new Vector2(20, 20),
            new Padding(10, 10, 10, 10), 3);
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 1);
        list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.AnchoredPosition = new Vector2(0, -128);
        list.Node.SetParent(root);
        page.scrollview = list;
        return root;
    }
}

/// <summary>A god of the backpack: its big picture (grey while not owned), rarity, name, stars, talent grade, the shard progress to the next step and the red dot.</summary>
public sealed class MonsterGodBackpackCell(MonsterGodSettingManager settingManager, MonsterGodEnhancementSettingManager enhancementSettingManager,
    UserMonsterGodManager userMonsterGodManager, UserFormationManager userFormationManager) : Component
{
    /// <summary>
    /// Used both for the card and for the list's grid in MonsterGodBackpackPage, so the two can't
    /// drift apart.
    /// </summary>
    public const float Width = 206, Height = 300;
    public ThemedImage? bgImage, nameBar, progressBar, monsterImage;
    public Text? nameText, levelText, progressText;
    public HeroStarListBase? heroStarList;
    public Node? equipedTag, tip, onClickButton;
    public string? _monsterGodId;
    /// <summary>
    /// The manager's own record when the god is owned, otherwise a stand-alone object made in Setup
    /// for display; changes to the latter reach no stored data.
    /// </summary>
    public UserMonsterGod? userMonsterGod;
    public MonsterGodSetting? monsterGodSetting;
    public Action? onClick;

    protected override void Start()
    {
        // Redraws with the last id when the records change. The null check covers an update that
        // arrives before the first Setup.
        userMonsterGodManager.userMonsterSubject.Subscribe(_ => { if (_monsterGodId != null) Setup(_monsterGodId); }).AddTo(this);
        // The lambda reads onClick at press time, so the list may set or replace it after Start.
        Clicks.Bind(onClickButton ?? Node, () => onClick?.Invoke(), this);
    }

    public void Setup(string monsterGodId)
    {
        _monsterGodId = monsterGodId;
        // Hidden first because the node may have shown another god; only the owned branch below
        // can turn it on again.
        equipedTag?.SetActive(false);
        if (!settingManager.monsterGodDic.TryGetValue(monsterGodId, out var byRarity) || byRarity.Count == 0) return;
        // The first star row of the first rarity stands for a god that isn't owned, and is the
        // fallback when an owned god's rarity and star have no row.
        var first = byRarity.GetAt(0).Value.Values.FirstOrDefault();
        // A star-0 record only holds shards: the god shows as not owned, with those shards.
        userMonsterGodManager.userMonsterGodDic.TryGetValue(monsterGodId, out var record);
        bool owned = record is { star: > 0 };
        if (owned)
        {
            userMonsterGod = record;
            monsterGodSetting = byRarity.TryGetValue(record!.rarity, out var byStar) && byStar.TryGetValue(record.star, out var row) ? row : first;
            var teamKey = MonsterGodRules.TeamKey(userFormationManager.curUserFormation.Value.teamId);
            if (userMonsterGodManager.userProfile.TryGetValue(teamKey, out var profile) && profile != null)
                equipedTag?.SetActive(MonsterGodRules.InTeam(profile, monsterGodId));
        }
        else
        {
            monsterGodSetting = first;
            userMonsterGod = new UserMonsterGod { monsterGodId = monsterGodId, rarity = first?.rarity ?? default, shards = record?.shards ?? 0 };
        }
        // The rarity of the settings row, which may differ from the record's own. It colours the
        // name bar, picks the badge and serves as the original rarity in the cost lookup, whereas
        // the picture follows the record's rarity.
        var r = monsterGodSetting?.rarity ?? default;
        MonsterGodArt.Show(monsterImage, MonsterGodArt.Big(monsterGodId, userMonsterGod!.rarity), grey: !owned);
        // At star 3 the target is the star 4 cost at the same rarity, else the next rarity's cost
        // at star 3. With 30 shards and a target of 50 this gives "30/50" and 0.6; without a
        // target, "30" and a full bar.
        var (text, fill) = MonsterGodRules.Progress(userMonsterGod.shards, MonsterGodRules.ProgressTarget(enhancementSettingManager, r, userMonsterGod.rarity, userMonsterGod.star));
        if (progressText != null) progressText.Value = text;
        if (progressBar != null) progressBar.FillAmount = fill;
        if (nameBar != null) nameBar.Color = MonsterGodUtility.RarityColor(r);
        if (bgImage != null) bgImage.Art = MonsterGodArt.Rarity(r);
        if (nameText != null) nameText.Value = Localization.Get(monsterGodId + "_name");
        if (heroStarList != null) heroStarList.curStar.Value = userMonsterGod.star;
        if (levelText != null) levelText.Value = Localization.Format("MonsterGodTalentGrade", userMonsterGod.talentGrade);
        tip?.SetActive(userMonsterGodManager.GetMonsterGodTip().Contains(monsterGodId));
    }

    public static Node Build(TemplateContext ctx)
    {
        var card = Themed.Panel(nameof(MonsterGodBackpackCell), PanelStyle.Card).Size(Width, Height).Node;
        var cell = ctx.Add<MonsterGodBackpackCell>(card);
        // The picture starts under the badge row, so the talent grade reads on the card and not over the god.
        cell.monsterImage = Themed.Image("MonsterImage").Fill().Stretch(8, 96, 8, 42).Under(card).Node.GetComponent<ThemedImage>();
        // Despite its name this is the rarity badge, which Setup fills. It covers 8 to 64 from the
        // card's top, so the team tag at 70 sits just below it.
        cell.bgImage = Themed.Image("BgImage").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, -8).Size(56, 56).Under(card).Node.GetComponent<ThemedImage>();
        // Measured from the card's bottom, the progress track takes 12 to 42, this bar 54 to 92,
        // and the stars and picture begin at 96. Moving one means checking the others.
        var bar = Themed.Image("NameBar", new PanelArt(new ShapeStyle { Top = Color.White, Bottom = new Color(200, 200, 200), Radius = 6 })).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0)
            .Pos(0, 54).Height(38).InsetX(6, 6).Under(card).Node;
        cell.nameBar = bar.GetComponent<ThemedImage>();
        cell.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleCenter).Fill().Under(bar).Node.GetComponent<Text>();
        // Right of the rarity badge and left of the red dot, shrunk to fit between them.
        cell.levelText = Themed.Label("LevelText", "", TextRole.Secondary, TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-36, -12).Size(100, 26).Under(card).Node.GetComponent<Text>();
        // The label box runs from 70 to 170 across the 206 card, between the badge ending at 64
        // and the dot starting at 170, so longer text has to shrink.
        cell.levelText!.BestFit = true;
        cell.levelText.MinSize = 12;
        cell.levelText.MaxSize = UiTheme.TextSize.Small;
        var stars = HeroStarListBase.Build(5, 22);
        stars.Name = "HeroStarList";
        stars.AnchorMin = stars.AnchorMax = stars.Pivot = new Vector2(0.5f, 0);
        stars.AnchoredPosition = new Vector2(0, 96);
        stars.SetParent(card);
        cell.heroStarList = stars.GetComponent<HeroStarListBase>();
        var track = Themed.Panel("ProgressTrack", PanelStyle.BarTrack).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 12).Height(30).InsetX(10, 10).Under(card).Node;
        var fill = Themed.Panel("ProgressBar", PanelStyle.BarFill).Fill().Stretch(2, 2, 2, 2).Under(track).Node.GetComponent<ThemedImage>()!;
        // Setup writes the progress to FillAmount, which needs the filled image type to show as a
        // bar length.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        cell.progressBar = fill;
        cell.progressText = Themed.Label("ProgressText", "", TextRole.Number, TextAnchor.MiddleCenter).Fill().Under(track).Node.GetComponent<Text>();
        var tag = Themed.Panel("EquipedTag", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, -70).Size(70, 30).Active(false).Under(card).Node;
        Themed.Label("Label", Localization.Get("MonsterGodBackpackCell_Equiped", "出戰"), TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(tag);
        cell.equipedTag = tag;
        cell.tip = MonsterGodMainPage.Tip(card);
        PopupParts.Tappable(card, inScrollList: true);
        // The whole card is the button, so Start binds the click to it.
        cell.onClickButton = card;
        return card;
    }
}
