/*
 * Draws one board position and keeps it current while the player's data changes. Build assembles
 * the node tree and hands its parts to the cell, Setup stores a position record with three click
 * callbacks and fills the parts from it, and Start subscribes to the managers' streams. A stream
 * handler picks the record that concerns this cell and passes it to UpdateData, which runs Setup
 * again with the callbacks already held. The shared state is curData and positionType: they decide
 * which events matter, and Setup replaces both.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// One position of the board: the hero's card with its rarity frame and stars, the position's level, talent
/// and power, its gloves and its first soul. The card is a drag cell of the board's group.
/// </summary>
public partial class FormationMainPagePetCell : Component
{
    readonly HeroSettingManager heroSettingManager;
    readonly UserHeroManager userHeroManager;
    readonly UserFormationManager userFormationManager;
    readonly UserSoulManager userSoulManager;
    readonly UserGearManager userGearManager;
    readonly TotlePowerManager totlePowerManager;
    public Node? bg;
    public CommonDragDropCell? dragDropCell;
    public ThemedImage? petImage;
    /// <summary>
    /// Typed as Image although Build stores ThemedImage; Setup tests rareFrame for the themed type
    /// before it touches the frame's Art.
    /// </summary>
    public Image? heroType, campsite, gender, rareFrame;
    public HeroStarListBase? heroStarList;
    public Text? lv, grade, petPower;
    public Node? gearSlot, gearSlotNotice;
    public GearIcon? gearIcon;
    public SoulSlotController? soulSlotController;
    /// <summary>
    /// Null until the first Setup, so code that runs on events or clicks has to check it.
    /// </summary>
    public UserFormationPosition? curData;
    public FormationPositionType positionType;
    Action<UserFormationPosition>? _OnClickEvent, _OnClickGearIcon, _OnClickSoul;

    public FormationMainPagePetCell(HeroSettingManager heroSettingManager, UserHeroManager userHeroManager, UserFormationManager userFormationManager,
        UserSoulManager userSoulManager, UserGearManager userGearManager, TotlePowerManager totlePowerManager)
    {
        this.heroSettingManager = heroSettingManager;
        this.userHeroManager = userHeroManager;
        this.userFormationManager = userFormationManager;
        this.userSoulManager = userSoulManager;
        this.userGearManager = userGearManager;
        this.totlePowerManager = totlePowerManager;
    }

    /// <summary>
    /// Looked up on each read through curData, so the result follows the latest Setup and is not
    /// cached.
    /// </summary>
    public UserHero? userHero => userHeroManager.GetUserHero(curData?.heroId);
    public HeroSetting? heroSetting => heroSettingManager.GetSetting(curData?.heroId ?? "");

    protected override void Start()
    {
        // The parts are read once here, so they must be assigned before Start runs. The record is
        // read at click time, so a click reports the latest one.
        dragDropCell?.OnClickEvent.Subscribe(_ => { if (curData != null) _OnClickEvent?.Invoke(curData); }).AddTo(this);
        Clicks.Bind(gearSlot, () => { if (curData != null) _OnClickGearIcon?.Invoke(curData); }, this);
        userFormationManager.talentUp.Subscribe(g => RedrawGrade(g.formationGradeId)).AddTo(this);
        userFormationManager.levelup.Subscribe(r => RedrawGrade(r.formationGradeId)).AddTo(this);
        userGearManager.userGearSubject.Subscribe(g => RedrawGrade(g.formationGradeId)).AddTo(this);
        // The event's value is ignored and the records are read again from the manager. The filter
        // runs lazily while UpdateData replaces curData, but the replacement carries the same
        // grade id, so the match stays stable.
        userSoulManager.userSoulSlotsSubject.Subscribe(_ =>
        {
            if (curData == null) return;
            foreach (var p in userFormationManager.curFormationPostion.Values.Where(p => p?.formationGradeId == curData.formationGradeId)) UpdateData(p);
        }).AddTo(this);
        // Matched by position, which this cell keeps, because the record now on the position may
        // carry another grade id than curData does.
        userFormationManager.swapGrade.Subscribe(list =>
        {
            foreach (var p in list.Where(p => p.positionType == positionType)) UpdateData(p);
        }).AddTo(this);
        userHeroManager.userHeroUpdateSubject.Subscribe(h =>
        {
            // The position record itself is unchanged here; drawing it again is enough because
            // Setup looks the hero up afresh.
            if (curData != null && h.heroId == curData.heroId) UpdateData(curData);
        }).AddTo(this);
    }

    void RedrawGrade(int gradeId)
    {
        // A null curData gives a null id, which differs from any number, so a cell that was never
        // set up returns here too.
        if (curData?.formationGradeId != gradeId) return;
        // Takes the manager's present record instead of redrawing curData, which may be an older
        // object.
        foreach (var p in userFormationManager.curFormationPostion.Values.Where(p => p?.formationGradeId == gradeId)) UpdateData(p);
    }

    public void Setup(UserFormationPosition data, Action<UserFormationPosition>? OnClickEvent, Action<UserFormationPosition>? OnClickGearIcon,
        Action<UserFormationPosition>? OnClickSoul)
    {
        // Must come before userHero and heroSetting are read below, since both find their hero
        // through curData.
        curData = data;
        _OnClickEvent = OnClickEvent;
        _OnClickGearIcon = OnClickGearIcon;
        _OnClickSoul = OnClickSoul;
        positionType = data.positionType;
        var hero = userHero;
        var setting = heroSetting;
        if (petImage != null) petImage.Art = FormationArt.HeroPicture(heroSettingManager, data.heroId, hero?.heroRarity);
        if (heroStarList != null)
        {
            // The owned hero's rarity wins, then the setting's, then R. With no owned hero and an
            // SSR setting the list shows SSR with 0 stars and 0 awakening.
            var rarity = hero?.heroRarity ?? setting?.rarity ?? HeroRarity.R;
            heroStarList.Setup(rarity, hero?.star ?? 0, hero?.awakening ?? 0);
        }
        // A record without a grade shows level "0" and talent "+0"; a talent of 5 shows "+5".
        var g = data.positionGrade;
        if (lv != null) lv.Value = (g?.heroLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        if (grade != null) grade.Value = "+" + (g?.heroTalent ?? 0).ToString(CultureInfo.InvariantCulture);
        if (petPower != null) petPower.Value = PowerText(data);
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.fomation, hero?.heroRarity ?? setting?.rarity ?? HeroRarity.R, rareFrame);
        // Fills the frame only while its Art is still null after the loader call, so art already
        // present is kept. A missing hero compares as false against SSR.
        if (rareFrame is ThemedImage frame) frame.Art ??= ArtCatalog.Frame(UiTheme.Colors.HeroRarity(hero?.heroRarity ?? HeroRarity.R), hero?.heroRarity >= HeroRarity.SSR);
        if (setting != null)
        {
            HeroUtility.LoadHeroTypeImageFromFile(setting.heroType, heroType, true);
            HeroUtility.LoadHeroFactionImageFromFile(setting.campsite, campsite, true);
            HeroUtility.LoadHeroGenderImageFromFile(setting.gender, gender);
        }
        // Null when the grade or its gear list is missing, or when no piece is gloves; null
        // entries in the list are skipped.
        var gloves = g?.userGears?.FirstOrDefault(x => x != null && x.gearType == GearType.GLOVES);
        // Worked out once and shown in one place: on the gear icon when gloves are drawn,
        // otherwise on the empty slot's dot.
        var notice = GearNotice(data);
        if (gloves != null && gearIcon != null)
        {
            gearIcon.Node.SetActive(true);
            gearIcon.Setup(gloves, () => _OnClickGearIcon?.Invoke(data), 0.33f, 0.33f, true, true);
            gearIcon.SetNotification(notice);
            gearSlotNotice?.SetActive(false);
        }
        else
        {
            gearIcon?.Node.SetActive(false);
            gearSlotNotice?.SetActive(notice);
        }
        if (soulSlotController != null)
        {
            // The empty state is set first; a soul is drawn over it only if the first socket has
            // an id that the soul map knows.
            soulSlotController.SetEquipEmpty(1);
            var soulId = data.userSoulSlot?.p1UserSoulId;
            if (!string.IsNullOrEmpty(soulId) && userSoulManager.userSoulMap.TryGetValue(soulId, out var soul))
                soulSlotController.Setup(soul, true, true, true, false, false);
            // Set outside the lookup, so an empty socket reports clicks as well.
            soulSlotController.SetClick(() => _OnClickSoul?.Invoke(data));
        }
        // Art set here is not seen by a picture kept of the cell: it is drawn anew.
        Node.InvalidateDrawing();
    }

    string PowerText(UserFormationPosition data) => totlePowerManager.GetHeroPowerSimplify(data);

    bool GearNotice(UserFormationPosition data) => userGearManager.GetNoticePoint(data);

    /// <summary>
    /// Replaces the record but keeps the callbacks from the last Setup.
    /// </summary>
    public void UpdateData(UserFormationPosition data) => Setup(data, _OnClickEvent, _OnClickGearIcon, _OnClickSoul);

    /// <summary>
    /// The height is used up exactly: 8 above the picture, 164 of picture, 86 of info and 4 below
    /// make 262. Change these together.
    /// </summary>
    public const float Width = 196, Height = 262;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(FormationMainPagePetCell)).Size(Width, Height).Node;
        var hit = root.AddComponent<ThemedImage>();
        // Invisible, yet it takes raycasts over the whole cell.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        root.AddComponent<OverlapArea>();
        // Added through the context because the constructor needs its managers supplied.
        var cell = ctx.Add<FormationMainPagePetCell>(root);
        var drag = root.AddComponent<CommonDragDropCell>();
        drag.isScale = true;
        drag.scaleRatio = 1.06f;
        cell.dragDropCell = drag;
        // Holds the visible parts and is the drag's scale target, so scaling leaves the root and
        // its hit image at their own size.
        var body = UI.Node("Body").Fill().Under(root).Node;
        drag.scaleTarget = body;
        cell.bg = Themed.Panel("Bg", PanelStyle.Card).Fill().Under(body).Node;
        var picture = UI.Node("Picture").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(164).InsetX(8, 8).Pos(0, -8).Clip().Under(body).Node;
        cell.petImage = Themed.Image("PetImage").Fill().Under(picture).Node.GetComponent<ThemedImage>();
        // Repeats the Picture rectangle, so both must change together. It is a sibling, not a
        // child, and so lies outside the Picture's clip.
        cell.rareFrame = Themed.Image("RareFrame").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(164).InsetX(8, 8).Pos(0, -8).Under(body).Node.GetComponent<ThemedImage>();
        cell.heroType = Themed.Image("HeroType").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12, -12).Size(30, 30).Under(body).Node.GetComponent<ThemedImage>();
        // The type icon above ends at 12 + 30 = 42, so starting at 46 leaves a gap of 4.
        cell.campsite = Themed.Image("Campsite").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12, -46).Size(30, 30).Under(body).Node.GetComponent<ThemedImage>();
        cell.gender = Themed.Image("Gender").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-12, -12).Size(26, 26).Under(body).Node.GetComponent<ThemedImage>();
        var stars = HeroStarListBase.Build(7, 20);
        stars.AnchorMin = stars.AnchorMax = stars.Pivot = new Vector2(0.5f, 1);
        // The picture ends at 8 + 164 = 172, so the stars start 26 units above its lower edge.
        stars.AnchoredPosition = new Vector2(0, -146);
        stars.SetParent(body);
        cell.heroStarList = stars.GetComponent<HeroStarListBase>();

        // Level and talent, then power beside the gloves and the first soul.
        var info = UI.Node("Info").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(86).Pos(0, 4).InsetX(10, 8).Under(body).Node;
        Themed.Label("LvCaption", "Lv.", TextRole.Caption, TextAnchor.LowerLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(0, -4).Size(30, 34).Under(info);
        cell.lv = Themed.Label("Lv", "", TextRole.Number, TextAnchor.LowerLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(28, -2).Size(56, 36).Under(info).Node.GetComponent<Text>();
        cell.lv!.FontSize = UiTheme.TextSize.Heading;
        cell.grade = Themed.Label("Grade", "", TextRole.Number, TextAnchor.LowerLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(80, -4).Size(44, 34).Under(info).Node.GetComponent<Text>();
        cell.grade!.Color = UiTheme.Colors.Info;
        var power = UI.Node("Power").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(0, 6).Size(100, 30).Under(info).Node;
        Themed.Image("PowerIcon", new EmblemArt(MaskShape.Star, Color.Hex("#FF6A4D"), Color.Hex("#7E2212"), "力")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(24, 24).Under(power);
        cell.petPower = Themed.Label("PetPower", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(28, 0, 0, 0).Under(power).Node.GetComponent<Text>();
        cell.petPower!.Color = UiTheme.Colors.GoldLight;

        // The offset of -40 keeps the right 40 units of the info row free for the soul slot, which
        // is anchored to the same corner.
        var slot = Themed.Image("GearSlot", ArtCatalog.EmptySlot, raycast: true).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-40, 4).Size(40, 40).Under(info).Node;
        slot.AddComponent(new CommonButton { scaler = true });
        cell.gearSlot = slot;
        cell.gearSlotNotice = Themed.Image("GearSlotNotice", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-4, -4).Size(14, 14).Active(false).Under(slot).Node;
        var gear = GearIcon.Build(ctx);
        gear.AnchorMin = gear.AnchorMax = new Vector2(0.5f, 0.5f);
        gear.SetParent(slot);
        cell.gearIcon = gear.GetComponent<GearIcon>();
        // Starts hidden, so the empty slot shows until Setup finds gloves.
        gear.SetActive(false);
        var soul = SoulSlotController.Build(ctx, 40);
        soul.AnchorMin = soul.AnchorMax = soul.Pivot = new Vector2(1, 0);
        soul.AnchoredPosition = new Vector2(0, 4);
        soul.SetParent(info);
        cell.soulSlotController = soul.GetComponent<SoulSlotController>();
        return root;
    }
}
