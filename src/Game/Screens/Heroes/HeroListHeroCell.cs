using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes;

/// <summary>
/// One card of the hero list: the hero's card picture, rarity, camp, class and gender, its stars and its fragments
/// against what it needs next. Grey until the hero is activated, with a mark when it can be. A card is a view over
/// one row at a time: binding it to another row moves its record subscription and its tap to that row.
/// </summary>
public partial class HeroListHeroCell : Component
{
    public const float Width = 180, Height = 262;
    /// <summary>Where the picture sits in the card: 6 from the sides and the top, 50 from the bottom (the fragment bar's room).</summary>
    static readonly Vector4 PictureInset = new(6, 6, 6, 50);
    static readonly Color SpineGrey = new(120, 120, 120);

    readonly UserHeroManager userHeroManager;
    readonly HeroStarSettingManager starSettings;
    readonly HeroAwakeningCostSettingManager awakeningCosts;
    readonly HeroFigures? figures;

    public HeroSetting? heroSetting;
    public Node? animatedBg;
    public ThemedImage? imageBg, heroImg, rarityImg, factionImg, classImg, genderImg;
    public ImageFromFile? heroImgFile;
    public SkeletonGraphic? lightEffect, animatedBgSpine;
    public HeroStarListBase? heroStarList;
    public Image? fragmentProgressBar;
    public Text? fragmentProgressText;
    public CommonButton? onClickButton;
    public Node? canBeUnlockGroup;

    readonly SerialDisposable _updates = new();
    Action? _onClick;

    public HeroListHeroCell(UserHeroManager userHeroManager, HeroStarSettingManager starSettings, HeroAwakeningCostSettingManager awakeningCosts,
        HeroFigures? figures = null)
    {
        this.userHeroManager = userHeroManager;
        this.starSettings = starSettings;
        this.awakeningCosts = awakeningCosts;
        this.figures = figures;
    }

    /// <summary>The look the card shows now (for tests): locked, and whether the activation mark shows.</summary>
    public bool IsLocked { get; private set; }

    protected override void Awake()
    {
        _updates.AddTo(this);
        onClickButton?.OnClickAction.Subscribe(_ => _onClick?.Invoke()).AddTo(this);
    }

    /// <summary>Shows a row, and follows its hero's record updates until the card is bound to another row.</summary>
    public void Setup(HeroSetting row)
    {
        heroSetting = row;
        var heroId = row.heroId ?? "";
        _updates.Disposable = userHeroManager.userHeroUpdateSubject.Where(h => h.heroId == heroId).Subscribe(UpdateHeroData);

        heroImgFile?.LoadTex(HeroUtility.LoadHeroImageFromFile(heroId, LoadFromFileHeroImageType.card));
        HeroUtility.LoadHeroTypeImageFromFile(row.heroType, classImg, true);
        HeroUtility.LoadHeroFactionImageFromFile(row.campsite, factionImg, true);
        HeroUtility.LoadHeroGenderImageFromFile(row.gender, genderImg);
        Bake(classImg, factionImg, genderImg);

        var hero = userHeroManager.GetUserHero(heroId);
        _frame = (int)(hero?.heroRarity ?? row.rarity) & 3;
        if (heroStarList != null) foreach (var star in heroStarList.starList) if (star is ThemedImage t) BakedArt.Bake(t, StarPixels);
        if (hero != null)
        {
            // The face (the still background with the picture) stays; the highest rarity adds its lit frame over it.
            var ur = hero.heroRarity == HeroRarity.UR;
            animatedBg?.SetActive(ur);
            if (lightEffect != null)
            {
                lightEffect.Node.SetActive(ur);
                if (ur)
                {
                    lightEffect.Player.ClearTrack(0);
                    lightEffect.SetAnimation(0, FigureClips.Light, true);
                }
            }
            UpdateHeroData(hero);
            return;
        }
        // A hero not owned; a card rebound from an owned one drops that look too.
        animatedBg?.SetActive(false);
        lightEffect?.Node.SetActive(false);
        heroStarList?.Setup(row.rarity, 0, 0);
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroList, row.rarity, rarityImg);
        Bake(rarityImg);
        SetLock(true, false);
        SetProgress(0, "0/" + row.itemValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The stars, rarity, lock and fragment progress of the hero's record; nothing for none.</summary>
    public void UpdateHeroData(UserHero? hero)
    {
        if (hero == null || heroSetting == null) return;
        heroStarList?.Setup(hero);
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroList, hero.heroRarity, rarityImg);
        Bake(rarityImg);
        var (locked, canUnlock) = HeroListRules.Lock(heroSetting, hero);
        SetLock(locked, canUnlock);
        var (fill, text) = HeroListRules.Progress(hero.itemValue, HeroListRules.Need(heroSetting, hero, starSettings, awakeningCosts));
        SetProgress(fill, text);
    }

    void SetProgress(float fill, string text)
    {
        if (fragmentProgressBar != null) fragmentProgressBar.FillAmount = Math.Clamp(fill, 0, 1);
        if (fragmentProgressText != null) fragmentProgressText.Value = text;
    }

    /// <summary>The grey look of a hero not activated; the activation mark only when locked and the fragments suffice.</summary>
    public void SetLock(bool isLocked, bool canBeUnlock)
    {
        IsLocked = isLocked;
        foreach (var spine in new[] { animatedBgSpine, lightEffect })
            if (spine != null) spine.Color = isLocked ? SpineGrey : Color.White;
        foreach (var image in new[] { heroImg, rarityImg, factionImg, classImg })
            if (image != null) image.Grey = isLocked;
        ShowFace();
        canBeUnlockGroup?.SetActive(isLocked && canBeUnlock);
    }

    // The frame and the generated picture are one face (a downloaded picture shows over it), drawn from a baked copy
    // once it has one; the grey look is a face of its own. Faces are baked one a frame across the list, so a scroll that
    // brings a row of new heroes draws them live for a frame or two instead of baking them all at once.
    void ShowFace()
    {
        if (imageBg == null) return;
        if (figures == null || heroSetting?.heroId is not { } heroId)
        {
            imageBg.Art = Frames[_frame];
            imageBg.Grey = IsLocked;
            return;
        }
        imageBg.Grey = false;
        var baked = figures.BakedCard(heroId, "0", "frame" + _frame, CardFrames[_frame], (int)Width, (int)Height, PictureInset, IsLocked);
        _faceWaits = !FaceBakes.TryBake(Node.Loop, baked);
        imageBg.Art = _faceWaits ? baked.Inner : baked;
    }

    protected override void Update()
    {
        if (_faceWaits) ShowFace();
    }

    bool _faceWaits;

    /// <summary>Whether the card's face shows in its grey look.</summary>
    public bool PictureGrey => imageBg?.Art is BakedArt { Inner: GreyArt } or GreyArt || imageBg?.Grey == true;

    int _frame;

    // Small stand-ins drawn many times a frame come from baked pictures of their size.
    static void Bake(params ThemedImage?[] images)
    {
        foreach (var image in images)
            if (image != null) BakedArt.Bake(image, (int)MathF.Ceiling(MathF.Max(image.Node.SizeDelta.X, image.Node.SizeDelta.Y)));
    }

    /// <summary>Replaces the card's tap action.</summary>
    public void AddOnClickListener(Action action) => _onClick = action;
}

public partial class HeroListHeroCell
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node("HeroListHeroCell").Size(Width, Height).Node;
        var hit = root.AddComponent(new ThemedImage { Color = Color.Clear, RaycastTarget = true });
        var cell = ctx.Add<HeroListHeroCell>(root);

        cell.imageBg = Themed.Image("ImageBg", CardFrame(UiTheme.Colors.PanelEdge)).Fill().Under(root).Node.GetComponent<ThemedImage>();
        var picture = Themed.Image("HeroImg").Fill().Stretch(6, 50, 6, 6).Under(root).Node;
        cell.heroImg = picture.GetComponent<ThemedImage>();
        cell.heroImgFile = picture.AddComponent(new ImageFromFile { awakeLoad = false });
        cell.heroImgFile.ui1 = cell.heroImg;

        var animated = UI.Node("AnimatedBg").Fill().Active(false).Under(root).Node;
        Themed.Image("UrFrame", new BakedArt("hero-card-frame:UR-lit", new PanelArt(new ShapeStyle
        {
            Top = Color.Clear, Bottom = Color.Clear, Radius = UiTheme.Metrics.IconRadius + 2, Edge = UiTheme.Colors.Rarity.UR, EdgeWidth = 4,
            InnerEdge = Color.White.Fade(0.6f), InnerInset = 6, Shadow = UiTheme.Colors.Rarity.UR.Fade(0.5f), ShadowSize = 6, ShadowOffset = default,
        }), (int)Width, (int)Height)).Fill().Under(animated);
        cell.animatedBg = animated;

        var light = FigureEffects.CreateNode(FigureEffects.CardLight, new Vector2(Width, Height));
        light.Name = "LightEffect";
        light.Stretch();
        light.SetParent(root);
        cell.lightEffect = light.GetComponentInChildren<SkeletonGraphic>();
        light.SetActive(false);

        cell.rarityImg = Themed.Image("RarityImg").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, -8).Size(62, 30).Under(root).Node.GetComponent<ThemedImage>();
        cell.factionImg = Tag(root, "FactionImg", -8);
        cell.classImg = Tag(root, "ClassImg", -44);
        cell.genderImg = Themed.Image("GenderImg").Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-10, -82).Size(26, 26).Under(root).Node.GetComponent<ThemedImage>();

        var stars = HeroStarListBase.Build(7, 18);
        stars.Name = "HeroStarList";
        stars.AnchorMin = stars.AnchorMax = new Vector2(0.5f, 0);
        stars.Pivot = new Vector2(0.5f, 0);
        stars.AnchoredPosition = new Vector2(0, 100);
        stars.SetParent(root);
        cell.heroStarList = stars.GetComponent<HeroStarListBase>();

        var track = Themed.Panel("FragmentTrack", PanelStyle.BarTrack).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 12).Size(Width - 22, 26).Under(root).Node;
        var fill = Themed.Image("FragmentProgressBar", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(UiTheme.Colors.Info, 0.3f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.35f), Radius = 10,
            Gloss = new Color(255, 255, 255, 45),
        })).Fill().Stretch(2, 2, 2, 2).Under(track).Node.GetComponent<ThemedImage>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = Engine.Rendering.FillMethod.Horizontal;
        cell.fragmentProgressBar = fill;
        Themed.Image("ShardMark", new MaskArt(MaskShape.Diamond, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f)))
            .Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(2, 0).Size(28, 28).Under(track);
        cell.fragmentProgressText = HeroUi.Fit(HeroUi.Label(track, "FragmentProgressText", "", TextRole.Number), UiTheme.TextSize.Caption, 10);
        cell.fragmentProgressText.Node.Stretch(16, 0, 4, 0);

        var mark = Themed.Panel("CanBeUnlockGroup", PanelStyle.Header).Anchor(AnchorPreset.Center).Pos(0, 6).Size(Width - 30, 40).Active(false).Under(root).Node;
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-30, -20, -30, -20).Under(mark);
        HeroUi.Fit(HeroUi.Label(mark, "Label", HeroUi.Text("HeroListPage_CanActivate", "可啟用"), TextRole.ButtonLabelOnGold), UiTheme.TextSize.Body).Node.Stretch(6, 0, 6, 0);
        cell.canBeUnlockGroup = mark;

        cell.onClickButton = root.AddComponent(new CommonButton { scaler = false, image = hit, dragScrollRect = true, needCooldown = false });
        BakedArt.BakePanels(root);
        return root;
    }

    static ThemedImage Tag(Node root, string name, float y) =>
        Themed.Image(name).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-6, y).Size(34, 34).Under(root).Node.GetComponent<ThemedImage>()!;

    const int StarPixels = 18;

    static readonly Art[] CardFrames = [.. Enum.GetValues<HeroRarity>().Select(r => CardFrame(UiTheme.Colors.HeroRarity(r)))];
    static readonly Art[] Frames = [.. CardFrames.Select((f, r) => new BakedArt($"hero-card-frame:{r}", f, (int)Width, (int)Height))];

    /// <summary>The card's frame: a dark panel with an edge in a colour.</summary>
    public static Art CardFrame(Color edge) => new PanelArt(new ShapeStyle
    {
        Top = UiTheme.Colors.PanelTop, Bottom = UiTheme.Colors.NightDeep, Radius = UiTheme.Metrics.IconRadius + 2,
        Edge = edge, EdgeWidth = 3, InnerEdge = UiTheme.Colors.Lighter(edge, 0.4f).Fade(0.4f), InnerInset = 5,
        Shadow = UiTheme.Colors.Shadow, ShadowSize = 6, ShadowOffset = new(0, -4),
    });
}

/// <summary>
/// The card faces a loop has baked, and its budget of one new face a frame: a face already baked draws from its copy
/// at once, a new one waits for a frame with room (drawing live until then).
/// </summary>
sealed class FaceBakes
{
    readonly HashSet<string> _baked = new(StringComparer.Ordinal);
    long _frame = -1;

    public static bool TryBake(GameLoop? loop, BakedArt face)
    {
        if (loop == null) return true;
        var bakes = loop.GetOrAddService(_ => new FaceBakes());
        if (bakes._baked.Contains(face.Key)) return true;
        if (bakes._frame == loop.Time.FrameCount) return false;
        bakes._frame = loop.Time.FrameCount;
        bakes._baked.Add(face.Key);
        return true;
    }
}
