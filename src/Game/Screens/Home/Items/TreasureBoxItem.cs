/*
 * Draws one reward of a box into a cell and passes taps on it to the popup that filled it. Setup
 * is the entry point: it clears the cell, picks an icon and a name by the reward's asset type, and
 * for gods and heroes works out a shard line from the settings tables and, for heroes, the
 * player's own record. Icons go through Make, which places a keyed template under iconHolder. The
 * cell keeps no selection state of its own; the popup holds that and calls SetSelected.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Items;

/// <summary>
/// One reward of a choose-one box: the icon of its kind, its name and, for heroes and monster gods, the
/// shards the player holds towards the next step. A tap selects it in its popup.
/// </summary>
public sealed partial class TreasureBoxItem(IServiceProvider services, ItemSettingManager itemSettingManager, HeroSettingManager heroSettingManager,
    HeroStarSettingManager heroStarSettingManager, HeroAwakeningCostSettingManager heroAwakeningCostSettingManager, UserHeroManager userHeroManager,
    MonsterGodSettingManager monsterGodSettingManager, MonsterGodSystemSettingManager monsterGodSystemSettingManager,
    MonsterGodEnhancementSettingManager monsterGodEnhancementSettingManager) : Component
{
    public const float IconScale = 0.65f;

    public Node? iconHolder;
    public Text? nameText, amountText;
    public Node? selectedImg;
    public RewardSetting? reward;
    TreasureBoxPopup? _popup;

    protected override void Start()
    {
        // The handler reads reward and _popup at the time of the tap, so one subscription keeps
        // working when Setup gives the cell another reward. Before the first Setup, or with a null
        // popup, a tap does nothing.
        Node.GetOrAddComponent<ObservablePointerTrigger>().OnPointerClickAsObservable().Subscribe(_ =>
        {
            if (reward != null) _popup?.OnItemSelected(reward, this);
        }).AddTo(this);
    }

    public void SetSelected(bool selected) => selectedImg?.SetActive(selected);

    /// <summary>
    /// A cell can be set up again for another reward, so selection is reset here; the popup's Bind
    /// must call SetSelected after Setup, or the chosen reward would lose its mark.
    /// </summary>
    public void Setup(RewardSetting reward, TreasureBoxPopup? popup)
    {
        SetSelected(false);
        _popup = popup;
        this.reward = reward;
        // Icons of the previous reward go first, or they would stack under the new one. The copy
        // keeps the loop steady while children are removed.
        if (iconHolder != null)
            foreach (var child in iconHolder.Children.ToArray()) child.DestroyNow();
        var id = reward.assetId ?? "";
        var item = reward.ToItemData();
        string amount = "";
        switch (reward.assetType)
        {
            case AssetType.GOD:
            case AssetType.GOD_SHARD:
            {
                var shard = reward.assetType == AssetType.GOD_SHARD;
                // A shard reward shows its own amount. A whole god shows 60 when its first row is
                // SSR and 40 otherwise, also when the id has no row.
                var count = shard ? reward.amount : FirstGodRow(id)?.rarity == MonsterGodRarity.SSR ? 60 : 40;
                Make<IMonsterGodIcon>(InjectedObjectID.MonsterGodIconController)?.Setup(id, shard, 0, count, IconScale, IconScale, true);
                SetName(Localization.Get("monster_god_name_" + id));
                amount = GodShardLine(id);
                break;
            }
            case AssetType.HERO:
            case AssetType.HERO_SHARD:
            {
                var row = heroSettingManager.GetSetting(id);
                if (Make<HeroIconController>(InjectedObjectID.HeroIconController) is { } hero)
                {
                    hero.Setup(id, 0, row?.rarity ?? HeroRarity.R, 0, IconScale, IconScale, true);
                    hero.HideAllTags();
                    // A whole hero shows the itemValue of its settings row, or 0 without a row; a
                    // shard reward shows its own amount.
                    hero.SetShard(reward.assetType == AssetType.HERO ? row?.itemValue ?? 0 : reward.amount);
                }
                SetName(Localization.Get("hero_name_" + id));
                amount = HeroShardLine(id, row, reward.assetType == AssetType.HERO);
                break;
            }
            case AssetType.ITEM:
                // The plain item icon is also the fallback when the spirit icon can't be made.
                if (itemSettingManager.GetSetting(id)?.itemType == ItemType.SPIRIT && Make<HeroSpirit>(InjectedObjectID.HeroSpirit) is { } spirit)
                    spirit.Setup(id, true, null, true, IconScale, IconScale, true);
                else ItemIcon(item);
                SetName(Localization.Get("item_name_" + id));
                break;
            case AssetType.TALISMAN:
                Make<ITalismanIcon>(InjectedObjectID.TalismanItemIcon)?.Setup(id, null, IconScale, IconScale, true, true);
                SetName(Localization.Get("item_name_" + id));
                break;
            case AssetType.SOUL:
                // A malformed soul id leaves the cell empty.
                if (TreasureBoxRules.ParseSoul(id) is not { } soul) break;
                if (Make<ISoulIcon>(InjectedObjectID.SoulIconController) is { } soulIcon)
                {
                    soulIcon.Setup(soul, false, false, IconScale, IconScale, true);
                    soulIcon.ShowInfoOnTap();
                }
                SetName(SoulName(soul));
                break;
            default:
                Logger.Error($"TreasureBoxItem: no icon for the reward {reward.assetType} {id}");
                SetName(ItemData.OtherRewardName(reward.assetType, id));
                break;
        }
        // Written for kinds without a shard line too, so that the empty text replaces what an
        // earlier reward left.
        if (amountText != null) amountText.Value = amount;
    }

    void SetName(string name)
    {
        if (nameText != null) nameText.Value = name;
    }

    void ItemIcon(ItemData item)
    {
        if (Make<UserItemIconController>(InjectedObjectID.UserItemIconController) is { } icon)
            icon.Setup(item, null, null, IconScale, IconScale, false, true);
    }

    /// <summary>An icon from its template under the holder.</summary>
    T? Make<T>(string id) where T : class
    {
        // Without a holder there is no icon, and callers skip their set-up on null. An
        // unregistered template id throws instead.
        if (iconHolder == null) return null;
        var node = services.GetRequiredKeyedService<UiTemplate>(id).Instantiate(services, iconHolder);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        node.AnchoredPosition = Vector2.Zero;
        return node.GetComponentInChildren<T>(includeInactive: true);
    }

    /// <summary>
    /// The soul manager is optional; without it the name comes from the soul type.
    /// </summary>
    string SoulName(UserSoul soul) => TreasureBoxRules.SoulName(soul, services.GetService<IUserSouls>());

    /// <summary>
    /// The first star row of the god's first rarity, or null when the id is unknown or either level
    /// is empty.
    /// </summary>
    MonsterGodSetting? FirstGodRow(string id) =>
        monsterGodSettingManager.monsterGodDic.TryGetValue(id, out var byRarity) && byRarity.Count > 0 && byRarity.GetAt(0).Value.Count > 0 ? byRarity.GetAt(0).Value.GetAt(0).Value : null;

    // The shards of a monster god towards its next star, or its next rarity at the star that allows it.
    // No user monster-god records are kept yet, so the god counts as not owned: its first rarity, star 0, no shards.
    string GodShardLine(string id)
    {
        if (FirstGodRow(id) is not { } first || monsterGodSystemSettingManager.ConfigMap.Values.FirstOrDefault() is not { } system) return "";
        var (rarity, star, shards) = (first.rarity, 0, 0);
        // With star 0 and a required star of 5, the target is star 1 of the same rarity; with a
        // required star of 0, it is the next rarity at star 0.
        var (nextRarity, nextStar) = star == system.rarityUpRequiredStar ? (rarity + 1, star) : (rarity, star + 1);
        var cost = monsterGodEnhancementSettingManager.GetSetting(MonsterGodEnhancementSettingManager.KeyFormat(first.rarity, nextRarity, nextStar))?.costAmount ?? 0;
        return Localization.Format("treasure_box_shard_amount_format", shards, cost);
    }

    // The shards of a hero towards its next star; at the top star, towards its next awakening (a hero) or rarity (its shards).
    string HeroShardLine(string id, HeroSetting? row, bool isHero)
    {
        if (row == null) return "";
        var hero = userHeroManager.GetUserHero(id);
        // A hero the player doesn't own counts as star 1, grade 0, with no shards.
        int star = hero?.star ?? 1, grade = hero?.grade ?? 0, held = hero?.itemValue ?? 0;
        // A total above 0 means there is still a star to reach; otherwise the cases below apply.
        var total = heroStarSettingManager.GetNextStarTotalUpgradeChip(row.rarity, star, grade);
        if (total > 0) return Localization.Format("treasure_box_shard_amount_format", held, total);
        // An unowned hero looks up awakening 1, one at awakening 2 looks up 3; no row means the
        // maximum, shown with the held count alone.
        if (isHero)
            return heroAwakeningCostSettingManager.GetSetting(row.rarity, (hero?.awakening ?? 0) + 1) is { } awakening
                ? Localization.Format("treasure_box_shard_amount_format", held, awakening.fragment)
                : Localization.Format("treasure_box_shard_max_format", held);
        // The lookup is keyed by the base rarity from settings, while the step starts from the
        // rarity the player's hero has reached.
        var current = hero?.rarity ?? row.rarity;
        return heroStarSettingManager.GetSetting(row.rarity, current + 1, star, grade) is { } next
            ? Localization.Format("treasure_box_shard_amount_format", held, next.upgradeChip)
            : Localization.Format("treasure_box_shard_max_format", held);
    }
}
