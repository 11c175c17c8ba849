using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Modes.Campsites;

/// <summary>
/// The heroes one slot of a camp can take: the camp's eligible heroes not in its slots, with the camp each already
/// serves. Choosing one puts it in this camp's slot; the server moves a hero that served another camp. The popup stays
/// open and follows each answer.
/// </summary>
public sealed partial class CampsiteSelectPopup(IServiceProvider diContainer, CampsiteManager campsiteManager, UserHeroManager userHeroManager,
    HeroSettingManager heroSettingManager) : PopupContainer(diContainer)
{
    // The list's place: shorter while the selected hero shows above it, in the template's ratio of 334.5 to 495.
    /// <summary>The list's size: from under the title to the foot, or from under the chosen hero's row when one shows.</summary>
    public static readonly Vector2 ListAlone = new(640, 1020), ListWithSelected = new(640, 840);

    public Text? titleText;
    public Node? selectedGroup, listArea, emptyText;
    public CampsiteHeroPrefab? selectedCell;
    public CampsiteHeroPrefab[] cells = [];
    public int camp, slot;
    public UserHero? selectedHero;
    IDisposable? _update;

    public CampsiteManager Campsites => campsiteManager;
    public HeroSettingManager HeroSettings => heroSettingManager;

    protected override void OnEnable()
    {
        base.OnEnable();
        _update?.Dispose();
        _update = campsiteManager.onCampsiteUpdate.Subscribe(_ =>
        {
            var record = campsiteManager.GetCampsiteRecord((CampsiteType)camp);
            var id = record?.HeroIds[slot];
            Setup(camp, slot, string.IsNullOrEmpty(id) ? null : userHeroManager.userHeroDic.GetValueOrDefault(id));
        });
        _update.AddTo(this);
    }

    public void Setup(int camp, int slot, UserHero? selectedHero)
    {
        this.camp = camp;
        this.slot = slot;
        this.selectedHero = selectedHero;
        if (titleText != null) titleText.Value = Localization.Get(CampsitePopup.SubTitleKey + camp);
        selectedGroup?.SetActive(selectedHero != null);
        if (listArea != null) listArea.SizeDelta = selectedHero != null ? ListWithSelected : ListAlone;
        if (selectedHero != null) selectedCell?.Setup(this, selectedHero, true);
        var inCamp = campsiteManager.GetCampsiteRecord((CampsiteType)camp)?.HeroIds ?? [];
        // Only heroes with a star can serve: a cell is never left showing a hero of an earlier set-up.
        var candidates = campsiteManager.GetHeroIdsForCampsite((CampsiteType)camp).Where(id => !inCamp.Contains(id))
            .Select(id => userHeroManager.userHeroDic.GetValueOrDefault(id)).OfType<UserHero>().Where(h => h.star > 0).ToList();
        for (int k = 0; k < cells.Length; k++)
        {
            cells[k].Node.SetActive(k < candidates.Count);
            if (k < candidates.Count) cells[k].Setup(this, candidates[k], false);
        }
        emptyText?.SetActive(candidates.Count == 0);
    }

    /// <summary>Puts the hero in this popup's camp and slot.</summary>
    public void Select(string heroId)
    {
        var ids = campsiteManager.GetCampsiteRecord((CampsiteType)camp)?.HeroIds ?? new string?[CampsiteRules.Slots];
        ids[slot] = heroId;
        Send(ids);
    }

    /// <summary>Takes the hero out of the camp it serves.</summary>
    public void Remove(string heroId, int fromCamp)
    {
        var target = fromCamp >= 0 ? fromCamp : camp;
        var ids = campsiteManager.GetCampsiteRecord((CampsiteType)target)?.HeroIds ?? new string?[CampsiteRules.Slots];
        for (int i = 0; i < ids.Length; i++)
            if (ids[i] == heroId) ids[i] = null;
        campsiteManager.EmitSetCampsite((CampsiteType)target, ids).Subscribe(r => RequestAlert.Show(uiManager, r)).AddTo(this);
    }

    void Send(string?[] ids) => campsiteManager.EmitSetCampsite((CampsiteType)camp, ids).Subscribe(r => RequestAlert.Show(uiManager, r)).AddTo(this);
}

/// <summary>One hero of the selection: its icon, name in its rarity's colour, its bonus, the camp it serves, and select or remove.</summary>
public sealed partial class CampsiteHeroPrefab : Component
{
    public const string DefaultHero = "1203";
    public const float IconScale = 0.75f;

    public HeroIconController? icon;
    public Text? nameText, bonusText, campText;
    public Node? noCampText, selectButton, removeButton;
    public string HeroId = DefaultHero;
    public int campsite = -1, slot;
    CampsiteSelectPopup? _popup;
    bool _wired;

    public void Setup(CampsiteSelectPopup popup, UserHero hero, bool isSelected)
    {
        _popup = popup;
        if (!_wired)
        {
            _wired = true;
            Clicks.Bind(selectButton, OnClickSelectHero, this);
            Clicks.Bind(removeButton, OnClickRemoveHero, this);
        }
        HeroId = string.IsNullOrEmpty(hero.heroId) ? DefaultHero : hero.heroId;
        slot = popup.slot;
        icon?.Setup(hero, IconScale, IconScale, true);
        var setting = popup.HeroSettings.GetSetting(HeroId);
        if (nameText != null) nameText.Value = "<#" + HeroUtility.GetRarityColorString(hero.heroRarity) + ">" + Localization.Get(setting?.KeyHeroName ?? "hero_name_" + HeroId, setting?.name ?? HeroId);
        if (bonusText != null) bonusText.Value = CampsiteRules.Percent(popup.Campsites.GetBonusSetting(hero.rarity, hero.star)?.bonusValue ?? 0);
        var used = popup.Campsites.GetCampsiteIndexUsed(HeroId);
        campsite = used;
        campText?.Node.SetActive(used >= 0);
        noCampText?.SetActive(used < 0);
        if (used >= 0 && campText != null) campText.Value = Localization.Get(CampsitePopup.SubTitleKey + used);
        selectButton?.SetActive(!isSelected);
        removeButton?.SetActive(isSelected);
    }

    public void OnClickSelectHero() => _popup?.Select(HeroId);

    public void OnClickRemoveHero() => _popup?.Remove(HeroId, campsite);
}
