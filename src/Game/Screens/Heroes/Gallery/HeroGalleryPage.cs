/*
 * Runs the gallery from its entry page down to the single card. The entry page requests the
 * claimed records and opens the hero gallery, whose Setup groups the active heroes by camp and
 * hands the chosen camp's rows to a scroll list, which fills one card for each. Page, cards and an
 * open detail popup share the manager's userRecords and listen to its userHeroRecordOnUpdate:
 * after a claim the page recounts and shows the gains, while the card and popup of that hero set
 * themselves up again. A card must have gone through Setup before a click on it does anything.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.Gallery;

/// <summary>The gallery's entry: it asks for the gallery records when it starts and opens the hero gallery.</summary>
public sealed partial class GalleryPage(UIManager uiManager, HeroGalleryManager heroGalleryManager) : PageContainer(uiManager)
{
    public UiTemplate? heroGalleryPage;

    /// <summary>
    /// Nothing waits for the answer: the counter and the cards read userRecords when they are
    /// drawn, and count a hero without a record as level 0.
    /// </summary>
    protected override void Start() => heroGalleryManager.EmitGetUserHeroGallery();

    public void OnClickHeroGalleryButton()
    {
        if (heroGalleryPage == null) return;
        // The new page does not fill itself on start; its camps and cards appear through the Setup
        // call that follows.
        var node = uiManager.ShowPage(heroGalleryPage, null, false, true);
        ScreenSetup.Call<HeroGalleryPage>(node, p => p.Setup());
    }
}

/// <summary>One card per active hero of a camp; a claimed level shows its stat gains.</summary>
public sealed partial class HeroGalleryPage(UIManager uiManager, HeroSettingManager heroSettingManager, HeroGalleryManager heroGalleryManager,
    TotlePowerManager totlePowerManager) : PageContainer(uiManager)
{
    public const int ListCells = 9;
    public const string UnlockCountKey = "HeroGalleryPageUnlockCountText";

    /// <summary>
    /// Active heroes by camp, in table order, rebuilt by Setup. A camp without active heroes has no
    /// key, so readers fall back to an empty list.
    /// </summary>
    public readonly Dictionary<Campsite, List<HeroSetting>> heroDict = new();
    /// <summary>
    /// Starts at a value other than the first camp shown, because SwitchCampsite ignores the camp
    /// it is already on; starting at OLYMPUS would leave the list empty.
    /// </summary>
    public Campsite curCampsite = Campsite.ALL;
    public TabBar? tabBar;
    public UIScrollModule? scrollView;
    public UiTemplate? heroGalleryPrefab;
    public Text? unlockedCountText;
    /// <summary>The power the next power display starts from.</summary>
    public PowerData? basePower;
    /// <summary>
    /// Whether the list has received its template and callback through SetData; from then on a camp
    /// switch just replaces the data.
    /// </summary>
    bool _filled;

    public void Setup()
    {
        basePower = totlePowerManager.GetPowerData();
        heroDict.Clear();
        foreach (var row in heroSettingManager.ConfigMap.Values.Where(r => r.active))
        {
            if (!heroDict.TryGetValue(row.campsite, out var list)) heroDict[row.campsite] = list = new List<HeroSetting>();
            list.Add(row);
        }
        SwitchCampsite(Campsite.OLYMPUS);
        // Marks the first tab before the subscription below is made. The value that the
        // subscription replays at once is then the camp already shown, and SwitchCampsite drops
        // it.
        if (tabBar?.curTabbar is { } current && tabBar.cells.FirstOrDefault(c => c.index == (int)Campsite.OLYMPUS) is { } olympus) current.Value = olympus;
        tabBar?.curTabbar?.Subscribe(cell => { if (cell != null) SwitchCampsite((Campsite)cell.index); }).AddTo(this);
    }

    /// <summary>
    /// Listens for every hero's record, not just those of the camp shown, whereas each card filters
    /// for its own hero.
    /// </summary>
    protected override void Start() => heroGalleryManager.userHeroRecordOnUpdate.Subscribe(record =>
    {
        ShowUnlockedCount();
        ClaimSucceccPopup(record);
    }).AddTo(this);

    /// <summary>Shows a camp's cards; the camp shown already keeps its list and place.</summary>
    public void SwitchCampsite(Campsite campsite)
    {
        if (campsite == curCampsite) return;
        curCampsite = campsite;
        var list = heroDict.TryGetValue(campsite, out var rows) ? rows : new List<HeroSetting>();
        var data = list.Cast<object?>().ToList();
        if (scrollView != null && heroGalleryPrefab != null)
        {
            if (!_filled) scrollView.SetData(ListCells, heroGalleryPrefab, data, OnCellUpdate, 1, false, null);
            else scrollView.UpdateData(data);
            _filled = true;
        }
        ShowUnlockedCount();
        // The new camp's list starts from its beginning instead of at the place reached in the
        // previous one.
        scrollView?.ResetScrollViewPosition();
    }

    /// <summary>How many heroes of the camp shown have claimed a level, of all its heroes.</summary>
    void ShowUnlockedCount()
    {
        if (unlockedCountText == null) return;
        var list = heroDict.TryGetValue(curCampsite, out var rows) ? rows : new List<HeroSetting>();
        // With two claimed heroes out of five, the localized text receives "2/5" as its one
        // argument.
        unlockedCountText.Value = Localization.Format(UnlockCountKey, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}",
            GalleryRules.UnlockedCount(list, heroGalleryManager.userRecords), list.Count));
    }

    public void OnCellUpdate(Node cell, object? data)
    {
        // Inactive children are searched too, since a cell may be filled while it is hidden. Data
        // that is not a hero row leaves the cell as it is.
        if (data is HeroSetting row && cell.GetComponentInChildren<HeroGalleryPrefab>(includeInactive: true) is { } card) card.Setup(row);
    }

    /// <summary>
    /// The stats a claim added: the claimed level's row less the level before it (none before the first). The overlay
    /// shows whole points, so a gain under one point (half a point of defence) is left out rather than shown as "+0".
    /// </summary>
    public void ClaimSucceccPopup(UserHeroGalleryRecord record)
    {
        // For level 3, HP going from 120 to 150 gives 30, while a defence going from 2 to 2.5
        // gives 0.5 and is dropped. A stat missing at the lower level counts from 0. If no gain is
        // left, the bar is still called, with an empty dictionary.
        var before = heroGalleryManager.GetHeroGalleryStatDict(record.heroId, record.level - 1);
        uiManager.ShowBattlePowerBar(heroGalleryManager.GetHeroGalleryStatDict(record.heroId, record.level)
            .Select(kv => (kv.Key, gain: kv.Value - before.GetValueOrDefault(kv.Key))).Where(g => MathF.Abs(g.gain) >= 1).ToDictionary(g => g.Key, g => g.gain));
    }
}

/// <summary>A hero's gallery card: its figure (dark until a level is claimed), name on its rarity's colour, stars, lock and notice.</summary>
public sealed partial class HeroGalleryPrefab(UIManager uiManager, UserHeroManager userHeroManager, HeroGalleryManager heroGalleryManager) : Component
{
    public HeroSetting? heroSetting;
    public UserHero? userHero;
    public int recordLevel;
    public HeroGallerySetting[] gallerySettings = [];
    /// <summary>
    /// isLocked means that no level is claimed yet. It differs from the locked look, which Card
    /// gives to a hero that is not owned or has no stars.
    /// </summary>
    public bool canUpgrade, isLocked;
    public Color color_ur = UiTheme.Colors.Rarity.UR, color_ssr = UiTheme.Colors.Rarity.SSR, color_sr = UiTheme.Colors.Rarity.SR,
        color_r = UiTheme.Colors.Rarity.R, color_locked = new(40, 44, 64);
    public Node? spineHolder, lockedGroup, notice, starRow;
    public Text? nameText, noticeText;
    public FadeGroup? nameGroup;
    public ThemedImage? nameTextBg;
    public UiTemplate? detailPopup;
    SkeletonGraphic? _spine;
    /// <summary>
    /// The first is the card's own listener, renewed by each Setup. The second keeps the opened
    /// popup up to date, is replaced on the next click and ends with the popup.
    /// </summary>
    IDisposable? _records, _popupRecords;

    /// <summary>
    /// Runs when the list fills a cell and again on each record update of the same hero. The claim
    /// state and gallery rows must be stored before the figure and the lock are drawn, because
    /// those steps read them from the fields.
    /// </summary>
    public void Setup(HeroSetting row)
    {
        Reset();
        heroSetting = row;
        if (nameText != null) nameText.Value = Localization.Get(row.FullKeyHeroName, Localization.Get(row.KeyHeroName, row.name ?? row.heroId ?? ""));
        userHero = userHeroManager.GetUserHero(row.heroId);
        recordLevel = row.heroId != null && heroGalleryManager.userRecords.TryGetValue(row.heroId, out var record) ? record.level : 0;
        var state = GalleryRules.Card(row, userHero, recordLevel, heroGalleryManager);
        canUpgrade = state.canUpgrade;
        gallerySettings = state.gallerySettings;
        // The text is replaced only when there is a key; a card without one keeps its old text,
        // which stays unseen because the notice is hidden when nothing can be claimed.
        if (noticeText != null && state.noticeKey != null) noticeText.Value = Localization.Get(state.noticeKey, recordLevel > 0 ? "可升級" : "可解鎖");
        ShowStars(state.stars, state.awakenStars);
        LoadSpine();
        // Must come after LoadSpine, which ends with a lock guess of its own. For an owned hero
        // with nothing claimed and nothing to claim, that guess is locked while the card's state
        // is not, and the state has to win.
        SetLocked(state.locked);
        notice?.SetActive(canUpgrade);
        isLocked = state.isLocked;
        // A card can be set up many times; without this, each old listener would go on and run
        // Setup again for every update.
        _records?.Dispose();
        _records = heroGalleryManager.userHeroRecordOnUpdate.Subscribe(r => { if (r.heroId == heroSetting?.heroId && heroSetting != null) Setup(heroSetting); }).AddTo(this);
    }

    void Reset()
    {
        ShowStars(0, 0);
        heroSetting = null;
        userHero = null;
        recordLevel = 0;
        isLocked = false;
    }

    /// <summary>
    /// At most one count is above zero, so the larger is the number to show: (4, 0) lights four
    /// plain stars, (0, 2) two awakened ones, (0, 0) none. Stars beyond the row's children are not
    /// shown.
    /// </summary>
    void ShowStars(int stars, int awakened)
    {
        if (starRow == null) return;
        for (int i = 0; i < starRow.ChildCount; i++)
        {
            var star = starRow.GetChild(i);
            star.SetActive(i < Math.Max(stars, awakened));
            if (star.GetComponent<ThemedImage>() is { } image) image.Art = awakened > 0 ? GalleryArt.AwakenStar : GalleryArt.Star;
        }
    }

    /// <summary>The look of a locked or open card.</summary>
    public void SetLocked(bool locked)
    {
        // The tint follows the claimed level, not the parameter. An owned hero without a claim is
        // therefore unveiled yet dark, and the popup's call after an unlock lifts the veil but
        // leaves the figure to the record update.
        if (_spine != null) _spine.Color = recordLevel > 0 ? Color.White : color_locked;
        if (nameGroup != null) nameGroup.Alpha = locked ? 0.5f : 1f;
        if (nameTextBg != null) nameTextBg.Art = GalleryArt.NamePlate(gallerySettings.Length > 0 ? GetRarityColor(gallerySettings[0]) : color_r);
        lockedGroup?.SetActive(locked);
    }

    public Color GetRarityColor(HeroGallerySetting row) => GalleryRules.CardRarity(row) switch
    {
        HeroRarity.R => color_r,
        HeroRarity.SR => color_sr,
        HeroRarity.SSR => color_ssr,
        HeroRarity.UR => color_ur,
        _ => Color.White,
    };

    /// <summary>The hero's figure under the holder: its generated one, standing in the card.</summary>
    public void LoadSpine()
    {
        if (spineHolder == null || heroSetting == null) return;
        // Iterates over a copy, because destroying a child changes the collection being walked.
        foreach (var child in spineHolder.Children.ToArray()) child.DestroyNow();
        var figure = FigureGenerator.CreateNode(FigureLook.Hero(heroSetting));
        var data = FigureGenerator.Skeleton(FigureLook.Hero(heroSetting));
        var size = spineHolder.SizeDelta;
        // The tighter limit wins, so the figure keeps its proportions and fits both ways. In the
        // 180 by 220 holder the limits are 171 wide and 202.4 high: a figure of 300 by 400 gets
        // min(0.506, 0.57) = 0.506.
        float scale = MathF.Min(size.Y * 0.92f / data.Height, size.X * 0.95f / data.Width);
        figure.AnchorMin = figure.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        figure.LocalScale = new System.Numerics.Vector2(scale, scale);
        figure.SetParent(spineHolder);
        _spine = figure.GetComponent<SkeletonGraphic>();
        SetLocked(!canUpgrade && recordLevel == 0);
    }

    /// <summary>The detail popup of the card's hero; it follows each claim while open.</summary>
    public void OnClickButton()
    {
        if (detailPopup == null || heroSetting is not { heroId: { } heroId } row) return;
        _popupRecords?.Dispose();
        var popup = uiManager.ShowPopup<HeroGalleryDetailPopup>(detailPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        // SetLocked is handed over as the unlock callback; the popup calls it with false once it
        // has sent the claim.
        popup.Setup(heroId, gallerySettings, canUpgrade, SetLocked);
        _popupRecords = heroGalleryManager.userHeroRecordOnUpdate.Where(r => r.heroId == heroId).Subscribe(r =>
        {
            var settings = heroGalleryManager.GetHeroGalleryUpgradeSettings(row.rarity, r.level);
            // The card goes first, since its Setup refreshes canUpgrade, which the popup is given
            // next. The captured row and id keep the popup on the hero it was opened for, even if
            // the card's fields change.
            Setup(row);
            popup.Setup(heroId, settings, canUpgrade, SetLocked);
        }).AddTo(popup);
    }

    protected override void OnDisable()
    {
        // A hidden card stops following records until its next Setup. The popup's listener is not
        // touched here, as it belongs to the popup.
        _records?.Dispose();
        if (heroSetting != null) Node.KillTweens();
    }
}
