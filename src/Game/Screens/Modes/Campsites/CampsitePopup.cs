using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Modes.Campsites;

/// <summary>The campsite page: one button per camp; it has no behaviour of its own.</summary>
public sealed partial class CampsitePage : PageContainer
{
    public CampsitePrefab[] campButtons = [];

    public CampsitePage(UIManager uiManager) : base(uiManager) => pageSignature = PageSignature.CampsitePage;
}

/// <summary>A camp's button: its lock until the hero-type camps open, and a dot while a better free hero exists for it.</summary>
public sealed partial class CampsitePrefab(UIManager uiManager, CampsiteManager campsiteManager) : Component
{
    public int index;
    public Node? lockGroup, notice;
    bool _started;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        campsiteManager.optimizeNotice.Subscribe(_ => Refresh()).AddTo(this);
        campsiteManager.userProfile.Subscribe(_ => Refresh()).AddTo(this);
    }

    public void Refresh()
    {
        var ready = campsiteManager.SystemIsReady(true);
        var value = CampsiteRules.Notice(campsiteManager.userProfile.Value, campsiteManager.optimizeNotice.Value, (CampsiteType)index);
        notice?.SetActive(value > 0 && index <= CampsiteRules.HighestCamp(ready));
        lockGroup?.SetActive(index >= CampsiteRules.FactionCamps && !ready);
    }

    public const string LockedKey = "CampsiteFactionCamp_Locked";

    public void OnClickCampsiteButton()
    {
        // A locked camp says what opens it: a tap on it that did nothing read as a broken button.
        if (index >= CampsiteRules.FactionCamps && !campsiteManager.SystemIsReady(true))
        {
            uiManager.ShowAlert(Localization.Format(LockedKey, campsiteManager.SystemSetting()?.heroTypeRequiredUserLevel ?? 0), 2);
            return;
        }
        uiManager.ShowPopup<CampsitePopup>(InjectedObjectID.CampsitePopup)?.Setup(index);
    }
}

/// <summary>
/// One camp: its slots and their heroes' bonuses, the camp's totals for other heroes and for its own, the current
/// team with the heroes that match the camp lit, the neighbouring camps, and the one-click fill.
/// </summary>
public sealed partial class CampsitePopup(IServiceProvider diContainer, CampsiteManager campsiteManager, UserHeroManager userHeroManager,
    UserFormationManager userFormationManager) : PopupContainer(diContainer)
{
    public const string SubTitleKey = "CampsiteName_SubTitle_", NameKey = "CampsiteName_", BuffTitleKey = "CampsiteHeroStatBuffTitle", HintsKey = "CampsiteHintsText";

    static readonly FormationPositionType[] PreviewOrder =
    [
        FormationPositionType.BACK_LEFT, FormationPositionType.BACK_CENTRE, FormationPositionType.BACK_RIGHT,
        FormationPositionType.FRONT_LEFT, FormationPositionType.FRONT_CENTRE, FormationPositionType.FRONT_RIGHT,
    ];

    // ---- set by the template
    public Text? titleText, bonusTitleText, descriptionText, otherBonusText, campBonusText;
    public Node? allSlotBonusText, previousNotice, nextNotice, oneClickNotice;
    public ThemedImage? campImage;
    public CommonButton? previousButton, nextButton;
    public Art[] campSprites = [];
    public CampsiteSelectedHeroPrefab[] slots = [];
    public CampsiteHeroIconPrefab[] previewIcons = [];

    // ---- state
    public int curIndex;
    public CampsiteRecord? record;
    public readonly UserHero?[] userHeros = new UserHero?[CampsiteRules.Slots];
    public float total;
    IDisposable? _update, _notice;

    UserHero? Hero(string id) => userHeroManager.userHeroDic.GetValueOrDefault(id);

    public void Setup(int index)
    {
        curIndex = index;
        _update?.Dispose();
        _notice?.Dispose();
        _update = campsiteManager.onCampsiteUpdate.Subscribe(_ => SetupCampsite(curIndex));
        _update.AddTo(this);
        _notice = campsiteManager.optimizeNotice.Subscribe(NoticeUpdate);
        _notice.AddTo(this);
        SetupCampsite(index);
    }

    public void SetupCampsite(int index)
    {
        var type = (CampsiteType)index;
        // The chosen team may be one not made yet: its camp preview is then empty.
        if (userFormationManager.FindUserFormation(userFormationManager.normalTeamId) is { } formation)
            for (int i = 0; i < previewIcons.Length && i < PreviewOrder.Length; i++)
            {
                var id = formation.formationPosition?.FirstOrDefault(p => p.positionType == PreviewOrder[i] && !string.IsNullOrEmpty(p.heroId))?.heroId;
                previewIcons[i].Setup(id == null ? null : Hero(id), id != null && campsiteManager.IsMatchCampsite(id, type));
            }
        // At either end of the reachable camps the arrow that would stay put shows it takes no tap.
        previousButton?.SetEnable(index > 0);
        nextButton?.SetEnable(index < CampsiteRules.HighestCamp(campsiteManager.SystemIsReady(true)));
        if (titleText != null) titleText.Value = Localization.Get(SubTitleKey + index);
        if (campImage != null && index < campSprites.Length) campImage.Art = campSprites[index];
        if (bonusTitleText != null) bonusTitleText.Value = Localization.Format(BuffTitleKey, Localization.Get(NameKey + index));
        if (descriptionText != null) descriptionText.Value = Localization.Format(HintsKey, titleText?.Value ?? "");

        record = campsiteManager.GetCampsiteRecord(type);
        var setting = campsiteManager.SystemSetting();
        if (record != null)
        {
            var ids = record.HeroIds;
            for (int i = 0; i < CampsiteRules.Slots; i++)
            {
                userHeros[i] = string.IsNullOrEmpty(ids[i]) ? null : Hero(ids[i]!);
                // Each locked slot shows its own price; only the next to open takes the tap that opens it.
                if (i < slots.Length) slots[i].Setup(index, userHeros[i], i >= record.slotCount, CampsiteRules.SlotPrice(setting, i), i == record.slotCount);
            }
            total = CampsiteRules.Total(record, Hero, (r, s) => campsiteManager.GetBonusSetting(r, s)?.bonusValue);
            allSlotBonusText?.SetActive(record.slotCount >= CampsiteRules.Slots);
        }
        else
        {
            for (int i = 0; i < CampsiteRules.Slots; i++)
            {
                userHeros[i] = null;
                if (i < slots.Length) slots[i].Setup(index, null, i == CampsiteRules.Slots - 1, CampsiteRules.SlotPrice(setting, i), false);
            }
            total = 0;
            allSlotBonusText?.SetActive(false);
        }
        if (otherBonusText != null) otherBonusText.Value = CampsiteRules.Percent(total);
        if (campBonusText != null) campBonusText.Value = CampsiteRules.Percent(total * (campsiteManager.SystemSetting()?.matchTypeMultiplier ?? 1));
        NoticeUpdate(campsiteManager.optimizeNotice.Value);
    }

    float? NoticeOf(int camp) => CampsiteRules.Notice(campsiteManager.userProfile.Value, campsiteManager.optimizeNotice.Value, (CampsiteType)camp);

    void NoticeUpdate(List<float>? notice)
    {
        if (notice == null)
        {
            previousNotice?.SetActive(false);
            nextNotice?.SetActive(false);
            oneClickNotice?.SetActive(false);
            return;
        }
        var highest = CampsiteRules.HighestCamp(campsiteManager.SystemIsReady(true));
        previousNotice?.SetActive(curIndex > 0 && NoticeOf(curIndex - 1) > 0);
        nextNotice?.SetActive(curIndex < highest && NoticeOf(curIndex + 1) > 0);
        oneClickNotice?.SetActive(NoticeOf(curIndex) > 0);
        var value = NoticeOf(curIndex);
        foreach (var slot in slots) slot.NoticeUpdate(value);
    }

    public void OnClickNextButton(bool next)
    {
        curIndex = CampsiteRules.Step(curIndex, next, campsiteManager.SystemIsReady(true));
        SetupCampsite(curIndex);
    }

    /// <summary>Fills the camp's open slots with its best free heroes; heroes of other camps stay where they are.</summary>
    public void OnOneClickSelect()
    {
        var type = (CampsiteType)curIndex;
        var elsewhere = campsiteManager.GetHeroIdInUsed(curIndex);
        var chosen = CampsiteRules.OneClick(campsiteManager.GetHeroIdsForCampsite(type), elsewhere, Hero,
            h => campsiteManager.GetBonusSetting(h)?.bonusValue ?? 0, record?.slotCount ?? CampsiteRules.Slots - 1);
        if (chosen.Count == 0)
        {
            uiManager.ShowAlert(Localization.Get("CampsiteSelectPopup_Empty"), 2);
            return;
        }
        Send(type, chosen.Cast<string?>().ToArray());
    }

    internal void Send(CampsiteType type, string?[] heroIds) =>
        campsiteManager.EmitSetCampsite(type, heroIds).Subscribe(r => RequestAlert.Show(uiManager, r)).AddTo(this);

    public void OnClickSelectedHero(int slot)
    {
        if (record != null && slot == record.slotCount)
        {
            OnClickUnlockSlot(slot);
            return;
        }
        if (record != null && slot > record.slotCount) return;
        uiManager.ShowPopup<CampsiteSelectPopup>(InjectedObjectID.CampsiteSelectPopup)?.Setup(curIndex, slot, userHeros[slot]);
    }

    /// <summary>
    /// The next slot to open: its price asked for once more, then the request; the server takes the price and answers
    /// with the camp, or says what is short.
    /// </summary>
    public void OnClickUnlockSlot(int slot)
    {
        if (CampsiteRules.SlotPrice(campsiteManager.SystemSetting(), slot) is not { } price) return;
        var type = (CampsiteType)curIndex;
        var text = price.amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + price.ShownName();
        uiManager.ShowPopup<CommonConfirmPopup>(InjectedObjectID.CommonConfirmPopup)?.Setup(Localization.Get("CampsiteUnlockSlot_Title"),
            Localization.Format("CampsiteUnlockSlot_Content", text),
            () => campsiteManager.EmitUnlockSlot(type).Subscribe(r => RequestAlert.Show(uiManager, r)).AddTo(this));
    }

    /// <summary>A locked slot that is not the next to open says which opens first.</summary>
    public void OnClickLaterSlot() => uiManager.ShowAlert(Localization.Get("CampsiteUnlockSlot_Earlier"), 2);
}

/// <summary>One slot of a camp: locked with its unlock price, empty, or its hero with the bonus it gives.</summary>
public sealed partial class CampsiteSelectedHeroPrefab(CampsiteManager campsiteManager) : Component
{
    public Node? lockGroup, disabledGroup, selectGroup, heroImageGroup, statusBar, lockedStatusBar, notice, unlockHint;
    public ThemedImage? heroImage, rarityIcon;
    public Image? costIcon;
    public HeroStarListBase? starList;
    public Text? costText, statusText;
    public int campsiteIndex = -1;
    public CampsiteSystemBonusSetting? bonusSetting;
    public UserHero? hero;

    /// <summary>
    /// A slot: locked with its price (its currency's icon and the amount), the next to open taking the tap that opens it
    /// and saying so, a later one greyed; or open, empty or with its hero.
    /// </summary>
    public void Setup(int camp, UserHero? hero, bool locked, ItemData? price, bool unlockable)
    {
        this.hero = locked ? null : hero;
        lockGroup?.SetActive(locked);
        Node.GetComponent<CommonButton>()?.SetEnable(!locked || unlockable);
        unlockHint?.SetActive(locked && unlockable);
        if (locked)
        {
            campsiteIndex = -1;
            disabledGroup?.SetActive(true);
            Empty(showSelect: false);
            lockedStatusBar?.SetActive(price != null);
            if (price != null)
            {
                if (costText != null) costText.Value = price.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                UiSprites.Load(UserItemIconController.ItemAtlas, price.asset_type == AssetType.GOLD ? "Gold" : "GEM", costIcon);
            }
            bonusSetting = null;
            return;
        }
        campsiteIndex = camp;
        disabledGroup?.SetActive(false);
        if (hero == null)
        {
            Empty(showSelect: true);
            bonusSetting = null;
            return;
        }
        heroImageGroup?.SetActive(true);
        starList?.Node.SetActive(true);
        starList?.Setup(hero);
        statusBar?.SetActive(true);
        selectGroup?.SetActive(false);
        lockedStatusBar?.SetActive(false);
        if (heroImage != null) heroImage.Art = ArtCatalog.For("CampsiteHero", "heroimage_campsite_" + hero.heroId) ?? ArtCatalog.HeroPortrait(hero.heroId ?? "");
        if (rarityIcon != null) rarityIcon.Art = ArtCatalog.ItemFrame((int)hero.heroRarity + 2);
        bonusSetting = campsiteManager.GetBonusSetting(hero.rarity, hero.star);
        if (statusText != null) statusText.Value = (bonusSetting?.bonusValue ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    void Empty(bool showSelect)
    {
        selectGroup?.SetActive(showSelect);
        heroImageGroup?.SetActive(false);
        starList?.Node.SetActive(false);
        lockedStatusBar?.SetActive(false);
        statusBar?.SetActive(false);
    }

    /// <summary>The dot: an open slot of a camp with a better free hero, empty or holding a weaker one.</summary>
    public void NoticeUpdate(float? best)
    {
        var open = campsiteIndex >= 0 && !(lockGroup?.ActiveSelf ?? false);
        notice?.SetActive(open && best > 0 && (hero == null || (bonusSetting?.bonusValue ?? 0) < best));
    }
}

/// <summary>One hero of the team preview: lit when the hero matches the camp, the unknown figure for an empty place.</summary>
public sealed partial class CampsiteHeroIconPrefab : Component
{
    public HeroIconController? icon;
    public Node? highlight, unknown;

    public void Setup(UserHero? hero, bool matches)
    {
        unknown?.SetActive(hero == null);
        icon?.Node.SetActive(hero != null);
        highlight?.SetActive(hero != null && matches);
        if (hero == null || icon == null) return;
        icon.Setup(hero, 0.7f, 0.7f, true);
        icon.heroStar?.Node.SetActive(false);
    }
}
