using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.MainPage;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Theme;
using Engine.Tweening;
using R3;

namespace Game.Screens.Home.Character;

/// <summary>
/// The list of characters that can stand on the home page: heroes by faction and hero skins, with a developer
/// layout of raw background names. A choice is handed to the opener's action; a locked one is refused.
/// </summary>
public sealed partial class MainPageHeroSelectionPopup(IServiceProvider diContainer, HeroSettingManager heroSettingManager, UserHeroManager userHeroManager,
    PlayerPrefsManager playerPrefsManager, UserMonsterGodManager userMonsterGodManager, CharacterSkinSettingManager characterSkinSettingManager,
    UserPoseSkinManager userPoseSkinManager) : PopupContainer(diContainer), IHomeCharacterList
{
    public const string LockedAlertKey = "MainPageSelectHeroPopup_Alert_HeroLocked";
    public const float ChoiceCloseDelay = 0.4f, CellMoveDelay = 0.03f, CellMoveFrom = 150;

    readonly HeroSettingManager heroSettingManager = heroSettingManager;
    readonly PlayerPrefsManager playerPrefsManager = playerPrefsManager;

    public Node? normalLayout, debugLayout, cellContainer, heroButtonGrid;
    /// <summary>Shown while the tab lists nothing (the monster-god tabs).</summary>
    public Node? emptyHint;
    public SelectMenu? selectMenu;
    public UiTemplate? selectObj, heroButton;
    public TabBar? filterTabBar, CatalogTabBar;
    public Action<string>? changePetAction;
    public ZoomSetting? zoomSetting;
    public readonly ReactiveProperty<TabIndex> curTab = new(TabIndex.OLYMPUS);
    public readonly ReactiveProperty<CateIndex> curCategory = new(CateIndex.HERO);
    /// <summary>The rows by cell key (the character id, or the id and the skin id, as text).</summary>
    public readonly Dictionary<string, CharacterSetting> cellData = new(StringComparer.Ordinal);
    IDisposable? cellMove;
    bool _wired;

    void Wire()
    {
        if (_wired) return;
        _wired = true;
        filterTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) curTab.Value = (TabIndex)cell.index; }).AddTo(this);
        CatalogTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) curCategory.Value = (CateIndex)cell.index; }).AddTo(this);
        curCategory.Skip(1).Subscribe(_ =>
        {
            SetTabButtons();
            ClearSelection();
        }).AddTo(this);
        curTab.Skip(1).Subscribe(_ =>
        {
            if (cellContainer?.Parent?.GetComponent<ScrollRect>() is { } scroll) scroll.HorizontalNormalizedPosition = 0;
            SetCellData();
            ClearSelection();
        }).AddTo(this);
        // A locked cell cannot become the choice; its tap says why instead of passing unanswered.
        selectMenu?.selectingCell.Subscribe(cell =>
        {
            if (cell.isLocked && !cell.canSelectWhileLocked) uiManager.ShowAlert(Localization.Get(LockedAlertKey), 2);
        }).AddTo(this);
    }

    /// <summary>The normal layout: the lists by tab, opened on the tab of the character shown now.</summary>
    public void Setup(Action<string> changePetAction, ZoomSetting? zoomSetting)
    {
        this.changePetAction = changePetAction;
        this.zoomSetting = zoomSetting;
        normalLayout?.SetActive(true);
        debugLayout?.SetActive(false);
        SetTabButtons();
        SetCellData();
        Wire();
    }

    /// <summary>The developer layout: one button per background name.</summary>
    public void SetData(List<string> heroIds, Action<string> changePetAction)
    {
        this.changePetAction = changePetAction;
        debugLayout?.SetActive(true);
        normalLayout?.SetActive(false);
        if (heroButton == null || heroButtonGrid == null) return;
        foreach (var id in heroIds)
        {
            var button = heroButton.Instantiate(_diContainer, heroButtonGrid);
            button.SetActive(true);
            if (button.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = id;
            var name = id;
            Clicks.Bind(button, () => OnClickHeroButton(name), this);
        }
    }

    public void OnClickHeroButton(string heroIdText)
    {
        changePetAction?.Invoke(heroIdText);
        OnClose();
    }

    string StoredHero => zoomSetting?.HeroId is { Length: > 0 } id ? id
        : playerPrefsManager.LoadString(MainPageSetting.PlayerPrefsData.MainPageHeroKey, MainPageSetting.DefaultHeroId);

    /// <summary>The tabs of the category: on the hero category, the faction of the character shown (or the skin tab for a skin).</summary>
    public void SetTabButtons()
    {
        if (curCategory.Value == CateIndex.MGOD) curTab.Value = TabIndex.MGOD_ALL;
        else if ((zoomSetting?.skinId ?? "0") == "0")
            curTab.Value = heroSettingManager.GetSetting(StoredHero) is { } hero && CharacterRules.TabOf(hero.campsite) is { } tab ? tab : TabIndex.OLYMPUS;
        else curTab.Value = TabIndex.HEROSKIN;
        if (CatalogTabBar?.curTabbar is { } category && CatalogTabBar.cells.FirstOrDefault(c => c.index == (int)curCategory.Value) is { } catalog)
            category.Value = catalog;
        if (filterTabBar == null) return;
        TabBarCell? current = null;
        foreach (var cell in filterTabBar.cells)
        {
            bool shown = cell.index / 10 == (int)curCategory.Value;
            cell.Node.SetActive(shown);
            if (shown && cell.index == (int)curTab.Value) current = cell;
        }
        if (current == null) return;
        // Selected at once (a tap waits out the bar's cool-down; this is no tap).
        if (filterTabBar.curTabbar != null) filterTabBar.curTabbar.Value = current;
        else current.OnClick();
    }

    /// <summary>The list of the current tab.</summary>
    public void SetCellData()
    {
        cellData.Clear();
        ClearSelection();
        selectMenu?.cells.Clear();
        if (cellContainer == null || selectObj == null) return;
        foreach (var child in cellContainer.Children.ToArray()) child.DestroyNow();
        var h = playerPrefsManager.LoadString(MainPageSetting.PlayerPrefsData.MainPageHeroKey, MainPageSetting.DefaultHeroId);
        var rows = CharacterRules.Rows(curTab.Value, h, heroSettingManager.ConfigMap.Values, characterSkinSettingManager.ConfigMap.Values);
        foreach (var row in rows)
        {
            var cell = selectObj.Instantiate(_diContainer, cellContainer).GetComponentInChildren<CharacterSelectCell>(includeInactive: true);
            if (cell == null) continue;
            cell.selectMenu = selectMenu;
            selectMenu?.cells.Add(cell);
            cellData[row.Key] = row;
            cell.StopFade();
            cell.Setup(row.Key, row, CharacterRules.IsLocked(row, userHeroManager, userMonsterGodManager, userPoseSkinManager));
            cell.SetInUse(zoomSetting != null && row.characterId == zoomSetting.HeroId && row.skinId == (zoomSetting.skinId ?? "0"));
            UiFx.SetFadeAlpha(cell.Node, 0);
        }
        emptyHint?.SetActive(cellData.Count == 0);
        cellMove?.Dispose();
        LayoutRebuilder.ForceRebuild(cellContainer);
        cellContainer.AnchoredPosition = System.Numerics.Vector2.Zero;
        if (IsActiveAndEnabled) StartRoutine(MoveCellsIn());
    }

    System.Collections.IEnumerator MoveCellsIn()
    {
        yield return new WaitForSeconds(CellMoveDelay);
        if (cellContainer != null) cellMove = Utility.CellAnimateMoveHorizontal(cellContainer, null, CellMoveFrom);
    }

    void ClearSelection()
    {
        if (selectMenu == null) return;
        selectMenu.currCell = null;
        foreach (var c in selectMenu.cells) c.SetSelected(false);
    }

    /// <summary>Hands the chosen cell's key to the action; a locked or unknown one is refused with an alert; nothing chosen closes.</summary>
    public void OnClickConfirm()
    {
        if (selectMenu?.currCell is not CharacterSelectCell cell)
        {
            OnClose();
            return;
        }
        if (!cellData.TryGetValue(cell.key, out var row) || CharacterRules.IsLocked(row, userHeroManager, userMonsterGodManager, userPoseSkinManager))
        {
            uiManager.ShowAlert(Localization.Get(LockedAlertKey), 2);
            OnClose();
            return;
        }
        changePetAction?.Invoke(cell.key);
        StartRoutine(CloseAfter(ChoiceCloseDelay));
    }

    System.Collections.IEnumerator CloseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        OnClose();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        curTab.Dispose();
        curCategory.Dispose();
    }
}

/// <summary>A character of the list: its card, its rarity frame, grey while locked, and the in-use mark.</summary>
public sealed partial class CharacterSelectCell : SelectMenuCell
{
    public string key = "";
    public ThemedImage? cellImg, rarityImg;
    public Node? inUseGroup;
    public FadeGroup? canvasGroup;
    public Tweener<float>? fade;

    public void Setup(string id, CharacterSetting row, bool isLock)
    {
        key = id;
        SetLocked(isLock, true);
        if (cellImg == null) return;
        // The card comes from the downloaded pictures; until it is there, the character's generated figure.
        if (row.hero != null) cellImg.Art = new FigureArt(FigureLook.Hero(row.hero) with { PaletteShift = FigureLook.SkinPalette(row.skinId) });
        if (cellImg.Node.GetComponent<ImageFromFile>() == null && !string.IsNullOrEmpty(row.imgPath))
        {
            var loader = cellImg.Node.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
            loader.ui1 = cellImg;
            loader.LoadTex(row.imgPath);
        }
        if (Enum.TryParse<HeroRarity>(row.rarity, ignoreCase: true, out var rarity) && rarityImg != null)
            rarityImg.Art = ArtCatalog.Frame(UiTheme.Colors.HeroRarity(rarity), rarity >= HeroRarity.SSR);
    }

    public override void SetLocked(bool isLock, bool showLockImage)
    {
        base.SetLocked(isLock, showLockImage);
        if (cellImg != null) cellImg.Grey = isLock;
    }

    public void SetInUse(bool isUse) => inUseGroup?.SetActive(isUse);

    public void StopFade()
    {
        fade?.Kill();
        fade = null;
    }
}
