/*
 * Fills three small UI rows: a cost against what the user owns, a reward slot's name and amount,
 * and a condition of a dispatch task. The cost row writes its counts once in Setup, then stays
 * subscribed to account or item changes and rewrites them as they arrive. The reward slot turns an
 * asset type and id into a localized name with an optional colour, and leaves its text alone when
 * no name can be built. The condition row keeps its setting so that a later tap can describe it in
 * words.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui.Theme;
using R3;

namespace Game.Ui.Common;

/// <summary>A cost against the owned amount, kept live: red while the user has too little.</summary>
public partial class CostPrefab : Component
{
    readonly IUserAccount gameAccountManager;
    readonly IUserItemCounts userItemManager;
    public ItemIconController? iic;
    public Text? userItemCountText, costAmountText;
    public Color color_red = Color.Hex("#FF5A4E"), color_blue = Color.Hex("#7FD3FF");
    public Node? layoutGroup;
    /// <summary>The room the row gives the icon: the icon's own drawn size.</summary>
    public LayoutElement? iconSpace;
    /// <summary>
    /// The one live subscription of this row, replaced on each successful Setup.
    /// </summary>
    IDisposable? onUserItemUpdate;

    public CostPrefab(IUserAccount gameAccountManager, IUserItemCounts userItemManager)
    {
        this.gameAccountManager = gameAccountManager;
        this.userItemManager = userItemManager;
    }

    /// <summary>
    /// Fills the icon, writes the counts once, then subscribes so that they follow later changes. A
    /// cost that does not resolve to an item is logged and returns before the icon or the counts
    /// are touched.
    /// </summary>
    public void Setup(CostData cost, float scaleX, float scaleY, bool showFrame)
    {
        var item = cost.TryToItemData();
        if (item == null)
        {
            Logger.Error($"CostPrefab: unknown cost type {cost.assetType}");
            return;
        }
        if (iic != null)
        {
            iic.Setup(item, null, null, scaleX, scaleY, false, true);
            iic.userItemIconController?.SetFrameVisible(showFrame);
            // Measured only after the icon's Setup has been given its scales, since the room is
            // worked out from them.
            SizeIconSpace();
        }
        Show(userItemManager.GetUserItemCount(item), cost.amount);
        // Setup can run again, also from the GEM and GOLD callback below, so the former
        // subscription is disposed first; otherwise it would go on writing its own cost into the
        // row.
        onUserItemUpdate?.Dispose();
        // GEM and GOLD are refreshed on a profile update, which runs the whole Setup again to read
        // the new count. Other assets listen to the item changes, which already carry the new
        // amount.
        if (cost.assetType is "GEM" or "GOLD")
            onUserItemUpdate = gameAccountManager.OnUserProfileUpdated.Subscribe(_ => Setup(cost, scaleX, scaleY, showFrame)).AddTo(this);
        else
            onUserItemUpdate = userItemManager.onUserItemUpdataList.Subscribe(changed =>
            {
                // Changes are keyed by asset id, so a cost without an id is skipped, and a change
                // to other items leaves the row as it is.
                if (cost.assetId != null && changed.TryGetValue(cost.assetId, out var updated)) Show(updated.amount, cost.amount);
            }).AddTo(this);
    }

    /// <summary>Gives the icon as much room as it draws (its rect under its own and its inner icon's scales), so the counts start after it at any scale.</summary>
    public void SizeIconSpace()
    {
        if (iic == null || iconSpace == null || iic.Node.Parent is not { } space) return;
        // Scales multiply per axis: a rect 100 wide at an icon scale of 0.5 and an inner scale of
        // 0.8 needs 100 * 0.5 * 0.8 = 40.
        var drawn = iic.Node.LocalRect.Size * iic.Node.LocalScale;
        // When the inner icon is the same node its scale is already counted, and multiplying again
        // would apply it twice.
        if (iic.iconBase?.Node is { } inner && inner != iic.Node) drawn *= inner.LocalScale;
        iconSpace.PreferredWidth = drawn.X;
        // The width follows the icon exactly, while the height never drops below MinHeight, so a
        // small icon does not flatten the row.
        space.SizeDelta = new System.Numerics.Vector2(drawn.X, MathF.Max(MinHeight, drawn.Y));
    }

    void Show(long owned, long needed)
    {
        if (userItemCountText != null)
        {
            // Owning exactly the needed amount is enough: 50 of 50 is blue, 49 of 50 is red.
            userItemCountText.Color = owned < needed ? color_red : color_blue;
            userItemCountText.Value = CarryOverCurrency.CarryOverItem(owned, "0");
        }
        if (costAmountText != null) costAmountText.Value = "/" + CarryOverCurrency.CarryOverItem(needed, "0.##");
        // The layout routine is started only while the row is active and enabled; the texts are
        // set either way.
        if (Node.ActiveInHierarchy && IsActiveAndEnabled) StartRoutine(Relayout());
    }

    IEnumerator Relayout()
    {
        // Gives up one turn first, so the rebuild measures the texts after Show has finished
        // writing them.
        yield return null;
        if (layoutGroup != null) LayoutRebuilder.ForceRebuild(layoutGroup);
    }
}

/// <summary>A reward slot: the holder of the reward's icon, its coloured name and an amount.</summary>
public partial class ExtensionSlot : Component
{
    readonly ItemSettingManager itemSettingManager;
    readonly HeroSettingManager heroSettingManager;
    /// <summary>
    /// Optional: without it a SOUL reward resolves to no name.
    /// </summary>
    readonly IUserSouls? userSoulManager;
    readonly MonsterGodSettingManager monsterGodSettingManager;
    readonly CharacterSkinSettingManager characterSkinSettingManager;
    public Node? objectLoader;
    public Text? amountText, itemNameText;

    public ExtensionSlot(ItemSettingManager itemSettingManager, HeroSettingManager heroSettingManager, MonsterGodSettingManager monsterGodSettingManager,
        CharacterSkinSettingManager characterSkinSettingManager, IUserSouls? userSoulManager = null)
    {
        this.itemSettingManager = itemSettingManager;
        this.heroSettingManager = heroSettingManager;
        this.monsterGodSettingManager = monsterGodSettingManager;
        this.characterSkinSettingManager = characterSkinSettingManager;
        this.userSoulManager = userSoulManager;
    }

    /// <summary>
    /// Blanks both texts, so that nothing from the template shows until SetName or SetAmount writes
    /// them.
    /// </summary>
    protected override void Awake()
    {
        if (amountText != null) amountText.Value = "";
        if (itemNameText != null) itemNameText.Value = "";
    }

    public void SetAmount(long amount)
    {
        if (amountText != null) amountText.Value = "x" + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Shared by heroes and skins, which treat a missing rarity differently: a hero's name is then
    /// shown uncoloured, a skin gets no name.
    /// </summary>
    static readonly Dictionary<HeroRarity, string> HeroColors = new()
    {
        [HeroRarity.R] = "#2288CC", [HeroRarity.SR] = "#9955CC", [HeroRarity.SSR] = "#EE8800", [HeroRarity.UR] = "#00BBBB",
    };

    static readonly Dictionary<Rarity, string> ItemColors = new()
    {
        [Rarity.NONE] = "#BCBCBC", [Rarity.GREEN] = "#5ad999", [Rarity.BLUE] = "#66AAFF",
        [Rarity.PURPLE] = "#DD88FF", [Rarity.GOLD] = "#FF9933", [Rarity.DIAMOND] = "#33EEEE",
    };

    /// <summary>
    /// A god whose rarity is not listed here gets no name from NameOf, so a new rarity needs an
    /// entry.
    /// </summary>
    static readonly Dictionary<MonsterGodRarity, string> GodColors = new() { [MonsterGodRarity.SR] = "#9955CC", [MonsterGodRarity.SSR] = "#EE8800" };

    /// <summary>
    /// Keyed by the soul's rank; a rank outside 3 to 5 gives no name.
    /// </summary>
    static readonly Dictionary<int, string> SoulColors = new() { [3] = "#9955CC", [4] = "#EE8800", [5] = "#00BBBB" };

    /// <summary>The localized name, in the colour of the asset's rarity where it has one.</summary>
    public void SetName(ItemData data)
    {
        // The pattern fails on a null result, so an asset that cannot be named leaves the current
        // text unchanged.
        if (NameOf(data) is not var (name, color)) return;
        if (itemNameText != null) itemNameText.Value = color == null ? name : $"<color={color}>{name}</color>";
    }

    (string name, string? color)? NameOf(ItemData data)
    {
        // The id is made non-null here because the SKIN case splits it, which would throw on null.
        var id = data.asset_id ?? "";
        switch (data.asset_type)
        {
            case AssetType.GEM: return (Localization.Get("common_itemName_GEM"), "#33EEEE");
            case AssetType.GOLD: return (Localization.Get("common_itemName_GOLD"), "#66AAFF");
            case AssetType.USER_EXP: return (Localization.Get("common_itemName_User_Exp"), "#DD88FF");
            case AssetType.DAILY_ACTIVITY_POINT: return (Localization.Get("common_itemName_Daily_Activity_Point"), "#DD88FF");
            case AssetType.GUILD_COIN: return (Localization.Get("item_name_1005004"), "#66AAFF");
            case AssetType.PROFILE_ICON: return (Localization.Get("playerIcon_" + id), "#EE8800");
            case AssetType.PROFILE_ICON_BORDER: return (Localization.Get("PlayerIconBorder_" + id), "#33EEEE");
            case AssetType.GOD:
            case AssetType.GOD_SHARD:
            {
                if (!monsterGodSettingManager.monsterGodDic.TryGetValue(id, out var byRarity) || byRarity.Count == 0) return null;
                // The colour comes from the first entry of the first rarity group, so the order of
                // the settings decides it.
                var first = byRarity.GetAt(0).Value;
                if (first.Count == 0 || !GodColors.TryGetValue(first.GetAt(0).Value.rarity, out var godColor)) return null;
                var godName = Localization.Get("monster_god_name_" + id);
                // A shard puts the whole's name into the shard format, the same key that hero
                // shards use.
                return (data.asset_type == AssetType.GOD ? godName : Localization.Format("item_name_hero_shard", godName), godColor);
            }
            case AssetType.HERO:
            case AssetType.HERO_SHARD:
            {
                if (heroSettingManager.GetSetting(id) is not { } hero) return null;
                var heroName = Localization.Get(hero.KeyHeroName);
                return (data.asset_type == AssetType.HERO ? heroName : Localization.Format("item_name_hero_shard", heroName), HeroColors.GetValueOrDefault(hero.rarity));
            }
            case AssetType.ITEM:
            {
                var name = Localization.Get("item_name_" + id);
                // An item without a setting still gets its localized name, only without colour; an
                // unknown hero or god gives null instead.
                return itemSettingManager.GetSetting(id) is { } item ? (name, ItemColors.GetValueOrDefault(item.rarity)) : (name, null);
            }
            case AssetType.SOUL:
            {
                // The rank is read from the user's own soul, so a soul missing from the map has no
                // name here.
                if (userSoulManager?.userSoulMap.GetValueOrDefault(id) is not { } soul || !SoulColors.TryGetValue(soul.rank, out var soulColor)) return null;
                return (userSoulManager.GetDisplayName(soul), soulColor);
            }
            case AssetType.SKIN:
            {
                // The id joins character and skin with "::": "7::2" splits into "7" and "2",
                // giving the settings key "7_2" and the text key "skinName_7_2". Without the
                // separator the skin part is empty.
                var parts = id.Split("::");
                var (character, skinId) = (parts[0], parts.Length > 1 ? parts[1] : "");
                if (characterSkinSettingManager.GetSetting(character + "_" + skinId) is not { } skin || !HeroColors.TryGetValue(skin.rarity, out var skinColor)) return null;
                return (Localization.Get("skinName_" + character + "_" + skinId), skinColor);
            }
            default:
                return (ItemData.OtherRewardName(data.asset_type, id), null);
        }
    }
}

/// <summary>One condition of a campaign-tower dispatch task: the hero rarity frame, the stars and the faction.</summary>
public partial class ConditionController : Component
{
    /// <summary>
    /// Kept from Setup for OnClick; while it is null a tap does nothing.
    /// </summary>
    public CampaignTowerDispatchTaskConditionSetting? conditionSetting;
    public Image? frame, campsite;
    public HeroStarListBase? heroStar;
    public Node? tickIcon;

    public void Setup(CampaignTowerDispatchTaskConditionSetting setting)
    {
        conditionSetting = setting;
        if (heroStar != null) heroStar.curStar.Value = setting.star;
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroItem, setting.heroRarity, frame);
        if (campsite != null)
        {
            // Campsite.ALL sets no demand on the faction, so the emblem is hidden and no image is
            // loaded for it.
            campsite.Node.SetActive(setting.campsite != Campsite.ALL);
            if (setting.campsite != Campsite.ALL) HeroUtility.LoadHeroFactionImageFromFile(setting.campsite, campsite, isSmall: true);
        }
    }

    public void SetTick(bool active) => tickIcon?.SetActive(active);

    /// <summary>
    /// Assigned from outside the class; OnClick finds the UIManager through it and shows nothing
    /// when it is null.
    /// </summary>
    public IServiceProvider? services;

    /// <summary>What the condition asks, in words: its rarity and stars at least, and its camp when it names one.</summary>
    public static string Describe(CampaignTowerDispatchTaskConditionSetting s) => s.campsite == Campsite.ALL
        ? Localization.Format("ConditionController_AnyCamp", s.heroRarity, s.star)
        : Localization.Format("ConditionController_Camp", s.heroRarity, s.star, Localization.Get("Campsite_" + s.campsite, s.campsite.ToString()));

    // The condition reads as an icon to tap (a framed camp emblem over its stars): it says what it asks.
    public void OnClick()
    {
        if (conditionSetting != null && services?.GetService(typeof(UIManager)) is UIManager uiManager) uiManager.ShowAlert(Describe(conditionSetting), 2);
    }
}
