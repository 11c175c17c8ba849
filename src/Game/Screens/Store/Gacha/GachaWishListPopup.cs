using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Store.Gacha;

/// <summary>
/// The wish list editor: the candidate heroes in a grid with faction tabs, the selected slots, and the confirm that
/// sends "Gacha:SetWishItems" with the heroes' ids. The hero gacha picks up to its wish count and keeps the obtained
/// wishes; the astrology gacha keeps exactly one hero. Taps while the grid moves are dropped; a long press opens the
/// hero's info page in front of the popups.
/// </summary>
public sealed partial class GachaWishListPopup : PopupContainer
{
    public const int VisibleCells = 20;

    readonly GachaManager gachaManager;
    readonly UserHeroManager userHeroManager;

    public UiTemplate? heroItemIconPrefab;
    public string infoPagePrefab = InjectedObjectID.HeroInfoPage;
    public TabBar? tabBar;
    public UIScrollModule? scrollview;
    public HeroIconController[] selectingHeroIcon = [];
    public Node[] selectingSlots = [];
    public Node? normalGroup, astrologyGroup;
    public Text? heroFragmentCountText;

    public readonly ReactiveProperty<List<HeroSetting>> onSelectHero = new([], ReferenceEqualityComparer.Instance);
    public List<HeroSetting> heroSettings = new(), unremovableHero = new();
    public GachaSetting? gachaSetting;
    public WishListSelection? selection;
    IDisposable? _selectionShown;

    readonly HeroStarSettingManager heroStarSettingManager;
    readonly HeroAwakeningCostSettingManager heroAwakeningCostSettingManager;

    public GachaWishListPopup(IServiceProvider diContainer, GachaManager gachaManager, UserHeroManager userHeroManager,
        HeroStarSettingManager heroStarSettingManager, HeroAwakeningCostSettingManager heroAwakeningCostSettingManager) : base(diContainer)
    {
        this.gachaManager = gachaManager;
        this.userHeroManager = userHeroManager;
        this.heroStarSettingManager = heroStarSettingManager;
        this.heroAwakeningCostSettingManager = heroAwakeningCostSettingManager;
    }

    bool IsNormal => gachaSetting?.gachaType == GachaType.NORMAL;
    int WishCount => gachaSetting?.wishItemCount ?? 0;

    public void Setup(GachaSetting setting, List<HeroSetting> candidates, List<HeroSetting> selecting, List<HeroSetting> unremovable)
    {
        onSelectHero.Value = [];
        gachaSetting = setting;
        heroSettings = candidates;
        unremovableHero = unremovable;
        selection = new WishListSelection(!IsNormal, WishCount, unremovable.Select(h => h.heroId ?? ""));
        _selectionShown?.Dispose();
        _selectionShown = onSelectHero.Subscribe(ShowSelection).AddTo(this);
        if (scrollview != null && heroItemIconPrefab != null)
        {
            scrollview.grid.Spacing = IsNormal ? new Vector2(5, 22) : new Vector2(5, 10);
            var pad = scrollview.grid.Padding;
            scrollview.grid.Padding = pad with { Bottom = IsNormal ? 30 : 10 };
            // Each cell is one kept picture while the grid scrolls, drawn anew only when it is bound again;
            // the ticks change by activity, which its picture sees.
            scrollview.keepCellPictures = true;
            scrollview.SetData(VisibleCells, heroItemIconPrefab, candidates.Cast<object?>().ToList(), IsNormal ? OnNormalCellUpdate : OnAstrologyCellUpdate);
            scrollview.ReCalculateContentSize();
            scrollview.ResetScrollViewPosition();
        }
        normalGroup?.SetActive(IsNormal);
        astrologyGroup?.SetActive(setting.gachaType == GachaType.ASTROLOGY);
        for (int i = 0; i < selectingSlots.Length; i++) selectingSlots[i].SetActive(i < WishCount);
        Select(selecting.Select(h => h.heroId ?? ""), reset: true);
    }

    protected override void Start()
    {
        base.Start();
        tabBar?.curTabbar?.Subscribe(cell =>
        {
            if (cell != null) SwitchTab(cell.index);
        }).AddTo(this);
    }

    /// <summary>−1 every candidate, else those of that faction; the selection and its ticks stay.</summary>
    public void SwitchTab(int index)
    {
        if (scrollview == null) return;
        var shown = index == -1 ? heroSettings : heroSettings.Where(h => (int)h.campsite == index).ToList();
        scrollview.UpdateData(shown.Cast<object?>().ToList(), null, true, true);
    }

    public IReadOnlyList<HeroSetting> Shown => scrollview?.dataList.OfType<HeroSetting>().ToList() ?? [];

    public void OnNormalCellUpdate(Node cell, object? data) => BindCell(cell, data, normal: true);

    public void OnAstrologyCellUpdate(Node cell, object? data) => BindCell(cell, data, normal: false);

    void BindCell(Node cell, object? data, bool normal)
    {
        if (data is not HeroSetting hero || cell.GetComponentInChildren<HeroIconController>(includeInactive: true) is not { } icon) return;
        var heroId = hero.heroId ?? "";
        icon.Setup(heroId, 0, hero.rarity, 0, 1, 1, true);
        if (normal) icon.SetName(NameOf(hero));
        icon.SetTick(selection?.Contains(heroId) == true);
        if (icon.triggerSubscribed) return;
        icon.triggerSubscribed = true;
        _cellIcons.Add(icon);
        icon.SetDragScrollRect(scrollview?.scrollView);
        // Made once per cell: they read the hero the cell shows when they run, so a recycled cell needs none new.
        icon._onClickAction = () => OnTapHero(icon.heroId ?? "");
        icon._onLongPointerDownAction = () =>
        {
            Logger.Debug((IsNormal ? "[OnNormalCellUpdate]" : "[OnAstrologyCellUpdate]") + " Long press Hero: " + icon.heroId);
            OpenHeroInfo(icon.heroId ?? "");
        };
    }

    readonly Dictionary<string, string> _names = new();
    // The icon of every grid cell bound so far, so that the ticks are set without walking the grid's tree.
    readonly List<HeroIconController> _cellIcons = new();

    // A hero's shown name, looked up once: a scrolled grid binds the same heroes again and again.
    string NameOf(HeroSetting hero)
    {
        var id = hero.heroId ?? "";
        if (!_names.TryGetValue(id, out var name)) _names[id] = name = Localization.Get("hero_name_" + id, hero.name ?? "");
        return name;
    }

    /// <summary>Whether the grid glides or is dragged: taps then belong to the fling, not to a hero.</summary>
    public bool Scrolling => scrollview?.scrollView is { } s && s.Velocity != Vector2.Zero;

    public void OnTapHero(string heroId)
    {
        if (Scrolling || selection == null || string.IsNullOrEmpty(heroId)) return;
        Apply(selection.TapCell(heroId));
    }

    public void OnTapSlot(int index)
    {
        if (selection == null) return;
        Apply(selection.TapSlot(index));
    }

    void Apply(WishTap tap)
    {
        if (WishListSelection.AlertKey(tap) is { } key)
        {
            uiManager.ShowAlert(Localization.Get(key), 2, Node);
            return;
        }
        if (tap is WishTap.Added or WishTap.Removed or WishTap.Replaced) Select(selection!.Selected, reset: false);
    }

    void Select(IEnumerable<string> ids, bool reset)
    {
        if (selection == null) return;
        if (reset) selection.Reset(ids);
        onSelectHero.Value = selection.Selected.Select(id => heroSettings.FirstOrDefault(h => h.heroId == id) ?? new HeroSetting { heroId = id }).ToList();
    }

    void ShowSelection(List<HeroSetting> selected)
    {
        foreach (var icon in _cellIcons) icon.SetTick(icon.heroId != null && selected.Any(h => h.heroId == icon.heroId));
        for (int i = 0; i < selectingHeroIcon.Length && i < WishCount; i++)
        {
            var icon = selectingHeroIcon[i];
            if (i < selected.Count)
            {
                var hero = selected[i];
                icon.Setup(hero.heroId, 0, hero.rarity, 0, 1, 1, true);
                icon.SetName(NameOf(hero));
            }
            else
            {
                icon.Setup((string?)null, 0, HeroRarity.R, 0, 1, 1, true);
                icon.SetName("");
            }
        }
        if (gachaSetting?.gachaType != GachaType.ASTROLOGY || heroFragmentCountText == null) return;
        heroFragmentCountText.Node.SetActive(selected.Count > 0);
        if (selected.Count > 0) heroFragmentCountText.Value = FragmentText(selected[0]);
    }

    /// <summary>
    /// The fragments the player holds of the hero against what they are needed for, as the hero list counts them: one copy's
    /// worth for a hero not held, else the next star's (or awakening's) need; the count alone when nothing is left to need.
    /// </summary>
    public string FragmentText(HeroSetting hero)
    {
        var owned = userHeroManager.userHeroDic.GetValueOrDefault(hero.heroId ?? "");
        var have = owned?.itemValue ?? 0;
        var need = HeroShards.Need(hero, owned, heroStarSettingManager, heroAwakeningCostSettingManager);
        return need != 0 ? Localization.Format("GachaWishListPopupFragmentText", have, need) : Localization.Format("GachaWishListPopupFragmentTextMax", have);
    }

    void OpenHeroInfo(string heroId)
    {
        var page = uiManager.ShowPage(_diContainer.GetRequiredKeyedService<UiTemplate>(infoPagePrefab), null, false, true, false, true);
        ScreenSetup.Call<IHeroInfoPage>(page, p => p.Setup(heroId, 0, true));
    }

    public void OnConfirmButton()
    {
        if (gachaSetting?.gachaId is { } id) gachaManager.EmitSetWishItems(id, onSelectHero.Value.Select(h => h.heroId ?? "").ToArray());
        OnClose();
    }
}

/// <summary>The rewards of the point track's next step and the points still missing for it.</summary>
public sealed partial class GachaTreasurePreviewPopup(IServiceProvider services, ItemIconUtility itemIconUtility) : PopupContainer(services)
{
    public UiTemplate? extensionSlot;
    public Text? descText;
    public Node? content;
    public readonly List<ExtensionSlot> slots = new();

    public void SetData(int remainCount, GachaTrackRewardSetting pointRewardSetting)
    {
        if (descText != null) descText.Value = Localization.Format("GachaTreasurePreviewPopup_desc", remainCount);
        if (content == null || extensionSlot == null) return;
        foreach (var reward in pointRewardSetting.rewards ?? [])
        {
            if (reward == null) continue;
            var item = reward.ToItemData();
            var node = extensionSlot.Instantiate(_diContainer, content);
            if (node.GetComponentInChildren<ExtensionSlot>(includeInactive: true) is not { } slot) continue;
            slot.SetName(item);
            slots.Add(slot);
            itemIconUtility.CreateIconObject(item, slot.objectLoader ?? node, 0.75f, 0.75f, null, true);
        }
    }
}
