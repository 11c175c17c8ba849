using Engine.Animation;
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
using Game.Ui.Images;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Heroes;

/// <summary>
/// One character full screen as its large background figure: the player flips through its poses, unlocks a
/// locked one, and plays its "encounter". Heroes and monster gods alike; a skin shows without a pose chooser.
/// The home character chooser derives from this page and replaces how a hero is shown (<see cref="SetHeroBG"/>).
/// </summary>
public partial class MonsterGodPosePage(UIManager uiManager, IServiceProvider diContainer, CharacterPoseConversationSettingManager poseSettingManager,
    CharacterPoseUnlockSettinggManager characterPoseUnlockSettinggManager, UserPoseSkinManager userPoseSkinManager, UserHeroManager userHeroManager,
    HeroSettingManager heroSettingManager, GameAccountManager gameAccountManager, UserItemManager userItemManager) : PageContainer(uiManager), IHeroPosePage
{
    /// <summary>How long a pose chosen by scrolling waits before its figure loads (a scroll passes many).</summary>
    public const float DelayLoadSeconds = 0.1f;
    public const float FadeInSeconds = 0.5f;
    /// <summary>The generated figure stands just above the pose chooser, a little over half the page tall.</summary>
    public const float FigureFloor = 0.28f, FigureHeight = 0.46f;
    public const string CostTitleKey = "item_use_popup_cost_title";
    public const string UnlockFailedKey = "MonsterGodPosePage_UnlockFailed";
    static readonly Color GodStageHue = Color.Hex("#7A4FC0");

    protected readonly IServiceProvider diContainer = diContainer;
    protected readonly CharacterPoseConversationSettingManager poseSettingManager = poseSettingManager;
    protected readonly UserPoseSkinManager userPoseSkinManager = userPoseSkinManager;
    protected readonly HeroSettingManager heroSettingManager = heroSettingManager;
    readonly CharacterPoseUnlockSettinggManager characterPoseUnlockSettinggManager = characterPoseUnlockSettinggManager;
    readonly UserHeroManager userHeroManager = userHeroManager;
    readonly GameAccountManager gameAccountManager = gameAccountManager;
    readonly UserItemManager userItemManager = userItemManager;
    readonly PendingRequests? _pending = diContainer.GetService<PendingRequests>();

    public UiTemplate? itemUsePopup;
    public Node? content, selectContent, poseCellParent, poseUnlockBtn, encounterBtn, debug2002, debug2003, spineHolder;
    /// <summary>The button that brings the controls back while the encounter plays without them.</summary>
    public Node? encounterBackBtn;
    /// <summary>Takes a tap anywhere while the encounter plays, to end it.</summary>
    public Node? encounterTapCatcher;
    public Text? lockNoticeText;
    public MonsterGodPoseSelectMenu? selectMenu;
    public UiTemplate? poseCellObject;

    public string characterId = "1207";
    public string skinId = "0";
    public Node? characterSpine;
    public string characterSpineName = "";
    public List<CharacterPoseConversationSetting>? settings;
    public IDisposable? delayLoad, updateRecord;
    public Action? OnChangePose;
    IDisposable? _selection, _loading, _unlockWait, _encounterBack;
    SkeletonGraphic? _encounter;

    public bool isMonsterGod => PoseRules.IsMonsterGod(characterId);

    /// <summary>Shows character <paramref name="hero_id"/> in pose <paramref name="pose"/> (from 1) and skin <paramref name="skinId"/>.</summary>
    public void Setup(string hero_id, int pose, string skinId)
    {
        if (selectMenu != null)
        {
            _selection?.Dispose();
            _selection = selectMenu.selectingCell.Subscribe(SwitchCell).AddTo(this);
        }
        this.skinId = PoseRules.SkinOf(skinId);
        updateRecord?.Dispose();
        updateRecord = userPoseSkinManager.onPoseUnlock.Subscribe(record =>
        {
            if (record.characterId == characterId && record.skinId == this.skinId) UpdateCellData();
        }).AddTo(this);
        if (string.IsNullOrEmpty(hero_id)) return;
        characterId = hero_id;
        SetCharacterBG(hero_id, pose, this.skinId);
        UpdateCellData();
        // The page comes in over its figure's loading; it shows (and shows its way back) from the first frame on.
        if (Node.GetComponent<FadeGroup>() is { } group)
        {
            group.Alpha = 0;
            UiFx.TweenFadeAlpha(Node, 1f, FadeInSeconds, Game.Core.Utility.EaseInOutCurve);
        }
    }

    /// <summary>Opened inside another page (the hero and monster-god info pages), its back closes only itself.</summary>
    public override void OnBackBtnClicked()
    {
        if (!base.uiManager.basicUIPageList.Contains(this))
        {
            Node.Destroy();
            return;
        }
        base.OnBackBtnClicked();
    }

    /// <summary>Shows the background figure of a character, pose and skin.</summary>
    public void SetCharacterBG(string chId, int pose, string skinId)
    {
        debug2002?.SetActive(false);
        debug2003?.SetActive(false);
        spineHolder?.SetActive(true);
        if (PoseRules.IsMonsterGod(chId)) GetGodSpine(chId, pose, skinId);
        else SetHeroBG(chId, pose, skinId);
    }

    /// <summary>(Re)fills the pose chooser from the character's pose rows and its records of the default look; it shows only with rows.</summary>
    public void UpdateCellData()
    {
        if (skinId != "0")
        {
            selectContent?.SetActive(false);
            return;
        }
        settings = poseSettingManager.GetPoseSetting(characterId);
        // A character without pose rows has nothing to choose: no empty band under it.
        selectContent?.SetActive(settings.Count > 0);
        var records = userPoseSkinManager.GetRecord(characterId, "0");
        if (poseCellParent == null || selectMenu == null || poseCellObject == null) return;
        foreach (var child in poseCellParent.Children.ToArray()) child.DestroyNow();
        selectMenu.cells.Clear();
        selectMenu.currCell = null;
        for (int i = 0; i < settings.Count; i++)
        {
            var node = poseCellObject.Instantiate(diContainer, poseCellParent);
            node.SetActive(true);
            if (node.GetComponentInChildren<MonsterGodPoseCell>(includeInactive: true) is not { } cell) continue;
            cell.selectMenu = selectMenu;
            selectMenu.AddCell(cell);
            cell.id = i + 1;
            node.Name = characterId + " - Pose " + cell.id;
            cell.SetPicture(isMonsterGod ? MonsterGodUtility.LoadBigImageFromFile(characterId) : settings[i].iconPath, PoseFigure(characterId, isMonsterGod ? 1 : cell.id, "0"));
            cell.SetLocked(PoseRules.IsLocked(cell.id, records), true);
            Clicks.Bind(node, () => OnClickCell(cell), cell);
        }
        LayoutRebuilder.ForceRebuild(poseCellParent);
        selectMenu.Refresh();
    }

    /// <summary>Reacts to the choice of a cell (a tap, a scroll or <see cref="OnClickCell"/>).</summary>
    public void SwitchCell(SelectMenuCell cell)
    {
        if (selectMenu != null) selectMenu.currCell = cell;
        if (!cell.isLocked)
        {
            poseUnlockBtn?.SetActive(false);
            lockNoticeText?.Node.Parent?.SetActive(false);
        }
        else if (isMonsterGod)
        {
            var (key, stars) = PoseRules.GodNotice(characterPoseUnlockSettinggManager.GetMonsterGodSetting(HeroRarity.SSR, 2));
            if (lockNoticeText != null) lockNoticeText.Value = Localization.Format(key, stars);
            poseUnlockBtn?.SetActive(false);
            lockNoticeText?.Node.Parent?.SetActive(true);
        }
        else
        {
            var row = heroSettingManager.GetSetting(characterId) is { } hero ? characterPoseUnlockSettinggManager.GetHeroSetting(hero.rarity, cell.id) : null;
            var canUnlock = userHeroManager.CanUnlockPose(characterId, cell.id);
            poseUnlockBtn?.SetActive(canUnlock);
            if (lockNoticeText != null)
                lockNoticeText.Value = PoseRules.HeroNotice(row) is var (key, value) ? Localization.Format(key, value) : Localization.Get(PoseRules.PoseLockedKey, "尚未解鎖");
            lockNoticeText?.Node.Parent?.SetActive(!canUnlock);
        }
        delayLoad?.Dispose();
        delayLoad = null;
        if (cell.isLocked) return;
        var pose = cell.id;
        delayLoad = Observable.Timer(TimeSpan.FromSeconds(DelayLoadSeconds), Loop.TimeProvider)
            .Subscribe(_ => SetCharacterBG(characterId, pose, "0")).AddTo(this);
    }

    /// <summary>Selects a cell at once, and shows its pose at once when it is open.</summary>
    public void OnClickCell(SelectMenuCell cell)
    {
        if (selectMenu is { scrollToSelectEnabled: true, scrollRect: not null }) selectMenu.ScrollToCentre(cell);
        selectMenu?.selectingCell.OnNext(cell);
        SwitchCell(cell);
        if (!cell.isLocked) SetCharacterBG(characterId, cell.id, "0");
    }

    /// <summary>Loads a monster god's background figure (with its picture).</summary>
    public void GetGodSpine(string monsterId, int poseId, string skinId)
    {
        var name = HeroUtility.GetHeroBGSpineName(monsterId, poseId, skinId);
        if (name == characterSpineName) return;
        Load(monsterId, poseId, skinId, name);
    }

    /// <summary>Loads a hero's background figure; a pose change of the same hero under another skin is the same figure.</summary>
    public virtual void SetHeroBG(string heroId, int pose, string skinId)
    {
        var name = HeroUtility.GetHeroBGSpineName(heroId, pose, "0");
        if (name == characterSpineName) return;
        Load(heroId, pose, skinId, name);
    }

    void Load(string id, int pose, string skin, string name)
    {
        if (spineHolder == null) return;
        _loading?.Dispose();
        _loading = LoadBackground(id, pose, skin, spineHolder).Subscribe(node => OnBackgroundArrived(node, name), _ => { }).AddTo(this);
    }

    /// <summary>The downloaded figure with its background when there is one, else the generated figure in that pose on its stage.</summary>
    protected Observable<Node> LoadBackground(string id, int pose, string skin, Node parent)
    {
        var resources = AtlasManager.ResourcesOf(Loop);
        var generated = Observable.Defer(() => PoseFigure(id, pose, skin) is { } look
            ? Observable.Return(Generated(look, parent))
            : Observable.Empty<Node>());
        if (resources == null) return generated;
        return HeroUtility.GetHeroBGSpineObject(id, pose, skin, parent, true, resources)
            .Where(n => n != null).Select(n => n!)
            .Catch<Node, Exception>(_ => Observable.Empty<Node>())
            .DefaultIfEmpty(null!)
            .SelectMany(n => n != null ? Observable.Return(n) : generated)
            .Take(1);
    }

    Node Generated(FigureLook look, Node parent)
    {
        var size = parent.LocalRect.Size;
        if (size.X <= 0 || size.Y <= 0) size = new System.Numerics.Vector2(720, 1280);
        var hue = look.Kind == FigureKind.God ? GodStageHue : UiTheme.Colors.Camp(look.Camp);
        var node = FigureBackground.Create("HeroBG" + look.Id, look, size, new PoseBackdropArt(hue, 1 - FigureFloor), FigureFloor, FigureHeight);
        node.SetParent(parent);
        return node;
    }

    /// <summary>The generated figure of a character in a pose and skin; none for an id no table knows.</summary>
    protected FigureLook? PoseFigure(string id, int pose, string skin)
    {
        if (PoseRules.IsMonsterGod(id))
            return diContainer.GetService<MonsterGodSettingManager>()?.monsterGodDic.TryGetValue(id, out var rarities) == true && rarities.Count > 0
                ? FigureLook.God(id, rarities.GetAt(0).Key) with { Stance = pose, PaletteShift = FigureLook.SkinPalette(skin) }
                : FigureLook.God(id, MonsterGodRarity.R) with { Stance = pose, PaletteShift = FigureLook.SkinPalette(skin) };
        return heroSettingManager.GetSetting(id) is { } hero ? FigureLook.Hero(hero) with { Stance = pose, PaletteShift = FigureLook.SkinPalette(skin) } : null;
    }

    // A new figure took its place: the previous one goes, taps pass through it, the encounter button follows it.
    void OnBackgroundArrived(Node node, string name)
    {
        if (characterSpine is { IsDestroyed: false } old && old != node)
        {
            old.SetActive(false);
            old.Destroy();
        }
        foreach (var skeleton in node.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true)) skeleton.RaycastTarget = false;
        if (node.GetComponent<FadeGroup>() is { Alpha: 0 } hidden && node.GetComponent<SkeletonGraphicBackground>() == null) hidden.Alpha = 1;
        characterSpine = node;
        characterSpineName = name;
        encounterBtn?.SetActive(FigureBackground.Skeleton(node)?.HasAnimation(FigureClips.Encounter) == true);
        OnChangePose?.Invoke();
    }

    /// <summary>Unlocks the chosen pose: for its item through the cost popup, or at once when it costs nothing.</summary>
    public void OnClickUnlockBtn()
    {
        if (selectMenu?.currCell is not { } cell || heroSettingManager.GetSetting(characterId) is not { } hero) return;
        var pose = cell.id;
        if (characterPoseUnlockSettinggManager.GetHeroSetting(hero.rarity, pose) is not { } row) return;
        if (string.IsNullOrEmpty(row.unlockItemId))
        {
            SendUnlock(pose);
            return;
        }
        var cost = new ItemData(AssetType.ITEM, row.unlockItemId, row.unlockItemAmount);
        var userItem = userItemManager.GetUserItemById(row.unlockItemId)
            ?? new UserItem(gameAccountManager.currentUser?.userId, row.unlockItemId, 0);
        if (itemUsePopup == null) return;
        var popup = uiManager.ShowPopup<PopupContainer>(itemUsePopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        if (popup.Node.GetComponentInChildren<IItemCostPopup>(includeInactive: true) is not { } use) return;
        use.SetupCost(cost, userItem, Localization.Get(CostTitleKey, "解鎖姿勢"), null);
        use.removeConfirmAllListeners();
        use.ShowAmountField(false);
        if (!userItemManager.CheckEnoughCost(cost))
        {
            use.SetConfirmEnabled(false);
            return;
        }
        use.AddConfirmListener(() =>
        {
            SendUnlock(pose);
            popup.OnClose();
        });
    }

    // A refusal leaves the pose locked and says so; the records push re-fills the chooser on success.
    void SendUnlock(int pose)
    {
        if (_unlockWait != null) return;
        _unlockWait = _pending?.Wait(UserPoseSkinManager.UnlockPoseEvent, result =>
        {
            _unlockWait = null;
            if (!result.IsReplied && !IsGone) uiManager.ShowAlert(Localization.Get(result.Error ?? UnlockFailedKey, Localization.Get(UnlockFailedKey, "解鎖失敗")), 2);
        })?.AddTo(this);
        userPoseSkinManager.UnlockPose(new PoseUnlockPoseQuery { characterId = characterId, poseId = pose, characterType = PoseRules.CharacterType(isMonsterGod) });
    }

    /// <summary>
    /// Plays "encounter" once with the controls hidden, then "idle" again. Its back button, a tap anywhere or the back key
    /// ends it early: the controls come back whether or not the clip ever reports its end.
    /// </summary>
    public void OnClickEncounterBtn()
    {
        if (characterSpine is not { IsDestroyed: false } spine || FigureBackground.Skeleton(spine) is not { } skeleton) return;
        if (!skeleton.HasAnimation(FigureClips.Encounter)) return;
        content?.SetActive(false);
        encounterBackBtn?.SetActive(true);
        encounterTapCatcher?.SetActive(true);
        _encounter = skeleton;
        var entry = skeleton.SetAnimation(0, FigureClips.Encounter, false);
        entry.Complete += _ => EndEncounter();
        _encounterBack?.Dispose();
        _encounterBack = Loop.GetService<UiSystem>()?.Input?.Back.Subscribe(_ => EndEncounter()).AddTo(this);
    }

    /// <summary>Whether the encounter plays with the controls hidden.</summary>
    public bool IsEncounterPlaying => _encounter != null;

    /// <summary>Ends the encounter under way: the controls are back, the figure idles.</summary>
    public void EndEncounter()
    {
        if (_encounter is not { } skeleton) return;
        _encounter = null;
        _encounterBack?.Dispose();
        _encounterBack = null;
        content?.SetActive(true);
        encounterBackBtn?.SetActive(false);
        encounterTapCatcher?.SetActive(false);
        if (!skeleton.IsRemoved) skeleton.SetAnimation(0, FigureClips.Idle, true);
    }

}

/// <summary>One pose of the chooser: its picture, grey while locked. Its id is the pose number.</summary>
public sealed partial class MonsterGodPoseCell : SelectMenuCell
{
    public ThemedImage? cellImg;

    public MonsterGodPoseCell() => canSelectWhileLocked = true;

    /// <summary>The pose's picture from its file; until it is there, the generated figure in that pose.</summary>
    public void SetPicture(string? path, FigureLook? stand)
    {
        if (cellImg == null) return;
        if (stand != null) cellImg.Art = new FigureArt(stand, PortraitCrop(stand));
        if (string.IsNullOrEmpty(path)) return;
        var loader = cellImg.Node.GetComponent<ImageFromFile>() ?? cellImg.Node.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false });
        loader.ui1 = cellImg;
        loader.LoadTex(path);
    }

    // The figure from the knees up: what a tall narrow card shows of it.
    static FigureCrop PortraitCrop(FigureLook look)
    {
        var data = FigureGenerator.Skeleton(look);
        return look.Kind == FigureKind.God ? FigureCrop.Whole(data) : new FigureCrop(-60, data.Height * 0.28f, 120, data.Height * 0.74f);
    }

    public override void SetLocked(bool isLock, bool showLockImage)
    {
        base.SetLocked(isLock, showLockImage);
        if (cellImg != null) cellImg.Grey = isLock;
    }
}

/// <summary>
/// The sideways pose chooser: the cell nearest the middle becomes the choice as the list scrolls, and cells widen
/// toward the middle (<see cref="PoseRules.CellWidth"/>).
/// </summary>
public sealed class MonsterGodPoseSelectMenu : SelectMenu
{
    public System.Numerics.Vector2 cellSize = new(60, 460);
    public float minSize = 1, maxSize = 2, clamp = 0.7f;

    public MonsterGodPoseSelectMenu()
    {
        selectFirstOnStart = false;
        scrollToSelectEnabled = true;
    }

    bool _started;

    protected override void Start()
    {
        base.Start();
        _started = true;
        if (scrollRect != null) scrollRect.OnValueChanged.Subscribe(OnValueChangedHorizontal).AddTo(this);
    }

    /// <summary>Adds a cell; drags on it move the list (the menu's start wires the cells it finds then).</summary>
    public void AddCell(SelectMenuCell cell)
    {
        cells.Add(cell);
        if (_started) cell.ForwardDrags(this);
    }

    // The vertical rule of the base menu does not apply to this list.
    public override void OnValueChanged(System.Numerics.Vector2 position) { }

    /// <summary>Picks the cell at the middle and sets every cell's width by its distance from it; the layout follows at once.</summary>
    public void OnValueChangedHorizontal(System.Numerics.Vector2 value) => Lay(pick: true);

    void Lay(bool pick)
    {
        if (scrollRect?.Content is not { } list) return;
        var view = scrollRect.Viewport ?? scrollRect.Node;
        var centre = view.LocalRect.Center.X;
        foreach (var child in list.Children)
        {
            var world = System.Numerics.Vector2.Transform(child.LocalRect.Center, child.LocalToWorld);
            var d = ((view.WorldToLocal(world)?.X ?? 0) - centre) / WorldUnit;
            if (pick && d >= -PoseRules.SelectReach && d <= PoseRules.SelectReach && child.GetComponent<SelectMenuCell>() is { } cell) selectingCell.OnNext(cell);
            var width = PoseRules.CellWidth(d, cellSize.X, minSize, maxSize, clamp);
            child.SizeDelta = new System.Numerics.Vector2(width, cellSize.Y);
            if (child.GetComponent<LayoutElement>() is { } layout) layout.PreferredWidth = width;
        }
        LayoutRebuilder.ForceRebuild(list);
    }

    /// <summary>Lays the cells out after a refill, as a scroll would: their widths first, then the pick at their new places.</summary>
    public void Refresh()
    {
        if (scrollRect?.Content is not { } list) return;
        foreach (var child in list.Children)
        {
            child.SizeDelta = new System.Numerics.Vector2(cellSize.X * minSize, cellSize.Y);
            if (child.GetComponent<LayoutElement>() is { } layout) layout.PreferredWidth = child.SizeDelta.X;
        }
        LayoutRebuilder.ForceRebuild(list);
        Lay(pick: false);
        Lay(pick: true);
    }
}
