using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;
using static Game.Ui.Figures.FigureClips;

namespace Game.Screens.Heroes;

/// <summary>
/// A hero's potentials by talent level: one cell per level of its class in ascending talent, the name and text of
/// the potential last tapped, and the pick. A pick shows as pending (its selection ring) until the server answers:
/// the reply marks it chosen; a refusal puts back the stored choice and shows the alert.
/// </summary>
public partial class HeroInfoPotentialPopup : PopupContainer
{
    readonly HeroSettingManager heroSettingManager;
    readonly HeroPotentialSettingManager heroPotentialSettingManager;
    readonly UserHeroManager userHeroManager;
    readonly PendingRequests pendingRequests;

    public readonly List<HeroInfoPotentialCell> heroInfoPotentialCells = new();
    public readonly ReactiveProperty<HeroInfoPotentialCell?> curCell = new();
    public Text? skillName, skillContent, heroTypeName;
    public ThemedImage? skillImage, heroTypeIcon;
    public HeroSetting? heroSetting;
    public UserHero? userHero;
    public UserFormationPositionGrade? userFormationPositionGrade;
    public UiTemplate? cellPrefab;
    public Node? cellTf;
    public CommonButton? selectButton;
    public readonly List<HeroInfoPotentialCell> cellList = new();

    IDisposable? _pick;

    public HeroInfoPotentialPopup(IServiceProvider diContainer, HeroSettingManager heroSettingManager, HeroPotentialSettingManager heroPotentialSettingManager,
        UserHeroManager userHeroManager, PendingRequests pendingRequests) : base(diContainer)
    {
        this.heroSettingManager = heroSettingManager;
        this.heroPotentialSettingManager = heroPotentialSettingManager;
        this.userHeroManager = userHeroManager;
        this.pendingRequests = pendingRequests;
    }

    /// <summary>Fills the popup; without a grade (the hero info page) every level is locked.</summary>
    public void Setup(string heroId, UserFormationPositionGrade? userFormationPositionGrade)
    {
        heroSetting = heroSettingManager.GetSetting(heroId);
        userHero = userHeroManager.GetUserHero(heroId);
        this.userFormationPositionGrade = userFormationPositionGrade;
        if (heroSetting == null) return;
        HeroUtility.LoadHeroTypeImageFromFile(heroSetting.heroType, heroTypeIcon, false);
        if (heroTypeName != null) heroTypeName.Value = Localization.Get(heroSetting.heroType.ToString());
        if (cellPrefab == null || cellTf == null) return;
        foreach (var (talent, rows) in PotentialRules.Levels(heroPotentialSettingManager, heroSetting.heroType))
        {
            var cell = cellPrefab.Instantiate(_diContainer, cellTf).GetComponent<HeroInfoPotentialCell>();
            if (cell == null) continue;
            cell.Node.Name = talent.ToString(CultureInfo.InvariantCulture);
            cell.Setup(rows, userFormationPositionGrade, userHero);
            cell.subject.Subscribe(c =>
            {
                curCell.Value = c;
                OnCurSkillChange();
            }).AddTo(this);
            // A pick answered or put back changes what the pick button may do.
            cell.status.Subscribe(_ => UpdateSelectButton()).AddTo(this);
            cell.selectedIndex.Subscribe(_ => UpdateSelectButton()).AddTo(this);
            cellList.Add(cell);
        }
        foreach (var cell in cellList) cell.Node.SetAsLastSibling();
        UpdateSelectButton();
    }

    /// <summary>
    /// Whether the potential shown can be picked: one is shown, on a level that is not locked, of an owned hero, no
    /// pick is out, and it is not the level's choice already.
    /// </summary>
    public bool CanPick => curCell.Value is { } cell && userHero != null && cell.status.Value != HeroInfoPotentialCell.Status.Lock && cell.Pending == null
        && cell.heroPotentialSetting.TryGetValue(cell.curindex, out var p) && p.heroPotentialId != null
        && !(cell.status.Value == HeroInfoPotentialCell.Status.Selected && cell.selectedIndex.Value == cell.curindex - 1);

    /// <summary>The pick button is greyed while a tap on it could pick nothing.</summary>
    public void UpdateSelectButton() => selectButton?.SetEnable(CanPick);

    /// <summary>Shows the potential last tapped: its name, its text and its picture (a locked level's too).</summary>
    public void OnCurSkillChange()
    {
        foreach (var c in cellList) c.ShowViewed(c == curCell.Value ? c.curindex - 1 : null);
        UpdateSelectButton();
        if (curCell.Value is not { } cell || !cell.heroPotentialSetting.TryGetValue(cell.curindex, out var p)) return;
        if (skillName != null) skillName.Value = Localization.Get("Potential_Name_" + p.heroPotentialId);
        if (skillContent != null) skillContent.Value = Localization.Get("Potential_Content_" + p.heroPotentialId);
        if (skillImage != null && cell.curindex - 1 < cell.skillIcon.Count && cell.skillIcon[cell.curindex - 1] is { } icon)
        {
            skillImage.Art = icon.Art;
            skillImage.Sprite = icon.Sprite;
        }
    }

    /// <summary>
    /// Picks the potential last tapped, on a level that is not locked, for an owned hero: its selection ring shows
    /// while the request is out; the reply marks it, a refusal or no answer puts back the stored choice with the alert.
    /// </summary>
    public void OnClickSelectSkill()
    {
        if (!CanPick || curCell.Value is not { } cell || userHero == null || !cell.heroPotentialSetting.TryGetValue(cell.curindex, out var p) || p.heroPotentialId is not { } potentialId) return;
        cell.ShowPending(cell.curindex - 1);
        UpdateSelectButton();
        _pick?.Dispose();
        _pick = pendingRequests.WaitOrAlert(uiManager, UserHeroManager.SetPotentialEvent, () => _pick = null, () =>
        {
            _pick = null;
            cell.Restore(userHeroManager.GetUserHero(userHero.heroId));
            UpdateSelectButton();
        });
        _pick.AddTo(this);
        userHeroManager.HeroSetPotential(userHero.heroId ?? "", potentialId);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        curCell.Dispose();
    }
}

/// <summary>
/// One talent level of the potential popup: its potentials' icons, lock marks, rings and ticks, lit by its status
/// (chosen, open or locked) and the place of the chosen potential. It follows its hero's record while it lives.
/// </summary>
public partial class HeroInfoPotentialCell : Component
{
    public enum Status
    {
        Selected = 0,
        Unlock = 1,
        Lock = 2,
    }

    /// <summary>The dark and the bright look of a cell's background.</summary>
    public static readonly Color Dark = new(51, 58, 65, 13), Bright = new(254, 255, 203, 153);

    readonly UserHeroManager userHeroManager;

    public readonly ReactiveProperty<Status> status = new(Status.Lock);
    public readonly ReactiveProperty<int> selectedIndex = new(0);
    public readonly Subject<HeroInfoPotentialCell> subject = new();
    public Image? bg;
    public ThemedImage? titleBg;
    public Art[] titleBgs = [];
    public Text? title;
    public readonly List<ThemedImage> skillIcon = new();
    public readonly List<Node> lockIcon = new(), tick = new();
    /// <summary>The frame of the potential whose text the popup shows; that icon takes no tap while it shows.</summary>
    public readonly List<Node> viewed = new();
    public readonly List<SkeletonGraphic> ring = new(), ring_OnClick = new();
    public int curindex;
    public IReadOnlyDictionary<int, HeroPotentialSetting> heroPotentialSetting = new Dictionary<int, HeroPotentialSetting>();
    public UserHero? userHero;

    public HeroInfoPotentialCell(UserHeroManager userHeroManager) => this.userHeroManager = userHeroManager;

    /// <summary>The place whose pick is waiting for the server, or none.</summary>
    public int? Pending { get; private set; }

    protected override void Start()
    {
        status.Subscribe(_ => StatusChange()).AddTo(this);
        selectedIndex.Subscribe(_ => SelectedIndexChange()).AddTo(this);
        userHeroManager.userHeroUpdateSubject.Subscribe(hero =>
        {
            if (userHero == null || hero.heroId != userHero.heroId || hero.heroPotential == null) return;
            userHero = hero;
            if (PotentialRules.Chosen(heroPotentialSetting, hero) is { } chosen) Select(chosen);
        }).AddTo(this);
    }

    public void Setup(IReadOnlyDictionary<int, HeroPotentialSetting> rows, UserFormationPositionGrade? userFormationPositionGrade, UserHero? userHero)
    {
        this.userHero = userHero;
        heroPotentialSetting = rows;
        if (title != null) title.Value = Localization.Format("HeroInfoPotentialCell_UnlockLevel", rows.Values.FirstOrDefault()?.heroTalent ?? 0);
        var (s, index) = PotentialRules.Of(rows, userFormationPositionGrade, userHero);
        status.Value = s;
        if (index is { } k) selectedIndex.Value = k;
        for (var i = 0; i < skillIcon.Count; i++)
        {
            var has = rows.TryGetValue(i + 1, out var row);
            skillIcon[i].Node.Parent?.SetActive(has);
            if (!has) continue;
            skillIcon[i].Art = PotentialArt(row!);
            skillIcon[i].Node.GetComponent<ImageFromFile>()?.LoadTex(row!.icon ?? "");
        }
    }

    /// <summary>A potential's stand-in picture: a jewel of its place's colour with the first character of its name.</summary>
    public static Art PotentialArt(HeroPotentialSetting row)
    {
        var name = Localization.Get("Potential_Name_" + row.heroPotentialId);
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(name);
        var glyph = name.StartsWith("Potential_", StringComparison.Ordinal) || !e.MoveNext() ? "潛" : (string)e.Current;
        var c = row.potentialIndex % 2 == 1 ? Color.Hex("#5BA8E8") : Color.Hex("#E07A5B");
        return new EmblemArt(MaskShape.Hexagon, c, UiTheme.Colors.Darker(c, 0.55f), glyph, Color.White);
    }

    /// <summary>Frames potential <paramref name="k"/> (from 0) as the one shown, or none.</summary>
    public void ShowViewed(int? k)
    {
        for (var i = 0; i < viewed.Count; i++) viewed[i].SetActive(i == k);
        // Not SetEnable: the shown icon keeps its colours, its frame says why it takes no tap.
        for (var i = 0; i < skillIcon.Count; i++)
            if (skillIcon[i].Node.GetComponent<CommonButton>() is { } button) button.isDisabled = i == k;
    }

    /// <summary>A tap on potential <paramref name="i"/> (its place, from 1).</summary>
    public void OnClickSkill(int i)
    {
        curindex = i;
        subject.OnNext(this);
    }

    void Select(HeroPotentialSetting chosen)
    {
        Pending = null;
        selectedIndex.Value = chosen.potentialIndex - 1;
        if (status.Value == Status.Selected) SelectedIndexChange();
        else status.Value = Status.Selected;
    }

    /// <summary>The pick at place <paramref name="k"/> (from 0) waits for the server: its selection ring turns.</summary>
    public void ShowPending(int k)
    {
        Pending = k;
        for (var i = 0; i < ring_OnClick.Count; i++) ring_OnClick[i].Node.SetActive(i == k);
        if (k < ring_OnClick.Count && ring_OnClick[k].HasAnimation(Flourish))
        {
            ring_OnClick[k].SetAnimation(0, Flourish, false);
            ring_OnClick[k].AddAnimation(0, Idle, true);
        }
    }

    /// <summary>Puts back the record's stored choice after a refused pick.</summary>
    public void Restore(UserHero? stored)
    {
        Pending = null;
        if (stored != null) userHero = stored;
        if (userHero != null && PotentialRules.Chosen(heroPotentialSetting, userHero) is { } chosen)
        {
            Select(chosen);
            return;
        }
        if (status.Value == Status.Selected) status.Value = Status.Unlock;
        else StatusChange();
    }

    public void StatusChange()
    {
        var s = status.Value;
        if (titleBg != null && titleBgs.Length > 1) titleBg.Art = titleBgs[s == Status.Unlock ? 1 : 0];
        // The open level's gold plate takes the dark ink of gold plates; the card's plate the light text.
        if (title != null) title.Color = s == Status.Unlock ? UiTheme.Colors.TextOnGold : UiTheme.Colors.Text;
        if (bg != null) bg.Color = s == Status.Unlock ? Bright : Dark;
        foreach (var l in lockIcon) l.SetActive(s == Status.Lock);
        if (s != Status.Unlock)
        {
            foreach (var r in ring) r.Node.SetActive(false);
            foreach (var r in ring_OnClick) r.Node.SetActive(false);
        }
        if (s != Status.Selected) foreach (var t in tick) t.SetActive(false);
        foreach (var icon in skillIcon) icon.Grey = s == Status.Lock;
        SelectedIndexChange();
    }

    public void SelectedIndexChange()
    {
        var k = selectedIndex.Value;
        switch (status.Value)
        {
            case Status.Selected:
                for (var i = 0; i < tick.Count; i++) tick[i].SetActive(i == k);
                goto case Status.Unlock;
            case Status.Unlock:
                for (var i = 0; i < ring.Count; i++) ring[i].Node.SetActive(i != k);
                for (var i = 0; i < ring_OnClick.Count; i++) ring_OnClick[i].Node.SetActive(i == k);
                break;
        }
    }

    protected override void OnDestroy()
    {
        status.Dispose();
        selectedIndex.Dispose();
        subject.Dispose();
    }
}

public partial class HeroInfoPotentialPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (_, panel, popup) = BubbleParts.Frame<HeroInfoPotentialPopup>(ctx, nameof(HeroInfoPotentialPopup), HeroUi.Text("HeroInfoPotentialPopup_Title", "潛能"), 660, 1040);
        var type = UI.Node("HeroType").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(30, -64).Size(220, 48).Under(panel).Node;
        popup.heroTypeIcon = Themed.Image("HeroTypeIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(44, 44).Under(type).Node.GetComponent<ThemedImage>();
        popup.heroTypeName = Themed.Label("HeroTypeName", "", TextRole.Heading, TextAnchor.MiddleLeft).Fill().Stretch(54, 0, 0, 0).Under(type).Node.GetComponent<Text>();

        var detail = Themed.Panel("Detail", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -122).Height(200).InsetX(24, 24).Under(panel).Node;
        popup.skillImage = Themed.Image("SkillImage").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(18, -18).Size(92, 92).Under(detail).Node.GetComponent<ThemedImage>();
        popup.skillName = Themed.Label("SkillName", HeroUi.Text("HeroInfoPotentialPopup_Hint", "點擊潛能查看說明"), TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -18).Height(44).InsetX(126, 18).Under(detail).Node.GetComponent<Text>();
        popup.skillName!.Color = UiTheme.Colors.GoldLight;
        popup.skillContent = HeroUi.Fit(BubbleParts.Text(detail, "SkillContent", TextRole.Body, TextAnchor.UpperLeft, 126, 74, 18, 66), UiTheme.TextSize.Small);
        var select = HeroUi.Button("SelectButton", HeroUi.Text("HeroInfoPotentialPopup_Select", "選擇"), ButtonStyle.Primary, 180, 56)
            .Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-14, 12).Under(detail).Node;
        popup.selectButton = select.GetComponent<CommonButton>();
        Clicks.Bind(select, popup.OnClickSelectSkill, popup);

        var well = BubbleParts.Well(panel, top: 336);
        popup.cellTf = BubbleParts.ScrollColumn(well, "CellTf", 10);
        popup.cellPrefab = new UiTemplate(nameof(HeroInfoPotentialCell), HeroInfoPotentialCell.Build);
        return panel.Parent!;
    }
}

public partial class HeroInfoPotentialCell
{
    public const int Slots = 3;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(HeroInfoPotentialCell)).Size(580, 188).Node;
        var cell = ctx.Add<HeroInfoPotentialCell>(root);
        var bg = Themed.Image("Bg", new PanelArt(new ShapeStyle { Top = Color.White, Bottom = Color.White, Radius = 14 })).Fill().Under(root).Node;
        cell.bg = bg.GetComponent<ThemedImage>();
        Themed.Image("Frame", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 14, Edge = UiTheme.Colors.WellEdge, EdgeWidth = 2 }))
            .Fill().Under(root);
        cell.titleBgs =
        [
            new PanelArt(UiTheme.Style(PanelStyle.Card) with { Radius = 10 }),
            new PanelArt(UiTheme.Style(PanelStyle.Header) with { Radius = 10 }),
        ];
        var ribbon = Themed.Image("TitleBg", cell.titleBgs[0]).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12, -10).Size(220, 40).Under(root).Node;
        cell.titleBg = ribbon.GetComponent<ThemedImage>();
        cell.title = Themed.Label("Title", "", TextRole.Body).Fill().Under(ribbon).Node.GetComponent<Text>();
        cell.title!.Color = UiTheme.Colors.Text;

        var row = UI.Row("Potentials", spacing: 40, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 10).Height(124)
            .Under(root).Node;
        for (var i = 0; i < Slots; i++)
        {
            var place = i + 1;
            var slot = UI.Node("Potential" + place).Size(124, 124).Under(row).Node;
            cell.ring.Add(Ring(slot, "Ring", Idle));
            var icon = Themed.Image("SkillIcon", null, raycast: true).Anchor(AnchorPreset.Center).Size(88, 88).Under(slot).Node;
            var image = icon.GetComponent<ThemedImage>()!;
            icon.AddComponent(new ImageFromFile { awakeLoad = false, ui1 = image });
            icon.AddComponent(new CommonButton { scaler = true, image = image, dragScrollRect = true, needCooldown = false });
            Clicks.Bind(icon, () => cell.OnClickSkill(place), cell);
            cell.skillIcon.Add(image);
            cell.ring_OnClick.Add(Ring(slot, "RingOnClick", null));
            cell.viewed.Add(Themed.Image("Viewed", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 12, Edge = UiTheme.Colors.GoldLight, EdgeWidth = 3 }))
                .Anchor(AnchorPreset.Center).Size(100, 100).Active(false).Under(slot).Node);
            var lockMark = Themed.Image("LockIcon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.NightDeep, "鎖", UiTheme.Colors.TextSecondary))
                .Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-6, 6).Size(38, 38).Active(false).Under(slot).Node;
            cell.lockIcon.Add(lockMark);
            var tick = Themed.Image("Tick", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f), "✓"))
                .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-4, -4).Size(38, 38).Active(false).Under(slot).Node;
            cell.tick.Add(tick);
        }
        return root;
    }

    static SkeletonGraphic Ring(Node slot, string name, string? start)
    {
        var ring = Game.Ui.Figures.FigureEffects.CreateNode(Game.Ui.Figures.FigureEffects.Ring, new System.Numerics.Vector2(130, 130), start);
        ring.Name = name;
        ring.AnchorMin = ring.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        ring.SetParent(slot);
        ring.SetActive(false);
        return ring.GetComponentInChildren<SkeletonGraphic>(includeInactive: true)!;
    }
}
